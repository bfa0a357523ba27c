/*
 * Exercises the lock on a data folder through pairs of Files objects on the same path, each acting
 * as a separate holder. Take returns a handle to dispose, or null with a reason in its out
 * parameter, and LastWasBusy tells a lock held elsewhere from one that can't be opened. The tests
 * cover waiting, nesting, release from another thread, a link or folder in the lock file's place,
 * and the wording of the reasons.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

/// <summary>The data folder's lock: exclusive between holders, re-entrant for one, retried until its timeout.</summary>
public class FolderLockTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-lock-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>The data folder (made by the code under test when it needs it).</summary>
    private string Folder => m_dir.Combine("data");

    [Fact]
    public void ASecondHolderWaitsOutItsTimeoutWhileTheFirstHoldsAndGetsItAfter()
    {
        var first = new Files(Folder);
        var second = new Files(Folder);
        // Kept short because the refused Take below waits this long before it gives up.
        second.Lock.Timeout = TimeSpan.FromMilliseconds(40);

        using (var held = first.Lock.Take(out var problem))
        {
            Assert.NotNull(held);
            Assert.Null(problem);
            Assert.Null(second.Lock.Take(out var busy));
            Assert.Contains("locked", busy);
        }

        using var later = second.Lock.Take(out _);
        Assert.NotNull(later);
    }

    [Fact]
    public void ATryWithoutWaitingGivesUpAtOnceAndTellsABusyLockFromAFault()
    {
        var first = new Files(Folder);
        var second = new Files(Folder);
        // Far above the one-second limit checked below, so a Take that ignored wait: false would
        // be caught.
        second.Lock.Timeout = TimeSpan.FromSeconds(30);
        using (first.Lock.Take(out _))
        {
            var took = System.Diagnostics.Stopwatch.StartNew();
            Assert.Null(second.Lock.Take(out var busy, wait: false));
            Assert.True(took.ElapsedMilliseconds < 1000, $"waited {took.ElapsedMilliseconds} ms");
            Assert.True(second.Lock.LastWasBusy);
            Assert.Contains("locked", busy);
        }
        using (var got = second.Lock.Take(out _, wait: false)) Assert.NotNull(got);

        var other = new Files(m_dir.Combine("other"));
        // A folder under the lock file's name makes opening it fail for a reason that waiting
        // can't cure, so it must not be reported as busy.
        Directory.CreateDirectory(Path.Combine(other.PersistentDataPath, FolderLock.FILE_NAME));
        Assert.Null(other.Lock.Take(out var fault, wait: false));
        Assert.False(other.Lock.LastWasBusy);
        Assert.Contains("is a folder", fault);
    }

    [Fact]
    public void TheHolderCanTakeItAgainAndKeepsItUntilTheOutermostRelease()
    {
        var files = new Files(Folder);
        var other = new Files(Folder);
        // With no time to wait, the other holder's Take answers at once whether the lock is free.
        other.Lock.Timeout = TimeSpan.Zero;

        var outer = files.Lock.Take(out _)!;
        var inner = files.Lock.Take(out _)!;
        // Were releases merely counted, the repeated Dispose would use up the outer level too and
        // free the lock while outer still holds it.
        inner.Dispose();
        inner.Dispose(); // a second release of the same level changes nothing
        Assert.True(files.Lock.IsHeld);
        Assert.Null(other.Lock.Take(out _));

        outer.Dispose();
        Assert.False(files.Lock.IsHeld);
        using var now = other.Lock.Take(out _);
        Assert.NotNull(now);
    }

    [Fact]
    public void AWaitingHolderGetsTheLockAsSoonAsItIsReleased()
    {
        var first = new Files(Folder);
        var second = new Files(Folder);
        var held = first.Lock.Take(out _)!;
        // A thread of its own: under load a pool thread can start later than the wait's timeout.
        var release = new Thread(() => { Thread.Sleep(100); held.Dispose(); });
        // Well beyond the 100 ms the other thread sleeps, so Take succeeds through the release,
        // not by a close race with the timeout.
        second.Lock.Timeout = TimeSpan.FromSeconds(30);
        release.Start();

        using var got = second.Lock.Take(out var problem);

        Assert.NotNull(got);
        Assert.Null(problem);
        // Waits for the releasing thread to end, so it doesn't outlive the test and its folder.
        release.Join();
    }

    [Fact]
    public void ALinkInPlaceOfTheLockFileIsRefused()
    {
        // The folder must exist before a link can be placed in it; in other tests the lock makes
        // it.
        Directory.CreateDirectory(Folder);
        string outside = m_dir.Combine("outside");
        File.WriteAllText(outside, "x");
        File.CreateSymbolicLink(Path.Combine(Folder, FolderLock.FILE_NAME), outside);
        Assert.Null(new Files(Folder).Lock.Take(out var problem));
        Assert.Contains("link", problem);
        // The content behind the link must be unchanged: refusing only after opening for
        // truncation would already have emptied it.
        Assert.Equal("x", File.ReadAllText(outside));
    }

    /// <summary>A port whose lock file cannot be opened, as a folder the player may not write.</summary>
    private sealed class DeniedPort : IFilePort
    {
        /// <summary>
        /// Succeeds without doing anything, so the refusal comes from opening the lock file and not
        /// from making the folder.
        /// </summary>
        public void CreateDirectory(string path) { }
        public Stream OpenWrite(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        public void Write(Stream stream, ReadOnlySpan<byte> bytes) { }
        public void FlushToDisk(Stream stream) { }
        public void Replace(string source, string destination) { }
        public Stream OpenLock(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    [Fact]
    public void WhyTheLockCannotBeHadReadsAsAPhraseToGoOnFrom()
    {
        var denied = new Files(Folder) { Port = new DeniedPort() };
        Assert.Null(denied.Lock.Take(out var why));
        // The exception's message ends in a full stop; the reason must drop it so that a caller
        // can carry the sentence on.
        Assert.EndsWith("is denied", why);

        var first = new Files(Folder);
        var second = new Files(Folder);
        second.Lock.Timeout = TimeSpan.Zero;
        using var held = first.Lock.Take(out _);
        Assert.Null(second.Lock.Take(out var busy));
        // The same rule for a reason quoted in brackets: no full stop just before the closing one.
        Assert.DoesNotContain(".)", busy);
    }
}
