/*
 * Each test plays from its own copy of the Resources folder, edits a file there and hands the
 * relative path to DataReload.Request. The request is taken up in a later frame, so the tests step
 * the play until a data_reloaded event appears in the trace, then check its ok flag, the log and
 * the stage that follows. Large tables are checked off the game thread, and those tests keep
 * stepping while ChecksRunning is above zero. Broken files must leave the rows in play as they
 * were.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Strut.Content;
using Strut.Content.Watch;

namespace Strut.Game.Tests.Content.Watch;

/// <summary>
/// Live reload in a headless play of a --data folder: the test edits a file and reports it as the
/// window's folder watch would, then plays on and reads the trace.
/// </summary>
public sealed class DataReloadTests : IDisposable
{
    private const string STAGE_DATA = "DataTable/StageDataTable.json";
    private const string STAGE_PARAMS = "DataTable/StageParamTable.json";
    private const string PLAYER_PARAMS = "Params/PlayerParam.json";

    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so edits in one
    /// case never reach another.
    /// </summary>
    private readonly TempDir m_temp = new("strut-reload-");
    private readonly string m_data;
    /// <summary>
    /// Holds one play for Dispose, so a test should call Start once: a second call would drop the
    /// reference to the first play without disposing it.
    /// </summary>
    private GameHarness? m_play;

    public DataReloadTests()
    {
        // The shipped files stay untouched because the edits go to this copy; ShippedFile relies
        // on that when it reads them for comparison.
        m_data = m_temp.CopyIn(Path.Combine(AppContext.BaseDirectory, "Resources"), "data");
    }

    public void Dispose()
    {
        // The play goes first because it uses the folder that is deleted next. It is null in tests
        // that never call Start.
        m_play?.Dispose();
        m_temp.Dispose();
    }

    /// <summary>
    /// Starts an autoplaying game on the copied data and attaches the reload to its world. An edit
    /// that the launch itself should meet must be written before this call.
    /// </summary>
    private (GameHarness play, DataReload reload) Start(int? stage = null)
    {
        m_play = new GameHarness(options: new LaunchOptions
        {
            DataDir = m_data, Stage = stage, Autoplay = LaunchOptions.AutoplayMode.Play,
        }).Start();
        var reload = WatchRoot.Install(m_play.W, m_data, isDataFolder: true);
        return (m_play, reload);
    }

    private string DataFile(string relative) => Path.Combine(m_data, relative);

    /// <summary>Removes every money row of a stage from the stage object table file.</summary>
    private void DropMoneyRows(int stage)
    {
        var root = JsonNode.Parse(File.ReadAllText(DataFile(STAGE_DATA)))!;
        var rows = root["Elements"]!.AsArray();
        // Runs backwards because RemoveAt moves later rows down. Going forwards with money at 3
        // and 4, removing 3 would put the other at 3 while the index went on to 4, and it would be
        // kept.
        for (int i = rows.Count - 1; i >= 0; i--)
            if ((int)rows[i]!["StageId"]! == stage && (int)rows[i]!["ObjectType"]! == (int)StageObjectType.Money) rows.RemoveAt(i);
        File.WriteAllText(DataFile(STAGE_DATA), root.ToJsonString());
    }

    [Fact]
    public void AChangedStageTableDuringTheRunRebuildsTheStageThroughRetryAndTheRunGoesOn()
    {
        var (play, reload) = Start();
        var first = play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 60);
        // The stage needs money to begin with, or the zero expected after the reload would prove
        // nothing.
        Assert.True(first.GetProperty("money").GetInt32() > 0);
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 600);
        play.Steps(30);

        DropMoneyRows(1);
        Assert.True(reload.Request(STAGE_DATA));
        var reloaded = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 5);
        Assert.Equal(STAGE_DATA, reloaded.GetProperty("file").GetString());
        Assert.True(reloaded.GetProperty("ok").GetBoolean());
        Assert.Equal("Reloaded " + STAGE_DATA, reload.Note);

        play.RunUntilTrace(e => GameHarness.IsState(e, "Reset"), 120);
        // This has to be a new stage_built event and not the first one, whose money count was
        // above zero.
        var rebuilt = play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 10);
        Assert.Equal(1, rebuilt.GetProperty("stage").GetInt32());
        Assert.Equal(0, rebuilt.GetProperty("money").GetInt32());
        // Equal gate counts show that the rebuild lost the money rows and nothing else of the
        // gates' layout.
        Assert.Equal(first.GetProperty("gates").GetInt32(), rebuilt.GetProperty("gates").GetInt32());
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 600);
        Assert.Empty(play.Events("error"));
    }

    /// <summary>
    /// The three cases are JSON cut off inside a row, a file with no text, and valid JSON without
    /// the expected list. Each has its own wording in the error shown to the player.
    /// </summary>
    [Theory]
    [InlineData("{ \"Elements\": [ { \"Id\": 1, ", "the file ends too soon: a closing } or ] is missing")]
    [InlineData("", "the file is empty")]
    [InlineData("{ \"Rows\": [] }", "there is no \"Elements\": [ ] list of rows")]
    public void ABrokenStageTableIsShownAsAnErrorAndTheStageInPlayContinues(string broken, string words)
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        File.WriteAllText(DataFile(STAGE_DATA), broken);
        reload.Request(STAGE_DATA);
        var refused = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 5);
        Assert.False(refused.GetProperty("ok").GetBoolean());
        Assert.Contains("the previous data stays in play", play.W.Log.LastError);
        // The strip says it in words; the log keeps the parser's.
        Assert.StartsWith(STAGE_DATA + " was not reloaded", play.W.Log.ShownError);
        Assert.Contains(": " + words + ". The previous data stays in play", play.W.Log.ShownError);
        Assert.Single(play.Events("error"));

        // Gives a wrongly started retry time to show itself: the state must still be Game and the
        // stage must have been built just once.
        play.Steps(120);
        Assert.Equal(GameMain.GameState.Game, play.Main.CurrentState);
        Assert.Single(play.Events("stage_built"));
        // A later build (here the debug menu's Retry) still plays the last good rows.
        play.W.FindFirst<ResultUI>()!.OnRetryEvent.Invoke();
        var rebuilt = play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 10);
        // Index 0 is the build from before the broken file, so equal money means the old rows were
        // used again.
        Assert.Equal(play.Events("stage_built")[0].GetProperty("money").GetInt32(), rebuilt.GetProperty("money").GetInt32());
    }

    [Fact]
    public void ARefusedReloadNamesTheFileOnce()
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        string file = DataFile(STAGE_DATA);
        // Opening a named pipe for reading can block until something writes to it, so the reload
        // has to refuse the path by its kind instead of trying to read it.
        SpecialFiles.MakeFifo(file);
        reload.Request(STAGE_DATA);
        play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 5);
        string line = play.W.Log.LastError!;
        Assert.Contains("refused", line);
        // The second search starts one character after the first hit, so a folder path that
        // appears twice in the line, say once from the message and once from a wrapped exception,
        // fails the test.
        int first = line.IndexOf(m_data, StringComparison.Ordinal);
        Assert.True(first >= 0 && line.IndexOf(m_data, first + 1, StringComparison.Ordinal) < 0, line);
        Assert.Contains("is not a regular file", line);
    }

    [Fact]
    public void AChangedParameterFileReloadsTheGameSceneWithTheNewValuesOnTheSameStage()
    {
        // Stage 2 is used so that a scene reload falling back to the first stage would be noticed.
        var (play, reload) = Start(stage: 2);
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        var param = JsonNode.Parse(File.ReadAllText(DataFile(PLAYER_PARAMS)))!;
        // 13.5 has an exact float form, so the value can later be compared without a tolerance.
        param["m_frontMoveSpeed"] = 13.5;
        File.WriteAllText(DataFile(PLAYER_PARAMS), param.ToJsonString());
        var oldPlayer = play.Player;

        reload.Request(PLAYER_PARAMS);
        Assert.True(play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 5).GetProperty("ok").GetBoolean());
        var rebuilt = play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 120);
        Assert.Equal(2, rebuilt.GetProperty("stage").GetInt32());
        // A different Player object shows that the scene was really loaded anew, not that the old
        // girl was given new values.
        Assert.NotSame(oldPlayer, play.Player);
        Assert.Equal(13.5f, play.Player.m_playerParam!.FrontMoveSpeed);
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        Assert.Empty(play.Events("error"));
    }

    [Fact]
    public void AReloadWaitsForTheFadeAndTheGoalSequenceToEnd()
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "FadeInWait"), 60);
        reload.Request(STAGE_PARAMS);
        play.Steps(10);
        Assert.Empty(play.Events("data_reloaded"));
        // Waits for either event, so a reload that comes too early is returned here and fails the
        // next check with a clear message instead of being passed over.
        var title = play.RunUntilTrace(e => GameHarness.IsState(e, "TitleWait") || GameHarness.Is(e, "data_reloaded"), 200);
        Assert.True(GameHarness.IsState(title, "TitleWait"), "the reload ran inside the fade-in");
        var reloaded = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 5);
        // The same frame is allowed: the reload may run as soon as the title state is entered.
        Assert.True(reloaded.GetProperty("frame").GetInt32() >= title.GetProperty("frame").GetInt32());

        // Reported during the goal sequence: handled once the result screen is up (or, when the bot
        // taps its button first, after the fades, on the next title).
        var goal = play.RunUntilTrace(e => GameHarness.Is(e, "goal_result"), 4000);
        reload.Request(STAGE_PARAMS);
        play.Steps(30);
        // The one event is the earlier reload on the title; the second request must still be
        // waiting after 30 frames.
        Assert.Single(play.Events("data_reloaded"));
        var later = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 1200);
        Assert.True(later.GetProperty("frame").GetInt32() > goal.GetProperty("frame").GetInt32() + 30);
        // Walks the trace in order and keeps the latest main state, so that when the loop stops it
        // holds the state in which the second reload ran.
        string? stateThen = null;
        foreach (var line in play.Trace)
        {
            // The comma after the number matters: without it, a search for frame 12 would also
            // match frame 120.
            if (line.Contains("\"data_reloaded\"") && line.Contains($"\"frame\":{later.GetProperty("frame").GetInt32()},")) break;
            if (line.Contains("\"main_state\"")) stateThen = JsonDocument.Parse(line).RootElement.GetProperty("state").GetString();
        }
        Assert.Contains(stateThen, new[] { "Success", "Failed", "TitleWait" });
    }

    [Fact]
    public void AReloadReportedWhilePausedWaitsForTheResume()
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        play.W.IsPaused = true;
        reload.Request(STAGE_PARAMS);
        // Frames are still stepped during the pause, so the missing event shows that the request
        // is held back and not that no time passed.
        play.Steps(60);
        Assert.Empty(play.Events("data_reloaded"));
        play.W.IsPaused = false;
        play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 5);
    }

    [Fact]
    public void ATableBrokenAtLaunchHoldsTheLoadingStateUntilItIsPutRight()
    {
        string good = File.ReadAllText(DataFile(STAGE_DATA));
        // Written before Start, so the first load of the table already meets the broken text.
        File.WriteAllText(DataFile(STAGE_DATA), "not json");
        var (play, reload) = Start();
        play.Steps(60);
        Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);
        Assert.Empty(play.Events("stage_built"));

        File.WriteAllText(DataFile(STAGE_DATA), good);
        reload.Request(STAGE_DATA);
        // The repaired file alone must let the load go on: the stage is built without a restart of
        // the play.
        play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 5);
        play.RunUntilTrace(e => GameHarness.IsState(e, "Title"), 200);
        Assert.Null(play.W.Log.LastError);
    }

    /// <summary>The shipped rows plus count money rows on a stage that is not in play: a table of that many rows.</summary>
    private void WriteLargeTable(int count, bool brokenAtTheEnd)
    {
        // Reads the shipped file and not the copy, because a test may call this twice and the copy
        // then holds the broken text of the first call.
        var root = JsonNode.Parse(File.ReadAllText(ShippedFile(STAGE_DATA)))!;
        var rows = root["Elements"]!.AsArray();
        // Ids carry on from the row count. Timing grows by 0.001 a row, so 100,000 rows reach
        // about 101, and PosX cycles through seven places from 0 to 1.
        int id = rows.Count + 1;
        for (int i = 0; i < count; i++)
            rows.Add(new JsonObject { ["Id"] = id++, ["StageId"] = 5, ["ObjectType"] = (int)StageObjectType.Money, ["Timing"] = 1f + i * 0.001f, ["PosX"] = (i % 7) / 6f });
        string text = root.ToJsonString();
        // Cutting 40 characters takes the closing brackets and part of the last row, so the fault
        // lies at the very end and a check has to read nearly the whole text to find it.
        if (brokenAtTheEnd) text = text[..^40];
        File.WriteAllText(DataFile(STAGE_DATA), text);
        // A smaller file would not reach the size for a separate check, and the tests on large
        // tables would quietly cover the ordinary path.
        Assert.True(new FileInfo(DataFile(STAGE_DATA)).Length >= DataReload.PARSE_APART_BYTES);
    }

    private static string ShippedFile(string relative) => Path.Combine(AppContext.BaseDirectory, "Resources", relative);

    /// <summary>Rows of a stage in the table in play.</summary>
    private static int RowsInPlay(int stage) => StageDataTable.Instance!.GetDataListFromStageId(stage)!.Count;

    /// <summary>
    /// Counts straight from the JSON, so the expected number does not depend on the table class
    /// under test.
    /// </summary>
    private static int ShippedRows(int stage)
        => JsonNode.Parse(File.ReadAllText(ShippedFile(STAGE_DATA)))!["Elements"]!.AsArray().Count(r => (int)r!["StageId"]! == stage);

    /// <summary>Plays frames while the reload's check of a large table runs; how many.</summary>
    private static int StepsWhileChecking(GameHarness play, DataReload reload)
    {
        int steps = 0;
        // After 60 seconds the loop gives up, so a check that never ends leads to a failed
        // assertion and not to a hanging test run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            play.Step();
            steps++;
            // About a window's pace: a headless step takes microseconds, and the run would reach its goal meanwhile.
            Thread.Sleep(10);
        } while (reload.ChecksRunning > 0 && waited.Elapsed.TotalSeconds < 60);
        return steps;
    }

    [Fact]
    public void ALargeTableIsCheckedOffTheGameThreadWhileThePlayGoesOnThenTaken()
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        WriteLargeTable(100_000, brokenAtTheEnd: false);
        int builds = play.Events("stage_built").Count;

        Assert.True(reload.Request(STAGE_DATA));
        play.Step();
        // Not taken in the frame it was reported: it is being checked apart, and the play goes on.
        Assert.Empty(play.Events("data_reloaded"));
        // The loop plays one frame even if the check is already over, so more than one step means
        // it was still running after the first.
        Assert.True(StepsWhileChecking(play, reload) > 1, "no frame was played while the table was checked");
        var reloaded = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 600);
        Assert.True(reloaded.GetProperty("ok").GetBoolean());
        Assert.Equal(ShippedRows(5) + 100_000, RowsInPlay(5));

        // Taken as a small one is: the stage in play built again through Retry.
        play.RunUntilTrace(e => GameHarness.Is(e, "stage_built") && e.GetProperty("frame").GetInt32() > reloaded.GetProperty("frame").GetInt32(), 1200);
        Assert.True(play.Events("stage_built").Count > builds);
        Assert.Empty(play.Events("error"));
    }

    [Fact]
    public void ALargeBrokenTableCheckedApartIsRefusedAsASmallOneIs()
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        WriteLargeTable(100_000, brokenAtTheEnd: true);
        reload.Request(STAGE_DATA);
        play.Step();
        Assert.Empty(play.Events("data_reloaded"));
        StepsWhileChecking(play, reload);
        var refused = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 600);
        Assert.False(refused.GetProperty("ok").GetBoolean());
        Assert.Contains("the previous data stays in play", play.W.Log.LastError);
        Assert.Contains("is not valid table JSON", play.W.Log.LastError);
        Assert.Single(play.Events("error"));
        // The shipped count proves that none of the 100,000 extra rows got into play, although
        // nearly all of them were readable.
        Assert.Equal(ShippedRows(5), RowsInPlay(5));
    }

    [Fact]
    public void ATableChangedAgainWhileBeingCheckedIsCheckedAgainAndTheLastTextIsTaken()
    {
        var (play, reload) = Start();
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        WriteLargeTable(100_000, brokenAtTheEnd: true);
        reload.Request(STAGE_DATA);
        // This frame gets the check of the broken text going before the file is replaced.
        play.Step();
        // Put right before the broken text's check is taken: only the good one counts.
        WriteLargeTable(50_000, brokenAtTheEnd: false);
        reload.Request(STAGE_DATA);
        StepsWhileChecking(play, reload);
        var reloaded = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 600);
        Assert.True(reloaded.GetProperty("ok").GetBoolean());
        // The outdated check must leave no event and no error, and the 50,000 extra rows, not
        // 100,000, tell which text was taken.
        Assert.Single(play.Events("data_reloaded"));
        Assert.Empty(play.Events("error"));
        Assert.Equal(ShippedRows(5) + 50_000, RowsInPlay(5));
    }

    /// <summary>
    /// The cases are an unknown table in the right folder, a text file among the parameters, and a
    /// real table name without its folder.
    /// </summary>
    [Theory]
    [InlineData("DataTable/Other.json")]
    [InlineData("Params/Notes.txt")]
    [InlineData("StageDataTable.json")]
    public void FilesTheGameDoesNotReadAreIgnored(string file)
    {
        var reload = new DataReload();
        Assert.False(reload.Request(file));
        Assert.Equal(0, reload.PendingCount);
    }

    [Fact]
    public void TheWatchedFolderIsTheDataFolderOrElseTheSourceCheckoutResources()
    {
        Assert.Equal(Path.GetFullPath(m_data), WatchRoot.Find(m_data, AppContext.BaseDirectory));
        // Without a data folder the search starts at the test binaries, so this part needs them to
        // lie inside a source checkout.
        string? source = WatchRoot.Find(null, AppContext.BaseDirectory);
        Assert.NotNull(source);
        Assert.EndsWith(Path.Combine("src", "Content", "Resources"), source);
        Assert.True(File.Exists(Path.Combine(source!, "DataTable", "StageDataTable.json")));
        Assert.Null(WatchRoot.Find(null, Path.GetTempPath()));
    }
}
