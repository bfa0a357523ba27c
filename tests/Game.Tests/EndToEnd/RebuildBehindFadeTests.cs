/*
 * Changes the stage table under a running game and checks that the stage is rebuilt in bounded
 * shares per frame while the fade holds still. Each test gets its own copy of the Resources folder
 * to edit, and ShippedMoney counts the untouched table as the reference. Most tests go through
 * StartRunning, WriteGrown and ReloadUntilBuilding, which stops with the main loop in LoadWait and
 * the stage still creating; from there they step until stage_built is traced. The table must be
 * written before the reload is requested, and earlier stage_built events counted before it, so
 * that the new build can be told from the old.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Strut.Content;
using Strut.Content.Watch;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// A stage in play that a live reload made large is built again a share a frame behind the fade:
/// the play goes on frame by frame, the screen stays covered, and the course comes in whole.
/// </summary>
public sealed class RebuildBehindFadeTests : IDisposable
{
    /// <summary>
    /// Relative to a data folder: it is joined to the shipped folder and to the copy, and handed to
    /// DataReload as it stands.
    /// </summary>
    private const string STAGE_DATA = "DataTable/StageDataTable.json";
    private const int STAGE = 1;

    private readonly TempDir m_temp = new("strut-rebuild-");
    private readonly string m_data;
    /// <summary>
    /// Stays null when a test fails before its game has started, which Dispose allows for.
    /// </summary>
    private GameHarness? m_play;

    public RebuildBehindFadeTests()
    {
        m_data = m_temp.CopyIn(Path.Combine(AppContext.BaseDirectory, "Resources"), "data");
    }

    public void Dispose()
    {
        // The game goes first, because it was started on the folder that the next line deletes.
        m_play?.Dispose();
        m_temp.Dispose();
    }

    private (GameHarness play, DataReload reload) StartRunning()
    {
        // Kept in the field before any waiting, so Dispose still ends the game when a wait below
        // throws.
        m_play = new GameHarness(options: new LaunchOptions
        {
            DataDir = m_data, Stage = STAGE, Autoplay = LaunchOptions.AutoplayMode.Play,
        }).Start();
        var reload = WatchRoot.Install(m_play.W, m_data, isDataFolder: true);
        m_play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 700);
        return (m_play, reload);
    }

    /// <summary>
    /// Events are put in order by this number; a strict comparison means a later frame, not just a
    /// later line in the same one.
    /// </summary>
    private static int Frame(JsonElement e) => e.GetProperty("frame").GetInt32();

    /// <summary>
    /// Reads the shipped table, not the copy, so the count stays valid after the copy has been
    /// rewritten.
    /// </summary>
    private static int ShippedMoney()
        => JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", STAGE_DATA)))!["Elements"]!.AsArray()
            .Count(r => (int)r!["StageId"]! == STAGE && (int)r!["ObjectType"]! == (int)StageObjectType.Money);

    /// <summary>The shipped table with this many more money rows on the stage in play, spread along its first stretch.</summary>
    private void WriteGrown(int extra)
    {
        // Starts from the shipped rows each time, so calls do not add up: 3000 and then 1500
        // leaves 1500 extra rows.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", STAGE_DATA)))!;
        var rows = root["Elements"]!.AsArray();
        // New ids go on from the row count, which keeps them unique as long as no shipped id is
        // greater than that count.
        int id = rows.Count + 1;
        // With 2000 extra rows the timings run from 2 to 21.99, and PosX cycles through 0, 1/6,
        // 2/6 and so on up to 1, starting again at every seventh row.
        for (int i = 0; i < extra; i++)
            rows.Add(new JsonObject { ["Id"] = id++, ["StageId"] = STAGE, ["ObjectType"] = (int)StageObjectType.Money, ["Timing"] = 2f + i * 0.01f, ["PosX"] = (i % 7) / 6f });
        File.WriteAllText(Path.Combine(m_data, STAGE_DATA), root.ToJsonString());
    }

    /// <summary>Reports the table and plays on until the main loop is building the stage again.</summary>
    private static void ReloadUntilBuilding(GameHarness play, DataReload reload)
    {
        Assert.True(reload.Request(STAGE_DATA));
        // The check runs off the game thread: wait for it, not for frames that a loaded machine
        // could spin through (the run would play on to its goal meanwhile).
        play.Step();
        // Real time, not frames, limits this wait. When it runs out the loop just ends, and it is
        // left to the waits below to fail.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (reload.ChecksRunning > 0 && waited.Elapsed.TotalSeconds < 60) Thread.Sleep(5);
        var reloaded = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded"), 600);
        Assert.True(reloaded.GetProperty("ok").GetBoolean());
        // The frame test rules out a LoadWait from before the reload, while still accepting one
        // entered in the very frame the reload was traced.
        play.RunUntilTrace(e => GameHarness.IsState(e, "LoadWait") && Frame(e) >= Frame(reloaded), 300);
        // The build starts in the frame after LoadWait is entered, so this step runs its first
        // share. Callers therefore begin with one frame of the work already done.
        play.Step();
        Assert.True(play.W.FindFirst<Stage>()!.IsCreating, "the grown stage was built in one frame");
    }

    private static int MoneyInPlay(GameHarness play)
    {
        // Inactive money counts too, so this is the money that has joined the world, shown or not.
        // Pieces held only in CreateMoneyList during a build are not found, which is how the tests
        // tell made from in play.
        var found = new List<Money>();
        play.W.FindAll(found, includeInactive: true);
        return found.Count;
    }

    [Fact]
    public void AGrownStageIsBuiltAShareAFrameBehindAFadeThatStaysCoveredAndComesInWhole()
    {
        var (play, reload) = StartRunning();
        WriteGrown(2000);
        int builds = play.Events("stage_built").Count;
        ReloadUntilBuilding(play, reload);

        var stage = play.W.FindFirst<Stage>()!;
        var fade = FadeMain.Instance!;
        // The level itself is only required to be above zero; what matters is that it then stays
        // exactly the same until the build ends.
        float covered = fade.Alpha;
        Assert.True(covered > 0f);
        int frames = 0, made = stage.CreateMoneyList.Count;
        while (stage.IsCreating)
        {
            // The frames go on; the fade does not move and nothing of the new course is in play yet.
            Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);
            Assert.Equal(covered, fade.Alpha);
            Assert.False(fade.IsFadeing);
            Assert.Equal(0, MoneyInPlay(play));
            Assert.Equal(builds, play.Events("stage_built").Count);
            play.Step();
            // Not strictly more, as a frame may add no money. The check also covers the last step,
            // which ends the build.
            Assert.True(stage.CreateMoneyList.Count >= made);
            made = stage.CreateMoneyList.Count;
            Assert.True(++frames < 600, "the build never ended");
        }
        // These frames come on top of the one already spent in ReloadUntilBuilding.
        Assert.True(frames > 2, $"built in {frames} frames");

        var built = play.Events("stage_built")[^1];
        Assert.Equal(ShippedMoney() + 2000, built.GetProperty("money").GetInt32());
        // The whole list joins the world in the step that ends the build, and that same step moves
        // the main loop on to FadeIn.
        Assert.Equal(stage.CreateMoneyList.Count, MoneyInPlay(play));
        Assert.Equal(GameMain.GameState.FadeIn, play.Main.CurrentState);

        // Then the fade comes in, the title is up and the run picks up the new money.
        var running = play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 900);
        // A pick-up from the run before the reload must not count, hence the strictly later frame.
        play.RunUntilTrace(e => GameHarness.Is(e, "money_picked") && Frame(e) > Frame(running), 900);
        Assert.Empty(play.Events("error"));
    }

    [Fact]
    public void ALargeCourseTakenAwayAgainGoesOverSeveralCoveredFramesAndTheShippedOneJoinsAsTheLastOfItGoes()
    {
        var (play, reload) = StartRunning();
        // Far more parts than one frame takes down.
        const int EXTRA = 6000;
        WriteGrown(EXTRA);
        ReloadUntilBuilding(play, reload);
        var stage = play.W.FindFirst<Stage>()!;
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 1500);
        Assert.Equal(ShippedMoney() + EXTRA, MoneyInPlay(play));

        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", STAGE_DATA), Path.Combine(m_data, STAGE_DATA), overwrite: true);
        int builds = play.Events("stage_built").Count;
        ReloadUntilBuilding(play, reload);
        var fade = FadeMain.Instance!;
        float covered = fade.Alpha;
        // One share has already been taken down in ReloadUntilBuilding, so the count starts at 1
        // and some of the money, but not all of it, must be gone.
        int frames = 1, left = MoneyInPlay(play);
        Assert.InRange(left, 1, ShippedMoney() + EXTRA - 1);
        while (stage.IsCreating)
        {
            // The old money goes a share a frame; nothing of the new course is in play until it has all gone.
            Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);
            Assert.Equal(covered, fade.Alpha);
            Assert.Equal(builds, play.Events("stage_built").Count);
            play.Step();
            int now = MoneyInPlay(play);
            // While the work goes on the count must fall every frame without reaching zero: from
            // 500 left, 1 to 499 is accepted. The last step is exempt, since the shipped money
            // joins in it and may raise the count.
            if (stage.IsCreating) Assert.InRange(now, 1, left - 1);
            left = now;
            Assert.True(++frames < 600, "the old course never went");
        }
        Assert.True(frames > 2, $"taken down in {frames} frames");
        Assert.Equal(ShippedMoney(), play.Events("stage_built")[^1].GetProperty("money").GetInt32());
        Assert.Equal(ShippedMoney(), MoneyInPlay(play));
        // The list must hold the new course's live pieces, not ones left from the course just
        // taken down.
        Assert.All(stage.CreateMoneyList, m => Assert.False(m.IsRemoved));
        Assert.Equal(GameMain.GameState.FadeIn, play.Main.CurrentState);

        var running = play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 900);
        play.RunUntilTrace(e => GameHarness.Is(e, "money_picked") && Frame(e) > Frame(running), 900);
        Assert.Empty(play.Events("error"));
    }

    [Fact]
    public void ATableChangedAgainWhileTheStageIsBeingBuiltStartsTheBuildAgainFromTheNewRows()
    {
        var (play, reload) = StartRunning();
        WriteGrown(3000);
        int builds = play.Events("stage_built").Count;
        ReloadUntilBuilding(play, reload);
        // Two more frames put the second change in the middle of the build, not at its start.
        play.Steps(2);
        var stage = play.W.FindFirst<Stage>()!;
        Assert.True(stage.IsCreating);

        WriteGrown(1500);
        Assert.True(reload.Request(STAGE_DATA));
        // The first data_reloaded belongs to ReloadUntilBuilding, so a count of two singles out
        // the reload requested here.
        var again = play.RunUntilTrace(e => GameHarness.Is(e, "data_reloaded") && e.GetProperty("ok").GetBoolean() && play.Events("data_reloaded").Count == 2, 60);
        // Taken behind the fade it already has: no fade out and no second Retry.
        Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);
        var built = play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 600);
        Assert.True(Frame(built) > Frame(again));
        // Just one more than before the first reload: the build that was given up must not report
        // itself as built.
        Assert.Equal(builds + 1, play.Events("stage_built").Count);
        // Neither 3000 nor 4500 extra, so nothing of the abandoned build is left in the new
        // course.
        Assert.Equal(ShippedMoney() + 1500, built.GetProperty("money").GetInt32());
        Assert.Equal(stage.CreateMoneyList.Count, MoneyInPlay(play));
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 900);
        Assert.Empty(play.Events("error"));
    }

    [Fact]
    public void PausedWhileTheStageIsBeingBuiltTheBuildWaitsForTheResume()
    {
        var (play, reload) = StartRunning();
        WriteGrown(2000);
        ReloadUntilBuilding(play, reload);
        var stage = play.W.FindFirst<Stage>()!;
        play.W.IsPaused = true;
        play.Step();
        // Counted after one paused step, so the 30 frames that follow are compared with a state
        // already reached under the pause.
        int made = stage.CreateMoneyList.Count;
        play.Steps(30);
        Assert.True(stage.IsCreating);
        Assert.Equal(made, stage.CreateMoneyList.Count);
        Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);

        play.W.IsPaused = false;
        play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 600);
        Assert.Equal(ShippedMoney() + 2000, stage.CreateMoneyList.Count);
        play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 900);
    }

    [Fact]
    public void ATapWhileTheStageIsBeingBuiltIsKeptAsOneDuringTheFadeInAndStartsTheRunOnlyOnTheWholeCourse()
    {
        // No autoplay here, so the run is started by the test's own taps and not by a bot.
        m_play = new GameHarness(options: new LaunchOptions { DataDir = m_data, Stage = STAGE }).Start();
        var play = m_play;
        var reload = WatchRoot.Install(play.W, m_data, isDataFolder: true);
        play.RunUntilTrace(e => GameHarness.IsState(e, "TitleWait"), 700);
        play.StartRun();
        // Taken before the reload and reused for the taps made while the stage is being built.
        var start = play.StartButtonCentre();
        WriteGrown(5000);
        ReloadUntilBuilding(play, reload);
        var stage = play.W.FindFirst<Stage>()!;
        int taps = 0;
        // Stops early if the build ends first; the next assertion then reports that the taps came
        // too late, rather than blaming how they were handled.
        for (; taps < 3 && stage.IsCreating; taps++) play.Tap(start);
        Assert.True(taps == 3 && stage.IsCreating, "the build ended before the taps were made");
        Assert.Equal(GameMain.GameState.LoadWait, play.Main.CurrentState);

        // The title keeps a tap made before it is up (as during its fade-in): the run starts once
        // the title is, on the whole course, and not a frame before.
        var running = play.RunUntilTrace(e => GameHarness.IsState(e, "Game"), 900);
        var built = play.Events("stage_built")[^1];
        // TitleWait was also traced before the reload, so the last one is needed to get the title
        // that follows the rebuild.
        var titled = play.Events("main_state").Last(e => GameHarness.IsState(e, "TitleWait"));
        Assert.True(Frame(built) < Frame(titled) && Frame(titled) < Frame(running));
        Assert.Equal(ShippedMoney() + 5000, built.GetProperty("money").GetInt32());
        Assert.Empty(play.Events("error"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryShippedStageFitsOneFramesShareSoItsRebuildIsOneFrameAsBefore(int stageId)
    {
        m_play = new GameHarness(options: new LaunchOptions { Stage = stageId }).Start();
        m_play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 120);
        var stage = m_play.W.FindFirst<Stage>()!;
        var rows = StageDataTable.Instance!.GetDataListFromStageId(stageId)!;
        // An empty list would fit in one share whatever its size, and the test would prove
        // nothing.
        Assert.NotEmpty(rows);
        // Called directly on a stage that is already built, with the main loop's own share. The
        // call must return true and leave nothing to create, so one share is enough for the whole
        // rebuild.
        Assert.True(stage.BeginCreate(StageParamTable.Instance!.GetData(stageId), rows, GameMain.BUILD_PARTS_PER_FRAME));
        Assert.False(stage.IsCreating);
    }

    [Fact]
    public void AShippedStageIsBuiltAgainInTheFrameTheMainLoopAsksForIt()
    {
        var (play, reload) = StartRunning();
        // A changed but small table: the rebuild through Retry is one frame, as every shipped stage's.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(m_data, STAGE_DATA)))!;
        // Only the layout of the text changes; the rows are the same, so the rebuilt course is of
        // the shipped size.
        File.WriteAllText(Path.Combine(m_data, STAGE_DATA), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        Assert.True(reload.Request(STAGE_DATA));
        // The event count keeps a LoadWait from before the reload from matching.
        var loading = play.RunUntilTrace(e => GameHarness.IsState(e, "LoadWait") && play.Events("data_reloaded").Count > 0, 600);
        var built = play.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 10);
        var fadeIn = play.RunUntilTrace(e => GameHarness.IsState(e, "FadeIn"), 10);
        Assert.Equal(Frame(built), Frame(fadeIn));
        // If LoadWait is entered in frame 100, the stage must be built and the fade-in begun in
        // frame 101.
        Assert.Equal(Frame(loading) + 1, Frame(built));
    }
}
