/*
 * Gives each test its own copy of the game's data folder, breaks the stage table in it by
 * replacing text, and starts a play that reads from that copy. The unbroken text is kept in
 * m_good, both as the base for each mistake and as the cure. The watched test installs the
 * reloader, asks for each reload itself and then steps the play so that the new table is read.
 */
using Strut.Content;
using Strut.Content.Watch;
using Strut.Engine;

namespace Strut.Game.Tests.Content.UI;

/// <summary>
/// A stage object table broken at launch, in a headless play of a --data folder: the card says
/// the fault in words and where, the error strip is taken off (the parser's words stay in the
/// log), Esc quits with 0, and a watched fix takes the card away and the title comes.
/// </summary>
public sealed class DataFaultPanelTests : IDisposable
{
    private const string STAGE_DATA = "DataTable/StageDataTable.json";
    private readonly TempDir m_temp = new("strut-fault-");
    private readonly string m_data;
    private readonly string m_good;
    /// <summary>
    /// Null until Start runs, so Dispose also copes with a test that fails before that.
    /// </summary>
    private GameHarness? m_play;

    public DataFaultPanelTests()
    {
        m_data = m_temp.CopyIn(Path.Combine(AppContext.BaseDirectory, "Resources"), "data");
        // Read here, before a test can write its mistake over the file.
        m_good = File.ReadAllText(TableFile);
    }

    public void Dispose()
    {
        // The play goes first, while the folder it reads from still exists.
        m_play?.Dispose();
        m_temp.Dispose();
    }

    private string TableFile => Path.Combine(m_data, STAGE_DATA);

    /// <summary>
    /// Takes the number out and leaves the comma, so the parser stops at a value that is not there.
    /// </summary>
    private static string BreakTiming(string good) => ReplaceFirst(good, "\"Timing\": 1.1,", "\"Timing\": ,");

    /// <summary>
    /// Changes the first match only, so the mistake lands in one known row. It fails if the text is
    /// missing; otherwise a reformatted table would stay whole and the test would fail later for no
    /// clear reason.
    /// </summary>
    private static string ReplaceFirst(string s, string old, string by)
    {
        int at = s.IndexOf(old, StringComparison.Ordinal);
        Assert.True(at >= 0, old);
        return s[..at] + by + s[(at + old.Length)..];
    }

    private GameHarness Start()
        => m_play = new GameHarness(options: new LaunchOptions { DataDir = m_data }).Start();

    [Fact]
    public void ATableBrokenAtLaunchIsShownInWordsWithItsFileAndRowAndTheRawTextOnlyInTheLog()
    {
        File.WriteAllText(TableFile, BreakTiming(m_good));
        var play = Start();
        play.Steps(30);

        var panel = DataFaultPanel.Of(play.W)!;
        Assert.True(panel.IsShown);
        var fault = panel.Shown!;
        Assert.Equal("a number is missing", fault.What);
        Assert.Equal(3, fault.Row);
        Assert.Equal("Timing", fault.Field);
        Assert.Equal(Path.GetFullPath(TableFile), Path.GetFullPath(fault.File));
        // The same fault gives a different last line when the folder is watched: here restart, in
        // the watched test below save.
        var (what, where, folder, todo) = DataFaultPanel.Lines(fault, watched: false);
        Assert.Equal("A number is missing", what);
        Assert.Equal("StageDataTable.json\nrow 3, Timing\nline 21, column 14", where);
        Assert.Contains(Path.Combine(m_data, "DataTable"), folder);
        Assert.Equal(DataFaultPanel.FIX_AND_RESTART, todo);

        // The parser's words: in the log, not on the screen.
        Assert.Contains(play.Errors, e => e.Contains("is an invalid start of a value", StringComparison.Ordinal));
        // The log keeps the error line while LastError is cleared, and the game stays in its
        // loading state behind the card.
        Assert.Null(play.W.Log.LastError);
        Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);
    }

    [Fact]
    public void EscOnTheCardQuitsWithZeroAndOpensNoPauseScreen()
    {
        // An empty file has a message of its own instead of the parser's complaint.
        File.WriteAllText(TableFile, "");
        var play = Start();
        play.Steps(10);
        Assert.Equal("the file is empty", DataFaultPanel.Of(play.W)!.Shown!.What);

        play.W.Input.FeedKeyPress(Key.Escape);
        play.Step();
        // The quit is read as a request on the world, with code 0 and no message. The world must
        // not be paused, which shows that Esc did not reach the pause screen too.
        Assert.True(GameContent.TryGetExitRequest(play.W, out int code, out string? message));
        Assert.Equal(0, code);
        Assert.Null(message);
        Assert.False(play.W.IsPaused);
    }

    [Fact]
    public void AWatchedTableFollowsTheLatestMistakeAndTheCardGoesWhenItIsPutRight()
    {
        File.WriteAllText(TableFile, BreakTiming(m_good));
        var play = Start();
        var reload = WatchRoot.Install(play.W, m_data, isDataFolder: true);
        play.Steps(10);
        var panel = DataFaultPanel.Of(play.W)!;
        Assert.Equal(3, FaultOf(panel).Row);

        // Saved with a different mistake: the card says the new one.
        File.WriteAllText(TableFile, ReplaceFirst(m_good, "\"ObjectType\": 2,", "\"ObjectType\": \"money\","));
        // The path is relative to the data folder. The request stands in for a file change, so the
        // test need not wait for one to be noticed.
        reload.Request(STAGE_DATA);
        play.Steps(2);
        Assert.Equal("ObjectType should be a whole number, not \"money\"", FaultOf(panel).What);
        Assert.Equal(DataFaultPanel.FIX_AND_SAVE, DataFaultPanel.Lines(FaultOf(panel), watched: true).Todo);
        Assert.Null(play.W.Log.LastError);

        File.WriteAllText(TableFile, m_good);
        reload.Request(STAGE_DATA);
        // The stage must be built within five frames of the request, and the card gone by then.
        play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 5);
        Assert.False(panel.IsShown);
        play.RunUntilTrace(e => GameHarness.Is(e, "main_state") && e.GetProperty("state").GetString() == "Title", 200);
        // Once the title has come, no fault card may still be holding the game.
        Assert.Null(DataFaultPanel.HeldBy(play.W));
    }

    /// <summary>
    /// Turns a missing card into a clear test failure instead of a null reference.
    /// </summary>
    private static TableFault FaultOf(DataFaultPanel panel) => panel.Shown ?? throw new Xunit.Sdk.XunitException("the card is not shown");
}
