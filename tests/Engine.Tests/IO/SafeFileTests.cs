/*
 * Checks whole-file writing at two levels: Files.TryWriteWhole, which reports a refusal through
 * its result and a problem text, and the file port below it, which opens a path for writing. The
 * tests look at the folder afterwards for leftovers, and at symbolic links, which must not lead a
 * write to a file elsewhere. The data folder sits inside a temporary one, so a file beside it can
 * play the outside target.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

/// <summary>The crash-safe whole-file write every file of the game's own goes through.</summary>
public class SafeFileTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-safefile-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>The data folder (made by the code under test when it needs it).</summary>
    private string Folder => m_dir.Combine("data");

    private string In(string name) => Path.Combine(Folder, name);

    [Fact]
    public void AWriteReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        var files = new Files(Folder);
        Assert.True(files.TryWriteWhole(In("settings.json"), "{\"a\":1,\"long\":true}"u8, out var problem), problem);
        // Shorter than the first text, so bytes left over from it would show in the comparison
        // below.
        Assert.True(files.TryWriteWhole(In("settings.json"), "{}"u8, out problem), problem);

        Assert.Equal("{}", File.ReadAllText(In("settings.json")));
        // A temporary file left behind would be a second entry here.
        Assert.Equal(new[] { In("settings.json") }, Directory.GetFiles(Folder));
    }

    [Fact]
    public void EveryWriterGetsItsOwnTemporaryName()
    {
        string a = SafeFile.TempPathFor(In("savedata.json")), b = SafeFile.TempPathFor(In("savedata.json"));
        Assert.NotEqual(a, b);
        // The name extends the target's full path, so the temporary file lies in the same folder,
        // and it carries the process id. As both names come from one process, what follows the id
        // must tell them apart.
        Assert.StartsWith(In("savedata.json") + "." + Environment.ProcessId + ".", a);
        Assert.EndsWith(".tmp", a);
    }

    [Fact]
    public void ALinkAtTheTargetIsRefusedAndItsTargetUntouched()
    {
        Directory.CreateDirectory(Folder);
        string outside = m_dir.Combine("outside");
        File.WriteAllText(outside, "outside");
        File.CreateSymbolicLink(In("settings.json"), outside);
        var files = new Files(Folder);

        Assert.False(files.TryWriteWhole(In("settings.json"), "{}"u8, out var problem));

        Assert.Contains("link", problem);
        Assert.Equal("outside", File.ReadAllText(outside));
        // A link target that can still be read shows that the link itself was not replaced by a
        // file.
        Assert.NotNull(new FileInfo(In("settings.json")).LinkTarget);
        Assert.Single(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void OpeningForWritingReplacesALeftoverFileAndRemovesALinkWithoutFollowingIt()
    {
        Directory.CreateDirectory(Folder);
        string outside = m_dir.Combine("outside");
        File.WriteAllText(outside, "outside");
        File.WriteAllText(In("settings.json.tmp"), "half a file");
        File.CreateSymbolicLink(In("linked.tmp"), outside);
        var port = SystemFilePort.Instance;

        // The first name is a plain file, the second a link; both must end as regular files with
        // the new text.
        foreach (var name in new[] { "settings.json.tmp", "linked.tmp" })
        {
            using (var stream = port.OpenWrite(In(name))) port.Write(stream, "new"u8);
            Assert.Equal("new", File.ReadAllText(In(name)));
            // Null means a regular file now stands where the link was.
            Assert.Null(new FileInfo(In(name)).LinkTarget);
        }
        Assert.Equal("outside", File.ReadAllText(outside));
    }
}
