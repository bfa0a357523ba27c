/*
 * Starts the program as a child process through StrutProcess.Run and judges it by its exit code,
 * its error lines and the files it leaves. The tests expect 0 when the run completes, even with a
 * warning about its data folder, 1 when a data folder, trace, replay or display cannot be used,
 * and 2 when an option's value is refused. Paths that a test makes lie in its own temporary
 * folder, while some cases rely on Unix devices such as /dev/full.
 */
namespace Strut.Desktop.Tests.App;

/// <summary>The executable's exit codes and console lines, seen from outside.</summary>
public class ProcessTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-proc-");

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void AHeadlessRunStopsAfterItsFramesWithExitZeroAndALogFile()
    {
        // Not created beforehand: the program has to make the save folder itself.
        var save = Path.Combine(m_dir.Path, "save");
        var trace = Path.Combine(m_dir.Path, "run.trace.jsonl");
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", save, "--trace", trace });
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(save, "strut.log")));
        Assert.True(File.Exists(trace));
    }

    [Theory]
    [InlineData("--stage", "0")]
    [InlineData("--frames", "-1")]
    [InlineData("--bogus", "1")]
    [InlineData("--headless", "--seed")]
    public void ABadOptionIsOneLineAndExitTwo(string a, string b)
    {
        // The last case is two options and not an option with its value: --seed comes at the end
        // with nothing after it.
        var r = StrutProcess.Run(new[] { a, b });
        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.ErrorLines);
        // A .NET stack trace begins its lines this way, so this shows that no raw exception was
        // printed.
        Assert.DoesNotContain("   at ", r.StdErr);
    }

    [Fact]
    public void AMissingDataFolderIsExitOne()
    {
        // The folder is never made. One that exists but holds no data is treated differently: the
        // run goes on and exits with 0.
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "1", "--data", Path.Combine(m_dir.Path, "none") });
        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.ErrorLines);
    }

    [Fact]
    public void AnUnwritableTraceIsExitOne()
    {
        // The parent folders do not exist, so the trace already fails to open.
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "1", "--save-dir", m_dir.Path, "--trace", Path.Combine(m_dir.Path, "no", "such", "dir", "t.jsonl") });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--trace", r.StdErr);
    }

    [Fact]
    public void ATraceThatFillsUpIsNamedByItsOptionAndPathAndTheRunEndsWithExitOne()
    {
        // /dev/full opens normally and refuses every write, so this failure comes after the
        // opening has succeeded.
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "120", "--save-dir", m_dir.Path, "--trace", "/dev/full" });
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.ErrorLines, l => l.StartsWith("strut:"));
        Assert.Contains("--trace: cannot write \"/dev/full\"", line);
        Assert.DoesNotContain("GameCamera", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void AReplayThatIsAPipeOrADeviceIsOneLineAndExitOneWithoutAHang(string kind)
    {
        string replay = Path.Combine(m_dir.Path, "play.replay");
        // Opening a pipe that has no writer blocks, and /dev/zero never ends, so the program must
        // check the kind of file before it reads. The device is reached through a link, which must
        // be judged by its target.
        if (kind == "fifo") SpecialFiles.MakeFifo(replay);
        else SpecialFiles.LinkTo(replay, kind);
        var r = StrutProcess.Run(new[] { "--headless", "--replay", replay, "--save-dir", m_dir.Path });
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains("--replay", line);
        Assert.Contains("is not a regular file", line);
    }

    [Fact]
    public void ADataFolderWithoutTablesSaysSoAndPlaysTheShippedStages()
    {
        var data = Directory.CreateDirectory(Path.Combine(m_dir.Path, "data")).FullName;
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "30", "--save-dir", m_dir.Path, "--data", data });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains($"--data: \"{data}\" holds none of the game's data files", File.ReadAllText(Path.Combine(m_dir.Path, "strut.log")));

        // Same data folder, but now a file has the name of the tables' folder; the run still
        // plays, with a different message.
        File.WriteAllText(Path.Combine(data, "DataTable"), "not a folder");
        r = StrutProcess.Run(new[] { "--headless", "--frames", "30", "--save-dir", m_dir.Path, "--data", data });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("is not a folder; the shipped stage tables are used", r.StdErr);
    }

    [Fact]
    public void WithoutADisplayTheWindowIsOneLineAndExitOne()
    {
        // Without --headless a window is needed, and the display is taken away.
        var r = StrutProcess.Run(new[] { "--frames", "3", "--save-dir", m_dir.Path }, removeDisplay: true);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains("no display", line);
    }

    [Fact]
    public void LogLinesReadTheSameUnderAGermanLocale()
    {
        // A row too far down the course to place is reported with its PosX of 0.5.
        var data = m_dir.CopyIn(Path.Combine(AppContext.BaseDirectory, "Resources"), "data");
        var table = Path.Combine(data, "DataTable", "StageDataTable.json");
        var text = File.ReadAllText(table);
        // Only the first match is changed. If the text is not found, the index is -1 and the slice
        // below throws, so the test cannot pass on an unchanged table.
        int at = text.IndexOf("\"Timing\": 1.0,", StringComparison.Ordinal);
        File.WriteAllText(table, text[..at] + "\"Timing\": 3e38," + text[(at + "\"Timing\": 1.0,".Length)..]);
        var save = Path.Combine(m_dir.Path, "save");
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "60", "--data", data, "--save-dir", save },
            env: new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" });
        Assert.Equal(0, r.ExitCode);
        // German formatting would write 0,5 here.
        Assert.Contains("PosX 0.5, speed 20", File.ReadAllText(Path.Combine(save, "strut.log")));
    }

    [Theory]
    [InlineData("empty tables")]
    [InlineData("/")]
    [InlineData("/proc")]
    public void ADataFolderHoldingNoDataFileIsOneLineAndThePlayGoesOn(string kind)
    {
        // The two paths are used as they stand: folders that exist but hold no game data. The
        // remaining case has a DataTable folder with nothing in it.
        string data = kind;
        if (kind == "empty tables")
        {
            data = Path.Combine(m_dir.Path, "data");
            Directory.CreateDirectory(Path.Combine(data, "DataTable"));
        }
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "30", "--save-dir", m_dir.Path, "--data", data });
        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains($"--data: \"{data}\" holds none of the game's data files", line);
    }

    [Fact]
    public void ASaveFolderThatIsAFileIsOneLineAndExitTwo()
    {
        string file = Path.Combine(m_dir.Path, "file");
        File.WriteAllText(file, "x");
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "30", "--save-dir", file });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--save-dir", Assert.Single(r.ErrorLines));
        // The file in the way must be neither replaced nor emptied.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void AStageBeyondTheLastIsOneLineAndExitTwo()
    {
        // The upper end of the range; stage 0 is refused in ABadOptionIsOneLineAndExitTwo.
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "100", "--stage", "99", "--save-dir", m_dir.Path });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--stage 99 is out of range", Assert.Single(r.ErrorLines));
    }

    [Theory]
    [InlineData(">/dev/full")]
    [InlineData(">&-")]
    public void HelpThatCannotBePrintedIsNotASuccess(string redirect)
    {
        // The first redirect gives an output that opens but cannot be written, the second closes
        // it before the program starts.
        var r = StrutProcess.Run(new[] { "--help" }, redirect: redirect);
        Assert.NotEqual(0, r.ExitCode);
        // The same command without a redirect succeeds, so the failure above comes from the output
        // and not from --help.
        Assert.Equal(0, StrutProcess.Run(new[] { "--help" }).ExitCode);
    }
}
