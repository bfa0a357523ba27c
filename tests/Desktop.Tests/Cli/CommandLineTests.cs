/*
 * Checks how CommandLine.Parse turns arguments into LaunchOptions, and what it answers when it
 * refuses them. Parse returns a Result: ShouldRun with Options filled in, or a Message with an
 * exit code, where IsHelp tells a request for help from a usage error. Conditions on the disk are
 * left to LaunchChecks.Check, which takes the parsed options afterwards. The last two tests hold
 * the help text and the README to the CommandLine.OPTIONS table, so an option added there has to
 * be documented too.
 */
using Strut.Engine;
using Strut.Content;
using Strut.Desktop.Cli;

namespace Strut.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Splits on single spaces without any quoting, so no value in these tests may contain a space.
    /// The empty line is handled apart because splitting it would give one empty argument instead
    /// of none.
    /// </summary>
    private static CommandLine.Result Parse(string line)
        => CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    [Fact]
    public void NoArgumentsRunsTheWindowWithDefaults()
    {
        var r = Parse("");
        Assert.True(r.ShouldRun);
        var o = r.Options!;
        // Null means that the option was not given, which keeps an absent seed or stage distinct
        // from any number a user could type.
        Assert.False(o.Headless);
        Assert.Null(o.Stage);
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Equal(LaunchOptions.AutoplayMode.Off, o.Autoplay);
        Assert.Empty(o.Shots);
        Assert.False(o.FixedStep);
    }

    [Fact]
    public void EveryOptionLandsInItsField()
    {
        // Mixes "--name value" with "--name=value". The seed -7 shows that a leading minus does
        // not make a value look like an option.
        var r = Parse("--stage 3 --data d --save-dir s --seed -7 --frames 120 --autoplay=idle --trace t.jsonl --screenshot out --shots 30,10,30 --safe-area 1,2,3,4 --fixed-step --trace-drawn");
        Assert.True(r.ShouldRun, r.Message);
        var o = r.Options!;
        Assert.Equal(3, o.Stage);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("s", o.SaveDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal(LaunchOptions.AutoplayMode.Idle, o.Autoplay);
        Assert.Equal("t.jsonl", o.TracePath);
        Assert.Equal("out", o.ScreenshotDir);
        // Shots come out sorted and without repeats: 30,10,30 becomes 10,30.
        Assert.Equal(new[] { 10, 30 }, o.Shots);
        Assert.Equal((1, 2, 3, 4), o.SafeArea);
        Assert.True(o.FixedStep);
        Assert.True(o.TraceDrawn);
    }

    [Fact]
    public void PressesAreKeysByNameAtFramesInFrameOrder()
    {
        // Entries are sorted by frame, 320 before 350 before 360, and the two at frame 350 keep
        // the order they were typed in. The name "enter" matches Key.Enter whatever its case.
        var r = Parse("--press 360:enter,320:Escape,350:Down,350:O");
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(new[] { (320, Key.Escape), (350, Key.Down), (350, Key.O), (360, Key.Enter) }, r.Options!.Presses);
    }

    /// <summary>
    /// A frame count alone does not make a run headless, while a headless run needs one:
    /// "--headless" by itself is among the refused lines below.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 10", true, 10)]
    [InlineData("--frames=5 --headless", true, 5)]
    [InlineData("--frames 1", false, 1)]
    public void HeadlessAndFrames(string line, bool headless, int frames)
    {
        var r = Parse(line);
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(headless, r.Options!.Headless);
        Assert.Equal(frames, r.Options.Frames);
    }

    /// <summary>
    /// The mode is attached with "=" only. A bare --autoplay means Play, so it can stand last or
    /// before another option without taking the next argument as its value.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", LaunchOptions.AutoplayMode.Play)]
    [InlineData("--autoplay=idle", LaunchOptions.AutoplayMode.Idle)]
    [InlineData("--stage=2 --autoplay", LaunchOptions.AutoplayMode.Play)]
    public void AutoplayModes(string line, LaunchOptions.AutoplayMode mode)
    {
        var r = Parse(line);
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(mode, r.Options!.Autoplay);
    }

    /// <summary>
    /// The second value must appear in the message. For a missing partner it is the option to add:
    /// "--screenshot out" names --shots. Safe-area insets are judged against 540x960, the first and
    /// third sharing the width, so 300+240=540 leaves nothing. The two huge pairs would wrap to a
    /// negative sum in 32-bit arithmetic and seem to fit, so the sum has to be taken wider.
    /// </summary>
    [Theory]
    [InlineData("--stage 0", "--stage")]
    [InlineData("--stage -3", "--stage")]
    [InlineData("--stage two", "--stage")]
    [InlineData("--stage", "--stage")]
    [InlineData("--stage --headless", "--stage")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless=yes --frames 3", "--headless")]
    [InlineData("--fixed-step=1", "--fixed-step")]
    [InlineData("--autoplay=fast", "--autoplay")]
    [InlineData("--screenshot out", "--shots")]
    [InlineData("--shots 1,2", "--screenshot")]
    [InlineData("--window 540", "--window")]
    [InlineData("--window 540x", "--window")]
    [InlineData("--window x960", "--window")]
    [InlineData("--window 0x0", "--window")]
    [InlineData("--window -540x960", "--window")]
    [InlineData("--window 100x960", "--window")]
    [InlineData("--window 540x99999", "--window")]
    [InlineData("--window big", "--window")]
    [InlineData("--window", "--window")]
    [InlineData("--mute=yes", "--mute")]
    [InlineData("--headless --frames 3 --window 540x960", "--window")]
    [InlineData("--screenshot out --shots 1,x", "--shots")]
    [InlineData("--screenshot out --shots 0", "--shots")]
    [InlineData("--screenshot out --shots 3 --headless --frames 5", "--screenshot")]
    [InlineData("--safe-area 1,2,3", "--safe-area")]
    [InlineData("--safe-area 1,2,3,-4", "--safe-area")]
    [InlineData("--safe-area 540,0,0,0", "leaves no room")]
    [InlineData("--safe-area 300,0,240,0", "leaves no room")]
    [InlineData("--safe-area 0,960,0,0", "leaves no room")]
    [InlineData("--safe-area 2000000000,0,2000000000,0", "leaves no room")]
    [InlineData("--safe-area 0,2147483647,0,2147483647", "leaves no room")]
    [InlineData("--trace=", "--trace")]
    [InlineData("--data", "--data")]
    [InlineData("--speed 3", "--speed")]
    [InlineData("--frame-time", "--frame-time")]
    [InlineData("--frame-time 0", "--frame-time")]
    [InlineData("--frame-time 16,-5", "--frame-time")]
    [InlineData("--frame-time 16,,5", "--frame-time")]
    [InlineData("--frame-time fast", "--frame-time")]
    [InlineData("--frame-time NaN", "--frame-time")]
    [InlineData("--frame-time 1e3", "--frame-time")]
    [InlineData("--frame-time 3600001", "--frame-time")]
    [InlineData("--frame-time 16 --fixed-step", "--fixed-step")]
    [InlineData("--frame-time 16 --replay r.rpl", "--frame-time")]
    [InlineData("--trace-drawn", "--trace-drawn needs --trace")]
    [InlineData("--trace-drawn --trace t.jsonl --headless --frames 5", "--trace-drawn needs a window")]
    [InlineData("--trace-drawn=yes --trace t.jsonl", "--trace-drawn")]
    [InlineData("--press 10", "--press")]
    [InlineData("--press 0:Escape", "--press")]
    [InlineData("--press x:Escape", "--press")]
    [InlineData("--press 10:Esc", "--press")]
    [InlineData("--press 10:None", "--press")]
    [InlineData("--press 10:3", "--press")]
    [InlineData("--press 10:Escape --headless --frames 20", "--press")]
    [InlineData("--press 10:Escape --replay r.rpl", "--press")]
    [InlineData("stage", "stage")]
    public void BadCommandLinesExitWithTwoAndNameTheOption(string line, string named)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        // Help does not run the game either, so ShouldRun alone would not tell a refusal from a
        // request for help.
        Assert.False(r.IsHelp);
        Assert.Equal(CommandLine.EXIT_USAGE, r.ExitCode);
        Assert.Contains(named, r.Message);
        Assert.DoesNotContain('\n', r.Message!);
    }

    /// <summary>
    /// Help wins over other valid options on the line, and its text travels in the same Message
    /// that carries errors elsewhere.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--stage 2 --help")]
    public void HelpPrintsUsageAndExitsWithZero(string line)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.True(r.IsHelp);
        Assert.Equal(CommandLine.EXIT_OK, r.ExitCode);
        Assert.Contains("--headless", r.Message);
    }

    [Fact]
    public void TheLastOfARepeatedOptionWins()
    {
        // Repeating an option is not an error, so a wrapper script can append its own value to
        // override an earlier one.
        var r = Parse("--seed 3 --seed 4");
        Assert.Equal(4, r.Options!.Seed);
    }

    [Fact]
    public void AnUnreadableDataFolderIsAFailureNotAUsageError()
    {
        // The random name makes sure that the folder does not exist, whatever earlier runs left in
        // the temporary folder.
        var missing = Path.Combine(Path.GetTempPath(), "strut-no-such-" + Guid.NewGuid().ToString("N"));
        var parsed = Parse("--data " + missing);
        // Parsing succeeds because it does not look at the disk. The missing folder is reported by
        // the separate check, which returns null when it finds no problem.
        Assert.True(parsed.ShouldRun);
        var problem = LaunchChecks.Check(parsed.Options!);
        Assert.NotNull(problem);
        Assert.Contains("--data", problem);

        using var present = new TempDir("strut-data-");
        Assert.Null(LaunchChecks.Check(Parse("--data " + present.Path).Options!));
    }

    /// <summary>
    /// The separator may be a capital X. The size 180x320 is accepted here, while 100x960 and
    /// 540x99999 are refused above, so both ends have a limit.
    /// </summary>
    [Theory]
    [InlineData("--window 540x960", 540, 960)]
    [InlineData("--window=720X1280", 720, 1280)]
    [InlineData("--window 180x320", 180, 320)]
    public void WindowSizeForOneRun(string line, int width, int height)
    {
        var r = Parse(line);
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal((width, height), r.Options!.Window);
        Assert.False(r.Options.Mute);
    }

    /// <summary>
    /// Unlike shots, these are neither sorted nor stripped of repeats: 16.667 stays twice, since
    /// the position in the list matters. The comparison has no tolerance, so the parsed floats must
    /// equal the literals exactly.
    /// </summary>
    [Theory]
    [InlineData("--frame-time 6.94", new[] { 6.94f })]
    [InlineData("--frame-time=4.1667,100,1000", new[] { 4.1667f, 100f, 1000f })]
    [InlineData("--headless --frames 9 --frame-time 16.667,16.667,250", new[] { 16.667f, 16.667f, 250f })]
    public void FrameTimesAreTakenInOrder(string line, float[] times)
    {
        var r = Parse(line);
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(times, r.Options!.FrameTimes);
    }

    [Fact]
    public void MuteForOneRun()
    {
        var r = Parse("--mute --headless --frames 2");
        Assert.True(r.ShouldRun, r.Message);
        Assert.True(r.Options!.Mute);
        // A window size is refused in a headless run, so here it has to stay null.
        Assert.Null(r.Options.Window);
    }

    [Fact]
    public void HelpListsEveryOptionOfTheTableOnALineOfItsOwn()
    {
        var lines = Parse("--help").Message!.Split('\n');
        // Exactly one help line must start with the option's shape. The space added after it keeps
        // a shape from also matching a longer name that begins with the same letters.
        foreach (var option in CommandLine.OPTIONS)
            Assert.Single(lines, l => l.TrimStart().StartsWith(option.Shape + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadmesOptionTableNamesTheSameOptionsAsTheParser()
    {
        var readme = File.ReadAllLines(Path.Combine(Checkout.Root, "README.md"));
        // The heading must match the whole line, so renaming it or adding a trailing space gives
        // -1 and fails here with a clear message, not later with an empty set.
        int start = Array.IndexOf(readme, "## Command line");
        Assert.True(start >= 0, "README has no Command line section");
        var named = new SortedSet<string>(StringComparer.Ordinal);
        // Stops at the next second-level heading, so tables in other sections are not counted.
        for (int i = start + 1; i < readme.Length && !readme[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            if (!readme[i].StartsWith("| `", StringComparison.Ordinal)) continue;
            // The row begins with "|", so element 0 is empty and element 1 is the first cell.
            // Options mentioned in the description cells are thereby left out.
            string first = readme[i].Split('|')[1];
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(first, "--[a-z][a-z-]*"))
                named.Add(m.Value);
        }
        // Only options marked Listed count, so the README must leave out the others. Both sets
        // sort ordinally and drop repeats, which makes row order irrelevant.
        var table = new SortedSet<string>(CommandLine.OPTIONS.Where(o => o.Listed).Select(o => o.Name), StringComparer.Ordinal);
        Assert.Equal(table, named);
    }
}
