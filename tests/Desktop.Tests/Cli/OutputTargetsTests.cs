/*
 * Checks which output paths OutputTargets turns down before a run may write to them. Refuse judges
 * one option's path against the data folder; Check goes over the options of a LaunchOptions and
 * also compares the trace with the record and replay files. Both return null when the path is
 * allowed and a message otherwise. The tests work below one temporary folder, and those about
 * links put real files there first.
 */
using Strut.Content;
using Strut.Desktop.Cli;

namespace Strut.Desktop.Tests.Cli;

/// <summary>Output options never write over the game's own files in the data folder in use.</summary>
public class OutputTargetsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees
    /// another's files.
    /// </summary>
    private readonly TempDir m_dir = new("strut-out-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Only the path: a test that needs the folder to exist creates it itself.
    /// </summary>
    private string Data => Path.Combine(m_dir.Path, "data");

    [Theory]
    [InlineData("savedata.json")]
    [InlineData("savedata.json.bad")]
    [InlineData("savedata.json.123.abc.tmp")]
    [InlineData("savedata.lock")]
    [InlineData("settings.json")]
    [InlineData("analytics.jsonl")]
    [InlineData("strut.log")]
    [InlineData("strut.log.1")]
    [InlineData("strut.4242.log")]
    public void EachOwnFileIsRefusedWithOneLine(string name)
    {
        // Neither the folder nor the file is created here, so the refusal has to come from the
        // path alone.
        var line = OutputTargets.Refuse("--trace", Path.Combine(Data, name), Data);
        Assert.NotNull(line);
        Assert.StartsWith("strut: --trace:", line);
        Assert.Contains(name, line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// Near misses: "savedata.jsonl" begins with "savedata.json" and "strut.txt" shares its stem
    /// with the log, so matching by prefix alone would fail here.
    /// </summary>
    [Theory]
    [InlineData("trace.jsonl")]
    [InlineData("savedata.jsonl")]
    [InlineData("strut.txt")]
    [InlineData("shots")]
    public void OtherNamesInTheDataFolderAndOwnNamesElsewhereAreAllowed(string name)
    {
        Assert.Null(OutputTargets.Refuse("--trace", Path.Combine(Data, name), Data));
        Assert.Null(OutputTargets.Refuse("--trace", Path.Combine(m_dir.Path, "elsewhere", "savedata.json"), Data));
    }

    [Fact]
    public void TheSaveIsFoundThroughDotDotARelativePathAndLinks()
    {
        // The save must really exist, since the links below are resolved on disk.
        Directory.CreateDirectory(Data);
        string save = Path.Combine(Data, "savedata.json");
        File.WriteAllText(save, "{\"clearCount\":3}");
        string fileLink = Path.Combine(m_dir.Path, "innocent.jsonl");
        File.CreateSymbolicLink(fileLink, save);
        string folderLink = Path.Combine(m_dir.Path, "alias");
        Directory.CreateSymbolicLink(folderLink, Data);

        // The folder "sub" is never created, so the ".." has to be folded in the path itself.
        Assert.NotNull(OutputTargets.Refuse("--trace", Path.Combine(Data, "sub", "..", "savedata.json"), Data));
        Assert.NotNull(OutputTargets.Refuse("--trace", fileLink, Data));
        Assert.NotNull(OutputTargets.Refuse("--trace", Path.Combine(folderLink, "savedata.json"), Data));
        // Here the data folder is the one given through a link, so both sides of the comparison
        // need resolving.
        Assert.NotNull(OutputTargets.Refuse("--trace", Path.Combine(Data, "savedata.json"), folderLink));
        Assert.NotNull(OutputTargets.Refuse("--record", Path.GetRelativePath(Environment.CurrentDirectory, save), Data));
    }

    [Fact]
    public void EveryOutputOptionOfARunIsChecked()
    {
        // One option at a time points at an own file while the others stay outside the folder, so
        // the prefix of the message shows which option was caught.
        var options = new LaunchOptions { TracePath = Path.Combine(m_dir.Path, "t.jsonl"), ScreenshotDir = Path.Combine(Data, "settings.json") };
        Assert.StartsWith("strut: --screenshot:", OutputTargets.Check(options, Data));
        options.ScreenshotDir = Path.Combine(m_dir.Path, "shots");
        options.RecordPath = Path.Combine(Data, "analytics.jsonl");
        Assert.StartsWith("strut: --record:", OutputTargets.Check(options, Data));
        options.RecordPath = Path.Combine(m_dir.Path, "play.replay");
        Assert.Null(OutputTargets.Check(options, Data));
    }

    private static void HardLink(string target, string link)
    {
        // Without -s, ln makes a second name for the same file. The target must already exist, on
        // the same file system as the link.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ln", new[] { target, link }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    public void AHardLinkOfTheSaveElsewhereIsRefused(string option)
    {
        Directory.CreateDirectory(Data);
        string save = Path.Combine(Data, "savedata.json");
        File.WriteAllText(save, "{\"clearCount\":3}");
        string link = Path.Combine(m_dir.Path, "innocent.jsonl");
        HardLink(save, link);

        // A hard link has no target path to follow and shares neither name nor folder with the
        // save, so only the identity of the file gives it away. The message still has to name
        // savedata.json, which the caller never typed.
        var line = OutputTargets.Refuse(option, link, Data);
        Assert.NotNull(line);
        Assert.StartsWith($"strut: {option}:", line);
        Assert.Contains("savedata.json", line);
    }

    [Fact]
    public void TraceAndRecordOnOneFileByPathOrHardLinkAreRefused()
    {
        string play = Path.Combine(m_dir.Path, "play.rpl");
        // play.rpl does not exist yet, so the two spellings can only match once the "." is folded
        // away.
        var options = new LaunchOptions { TracePath = play, RecordPath = Path.Combine(m_dir.Path, ".", "play.rpl") };
        Assert.Contains("is the same file as --record", OutputTargets.Check(options, Data));

        File.WriteAllText(play, "x");
        string other = Path.Combine(m_dir.Path, "other.jsonl");
        HardLink(play, other);
        // Now the paths differ for good, and the match rests on both names leading to one existing
        // file.
        options.TracePath = other;
        options.RecordPath = play;
        Assert.Contains("is the same file as --record", OutputTargets.Check(options, Data));

        // The trace still points at the hard link, so writing it would overwrite the replay being
        // read.
        options.RecordPath = null;
        options.ReplayPath = play;
        Assert.Contains("is the same file as --replay", OutputTargets.Check(options, Data));

        options.TracePath = Path.Combine(m_dir.Path, "trace.jsonl");
        Assert.Null(OutputTargets.Check(options, Data));
    }
}
