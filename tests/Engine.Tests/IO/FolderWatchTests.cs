/*
 * Tests a folder watch that reports changed files by relative path once they have been quiet for a
 * settle time, and queues notes when the folder goes, returns or the watcher fails. Most tests
 * pass in a clock they move by hand, so settling and the periodic Check don't depend on real time.
 * File events still come from the system on another thread, so TakeWithin polls for them. Notes
 * empties the note queue, which lets a test see what was added since its last look.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

public sealed class FolderWatchTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-watch-");

    public void Dispose() => m_dir.Delete(true);

    [Fact]
    public void ABurstOfChangesToOneFileComesOutOnceAfterItSettles()
    {
        // Milliseconds, captured by the clock lambda, so assigning to it moves the watch's time.
        long now = 0;
        using var watch = new FolderWatch(m_dir.FullName, ".json", settleSeconds: 0.3, clock: () => now);
        string file = Path.Combine(m_dir.FullName, "DataTable", "StageDataTable.json");
        watch.Touch(file);
        now = 200;
        watch.Touch(file);
        // 450 ms after the first touch but only 250 after the second: still unsettled, since each
        // touch restarts the 300 ms wait. At 500 the wait is exactly over and the file comes out.
        now = 450;
        Assert.False(watch.TryTake(out _));
        now = 500;
        Assert.True(watch.TryTake(out var taken));
        // The path is relative to the watched folder and uses forward slashes.
        Assert.Equal("DataTable/StageDataTable.json", taken);
        Assert.False(watch.TryTake(out _));
    }

    [Fact]
    public void AFileWrittenInTheFolderIsReported()
    {
        Directory.CreateDirectory(Path.Combine(m_dir.FullName, "Params"));
        using var watch = new FolderWatch(m_dir.FullName, ".json", settleSeconds: 0.05);
        File.WriteAllText(Path.Combine(m_dir.FullName, "Params", "PlayerParam.json"), "{}");
        // Has the wrong extension, so it must not come out in place of the JSON file.
        File.WriteAllText(Path.Combine(m_dir.FullName, "Params", "notes.txt"), "x");
        string? taken = null;
        // Runs on the real clock and gives the event up to about two seconds to arrive and settle.
        for (int i = 0; i < 100 && taken == null; i++)
        {
            Thread.Sleep(20);
            if (watch.TryTake(out var t)) taken = t;
        }
        Assert.Equal("Params/PlayerParam.json", taken);
    }

    private static List<(string Text, bool Warning)> Notes(FolderWatch watch)
    {
        var notes = new List<(string, bool)>();
        while (watch.TryTakeNote(out var text, out bool warning)) notes.Add((text, warning));
        return notes;
    }

    /// <summary>Takes changed files until one comes (real events arrive on another thread).</summary>
    private static string? TakeWithin(FolderWatch watch, Action advance)
    {
        for (int i = 0; i < 150; i++)
        {
            // Moves the test's clock on each round; the 100 ms steps used here exceed the 50 ms
            // settle time, so a file seen in one round is ready by the next.
            advance();
            if (watch.TryTake(out var taken)) return taken;
            Thread.Sleep(20);
        }
        return null;
    }

    [Fact]
    public void AFolderDeletedIsSaidOnceAndWatchedAgainWhenItIsBack()
    {
        long now = 0;
        string root = Path.Combine(m_dir.FullName, "data");
        Directory.CreateDirectory(root);
        using var watch = new FolderWatch(root, ".json", settleSeconds: 0.05, clock: () => now);

        Directory.Delete(root, recursive: true);
        // Check looks at the folder again only after this interval, so the clock must move before
        // each call.
        now += FolderWatch.CHECK_MS;
        watch.Check();
        var gone = Assert.Single(Notes(watch));
        Assert.True(gone.Warning);
        Assert.Contains("is gone", gone.Text);
        Assert.False(watch.IsWatching);
        now += FolderWatch.CHECK_MS;
        watch.Check();
        // The folder is still missing, but that has been said already, so a second look adds
        // nothing.
        Assert.Empty(Notes(watch));

        Directory.CreateDirectory(Path.Combine(root, "Params"));
        // Written while nothing is being watched, so no event announces it; it can be reported
        // only because the returning folder's contents are scanned.
        File.WriteAllText(Path.Combine(root, "Params", "PlayerParam.json"), "{}");
        now += FolderWatch.CHECK_MS;
        watch.Check();
        var back = Assert.Single(Notes(watch));
        Assert.False(back.Warning);
        Assert.Contains("is back", back.Text);
        Assert.True(watch.IsWatching);
        // What the folder holds now counts as changed, and later changes are seen again.
        Assert.Equal("Params/PlayerParam.json", TakeWithin(watch, () => now += 100));
        File.WriteAllText(Path.Combine(root, "Params", "MoneyParam.json"), "{}");
        Assert.Equal("Params/MoneyParam.json", TakeWithin(watch, () => now += 100));
    }

    [Fact]
    public void AFolderReplacedBetweenTwoLooksIsWatchedAfresh()
    {
        long now = 0;
        string root = Path.Combine(m_dir.FullName, "data");
        Directory.CreateDirectory(root);
        using var watch = new FolderWatch(root, ".json", settleSeconds: 0.05, clock: () => now);
        // The path exists at both looks, so checking for existence alone would miss the swap and
        // leave the watcher on the deleted folder. One note, "is back", is expected, with no "is
        // gone" before it.
        Directory.Delete(root);
        Directory.CreateDirectory(root);
        now += FolderWatch.CHECK_MS;
        watch.Check();
        Assert.Contains("is back", Assert.Single(Notes(watch)).Text);
        File.WriteAllText(Path.Combine(root, "StageParam.json"), "{}");
        Assert.Equal("StageParam.json", TakeWithin(watch, () => now += 100));
    }

    [Fact]
    public void AWatcherErrorIsSaidAndTheWatchStartsAfresh()
    {
        long now = 0;
        File.WriteAllText(Path.Combine(m_dir.FullName, "StageParam.json"), "{}");
        using var watch = new FolderWatch(m_dir.FullName, ".json", settleSeconds: 0.05, clock: () => now);
        // Feeds the error in directly, as a real buffer overflow is hard to bring about on demand.
        watch.Fail(new InternalBufferOverflowException("Too many changes at once."));
        // The clock hasn't moved, so a failure must be handled without waiting for the check
        // interval.
        watch.Check();
        var note = Assert.Single(Notes(watch));
        Assert.True(note.Warning);
        Assert.Contains("failed (Too many changes at once)", note.Text);
        Assert.True(watch.IsWatching);
        // This file was there before the watch began; it is reported because events may have been
        // lost, so a restart counts everything present as changed.
        Assert.Equal("StageParam.json", TakeWithin(watch, () => now += 100));
        watch.Check();
        Assert.Empty(Notes(watch));
    }
}
