/*
 * Runs the game as a child process through StrutProcess and judges it by its exit code, its error
 * lines and the files it leaves. The tests expect 2 for refused options, 1 when the game has no
 * usable folder or output, and 0 for a completed run. xUnit creates a new instance for each case,
 * so each has its own temporary folder, which Dispose removes.
 */
namespace Strut.Desktop.Tests.App;

/// <summary>
/// The executable under hostile conditions, seen from outside: a full or closed console, output
/// options aimed at the game's own files, no usable home folder, the previous run's log.
/// </summary>
public class HostileProcessTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-hostile-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Only a path: the property does not create the folder, so a test that puts a file there first
    /// has to create it.
    /// </summary>
    private string Data => Path.Combine(m_dir.Path, "data");

    /// <summary>
    /// Writes to /dev/full fail as if the disk were full, while 2&gt;&amp;- starts the process with
    /// no stderr at all. The failed message must not change the exit code.
    /// </summary>
    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public void ABadOptionWithAFullOrClosedStderrIsStillExitTwo(string redirect)
    {
        var r = StrutProcess.Run(new[] { "--bogus" }, redirect: redirect);
        Assert.Equal(2, r.ExitCode);
    }

    [Theory]
    [InlineData(">/dev/full 2>/dev/full")]
    [InlineData(">&- 2>&-")]
    public void APlayWithAFullOrClosedConsoleEndsWithExitZeroAndAFullLog(string redirect)
    {
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "600", "--autoplay", "--save-dir", Data }, redirect: redirect);
        Assert.Equal(0, r.ExitCode);
        // With both console streams unusable, the log file is the only place left to see that the
        // run started normally and noticed the console failure.
        var log = File.ReadAllText(Path.Combine(Data, "strut.log"));
        Assert.Contains("seed 1", log);
        Assert.Contains("console cannot be written", log);
    }

    [Theory]
    [InlineData("--trace", "savedata.json")]
    [InlineData("--trace", "analytics.jsonl")]
    [InlineData("--trace", "strut.log")]
    [InlineData("--trace", "settings.json")]
    [InlineData("--screenshot", "savedata.json")]
    [InlineData("--record", "savedata.json")]
    public void AnOutputOptionAimedAtAnOwnFileIsRefusedAndTheFileKept(string option, string name)
    {
        Directory.CreateDirectory(Data);
        string target = Path.Combine(Data, name);
        // Known content makes any truncation or overwriting show up in the last assertion.
        File.WriteAllText(target, "{\"clearCount\":3}");
        var args = new List<string> { "--headless", "--frames", "5", option, target };
        // Index 0 is --headless, so the screenshot case runs with --frames 5 --screenshot target
        // --shots 1.
        if (option == "--screenshot") { args.RemoveAt(0); args.Add("--shots"); args.Add("1"); }

        // The data folder in use comes from the variable here, not from --save-dir.
        var r = StrutProcess.Run(args, env: new Dictionary<string, string?> { ["STRUT_DATA_DIR"] = Data });

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(option, Assert.Single(r.ErrorLines));
        Assert.Equal("{\"clearCount\":3}", File.ReadAllText(target));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    public void WithoutAUsableHomeTheGameSaysSoAndExitsOneUnlessGivenAFolder(string home)
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home == "missing" ? Path.Combine(m_dir.Path, "no-such-home") : null,
            ["XDG_DATA_HOME"] = "relative/xdg",
            ["STRUT_DATA_DIR"] = null,
        };
        // An empty start folder of its own, so that anything written relative to it shows up in
        // the listing below.
        var work = Directory.CreateDirectory(Path.Combine(m_dir.Path, "cwd")).FullName;

        var refused = StrutProcess.Run(new[] { "--headless", "--frames", "5" }, workDir: work, env: env);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("--save-dir", Assert.Single(refused.ErrorLines));
        Assert.Empty(Directory.GetFileSystemEntries(work)); // nothing written under the start folder

        // Same folder and environment as the refused run; only --save-dir is added, and its
        // relative path must resolve against the start folder.
        var given = StrutProcess.Run(new[] { "--headless", "--frames", "5", "--save-dir", "rel-data" }, workDir: work, env: env);
        Assert.Equal(0, given.ExitCode);
        Assert.True(File.Exists(Path.Combine(work, "rel-data", "strut.log")));
    }

    [Fact]
    public void ThePreviousRunsLogIsKeptAsStrutLog1()
    {
        // Two runs share one data folder, and their different seeds tell which run wrote which
        // log.
        Assert.Equal(0, StrutProcess.Run(new[] { "--headless", "--frames", "3", "--seed", "11", "--save-dir", Data }).ExitCode);
        Assert.Equal(0, StrutProcess.Run(new[] { "--headless", "--frames", "3", "--seed", "22", "--save-dir", Data }).ExitCode);

        Assert.Contains("seed 11", File.ReadAllText(Path.Combine(Data, "strut.log.1")));
        Assert.Contains("seed 22", File.ReadAllText(Path.Combine(Data, "strut.log")));
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    public void AnOutputOntoAPipeThatNobodyReadsIsOneLineAndExitOneWithoutAHang(string option)
    {
        // Opening a FIFO for writing normally blocks until a reader opens it, so a plain open
        // would hang here. The arguments themselves are valid, hence exit 1 and not 2.
        string fifo = Path.Combine(m_dir.Path, "fifo");
        SpecialFiles.MakeFifo(fifo);
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "5", option, fifo, "--save-dir", Data });
        Assert.Equal(1, r.ExitCode);
        string line = Assert.Single(r.ErrorLines);
        Assert.Contains(option, line);
        Assert.Contains("nobody reads", line);
    }

    [Fact]
    public void TraceAndRecordOntoOneFileAreRefusedAndAnEarlierRecordingKept()
    {
        // Opening the file for either output could already empty it, so the unchanged text shows
        // that the clash is refused before the recording is touched.
        string play = Path.Combine(m_dir.Path, "play.rpl");
        File.WriteAllText(play, "an earlier recording");
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "5", "--record", play, "--trace", play, "--save-dir", Data });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("is the same file as", Assert.Single(r.ErrorLines));
        Assert.Equal("an earlier recording", File.ReadAllText(play));
    }
}
