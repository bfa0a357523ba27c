/*
 * Drives the whole game scene through GameHarness and checks the main loop's state machine, from
 * Init through title, run and goal to the Failed ending, and back through Reset. The tests advance
 * the world frame by frame, then read the current state or the "main_state" trace, which records
 * each state entered in order. Frame counts matter, because several tests pin which frame a change
 * becomes visible in. The last tests take a ready GameMain and step its list of sub-direction
 * tasks directly.
 */
using System.Collections;
using Strut.Content;
using Strut.Engine;
using static GameMain.GameState;

namespace Strut.Game.Tests.Flow;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class GameMainTests
{
    [Fact]
    public void APlayPassesTheStatesInOrderAndStaysInTheEnding()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        g.Steps(10);
        g.ArriveAtGoal();
        g.FramesUntil(() => g.Main.CurrentState == Failed);
        // Thirty more frames in the ending would add a further entry to the trace if the loop
        // moved on by itself.
        g.Steps(30);
        // The whole trace is compared, so a state that is skipped, repeated or out of order fails
        // here.
        Assert.Equal(new[] { "Init", "LoadWait", "FadeIn", "FadeInWait", "Title", "TitleWait", "Game", "Goal", "Failed" },
            g.EventFields("main_state"));
        Assert.True(g.Main.IsGameStart);
    }

    [Fact]
    public void TheHitLinesMadeFromWhatTheCourseCopiesCoverEveryCopyOnIt()
    {
        using var g = GameHarness.GameScene();
        // The hit lines can only be judged once the course has been built at least once.
        g.FramesUntil(() => g.W.FindFirst<Stage>() is { BuildCount: > 0 });
        var stage = g.W.FindFirst<Stage>()!;
        int made = g.Player.HitLineCount;
        // This lower bound keeps the final comparison from passing with few or no lines on both
        // sides.
        Assert.True(made >= 3, $"{made} hit lines"); // money, both gate areas, the goal
        // A walk over every copy finds no kind of part the templates left out.
        g.Player.PrepareHitLines(stage.Node);
        Assert.Equal(made, g.Player.HitLineCount);
    }

    [Fact]
    public void NothingRunsBeforeInitialisationAndTheFirstTickRunsInit()
    {
        using var g = GameHarness.GameScene();
        g.Step();
        Assert.True(g.Main.IsInitialized);
        // Initialize enters Init; the first tick runs it and moves on to LoadWait.
        Assert.Equal(LoadWait, g.Main.CurrentState);
        Assert.Equal(new[] { "Init", "LoadWait" }, g.EventFields("main_state"));
    }

    [Fact]
    public void LoadWaitWaitsForTheObjectTableAndLeavesOnceItHasLoaded()
    {
        using var g = GameHarness.GameScene();
        // -1 means not seen yet, so each variable keeps the first frame in which its condition
        // held.
        int loadedFrame = -1, fadeInFrame = -1;
        for (int i = 0; i < 20; i++)
        {
            g.Step();
            if (loadedFrame < 0 && StageDataTable.Instance!.IsLoadComplete) loadedFrame = g.W.Time.FrameCount;
            if (fadeInFrame < 0 && g.Main.CurrentState == FadeIn) fadeInFrame = g.W.Time.FrameCount;
        }
        Assert.True(loadedFrame > 0);
        // The main loop acts on the loaded table in the frame after the load shows, so a load
        // first seen in frame 5 gives FadeIn in frame 6.
        Assert.Equal(loadedFrame + 1, fadeInFrame);
        Assert.Single(g.EventFields("main_state"), s => s == "LoadWait");
        Assert.Single(g.EventFields("main_state"), s => s == "FadeIn");
    }

    [Fact]
    public void FadeInRetriesEveryFrameWhileAnotherFadeRuns()
    {
        using var g = GameHarness.GameScene();
        g.Step(); // Init has run
        // This fade occupies FadeMain for half a second, so the main loop's own fade-in cannot
        // start and FadeIn has to try again.
        Assert.True(FadeMain.Instance!.StartFadeOut(0.5f, 0f, null));
        int fadeInFrames = 0;
        g.FramesUntil(() =>
        {
            // The wait condition doubles as the counter: it adds one each time it is checked while
            // the state is still FadeIn.
            if (g.Main.CurrentState == FadeIn) fadeInFrames++;
            return g.Main.CurrentState == FadeInWait;
        });
        // Half a second is 30 frames at 60 a second; two are allowed for the frames at either end.
        Assert.True(fadeInFrames >= 30 - 2, $"FadeIn lasted {fadeInFrames} frames");
        g.FramesUntil(() => g.Main.CurrentState == TitleWait);
    }

    [Fact]
    public void InputStaysOffUntilTheTitleIsDismissed()
    {
        using var g = GameHarness.GameScene();
        // Reaching TitleWait is not enough for a tap to count; the start button must be ready as
        // well.
        g.FramesUntil(() => g.Main.CurrentState == TitleWait && g.StartButtonReady);
        var button = g.StartButtonCentre();
        g.W.Input.FeedPointer(true, button);
        // Press and release are fed in separate frames so that the game sees both halves of the
        // tap.
        g.Steps(1);
        Assert.Equal(0f, g.Girl.LocalPosition.X);
        g.W.Input.FeedPointer(false, button);
        g.Steps(1);
        // The tap dismisses the title; a drag while it fades out must not move her until the run starts.
        var at = new System.Numerics.Vector2(100, 300);
        g.W.Input.FeedPointer(true, at);
        int dragged = 0;
        while (true)
        {
            at.X += 6f;
            g.W.Input.FeedPointer(true, at);
            g.Step();
            // Leave before the position check, since in the frame that starts the run she may
            // already follow the drag.
            if (g.Main.CurrentState != TitleWait) break;
            Assert.Equal(0f, g.Girl.LocalPosition.X);
            // The limit turns a title that never ends into a failure instead of an endless loop.
            Assert.True(++dragged < 2000, "the title never completed");
        }
        // If the title ended at once, the loop would have checked next to nothing, so a minimum
        // number of dragged frames is required.
        Assert.True(dragged > 10, $"the title completed after {dragged} frames");
        g.W.Input.FeedPointer(false, at);
        Assert.Equal(GameMain.GameState.Game, g.Main.CurrentState);
        Assert.True(g.Player.IsGameStart);
    }

    /// <summary>
    /// Writes a data folder with three stages of one object each. The last stage is then 3, which
    /// the caller confirms through StageMax. The caller owns the folder and must dispose it.
    /// </summary>
    private static TempDir ThreeStages()
    {
        var dir = new TempDir();
        dir.Write("DataTable/StageParamTable.json", """{"Elements":[{"StageId":1},{"StageId":2},{"StageId":3}]}""");
        dir.Write("DataTable/StageDataTable.json", """
            {"Elements":[
              {"Id":1,"StageId":1,"ObjectType":1,"Timing":5},
              {"Id":2,"StageId":2,"ObjectType":1,"Timing":5},
              {"Id":3,"StageId":3,"ObjectType":1,"Timing":5}
            ]}
            """);
        return dir;
    }

    /// <summary>
    /// Plays one run from wherever the game stands before the title up to Failed. It can be called
    /// again after a reset, because StartRun takes the game through the title each time.
    /// </summary>
    private static void PlayToEnding(GameHarness g)
    {
        g.StartRun();
        g.Steps(3);
        g.ArriveAtGoal();
        g.FramesUntil(() => g.Main.CurrentState == Failed);
    }

    [Fact]
    public void NextAdvancesTheStageAndWrapsAfterTheLastOneAndRetryKeepsIt()
    {
        using var dir = ThreeStages();
        using var g = GameHarness.GameScene(new LaunchOptions { DataDir = dir.Path });
        var stages = new List<int>();
        PlayToEnding(g);
        var result = g.W.FindFirst<ResultUI>()!;
        Assert.DoesNotContain(g.Log, l => l.StartsWith("Error"));
        Assert.Equal(3, GameParam.Instance!.StageMax);
        stages.Add(GameParam.Instance!.CurrentStage);
        // From stage 1, next gives 2, next gives 3, retry keeps 3, and next wraps to 1.
        foreach (var next in new[] { true, true, false, true })
        {
            if (next) result.OnNextEvent.Invoke(); else result.OnRetryEvent.Invoke();
            // The result event switches the state at once, without a frame; the following step
            // runs Reset and moves on to Init.
            Assert.Equal(Reset, g.Main.CurrentState);
            g.Step();
            Assert.Equal(Init, g.Main.CurrentState);
            // The girl ticks after the main loop: her Init ran in the Reset frame itself.
            Assert.Equal(Player.State.Wait, g.Player.CurrentState);
            stages.Add(GameParam.Instance!.CurrentStage);
            PlayToEnding(g);
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 1 }, stages);
    }

    [Fact]
    public void ResetPutsTheGirlBackAndSwitchesInputOff()
    {
        using var g = GameHarness.GameScene();
        PlayToEnding(g);
        // Without this check the return to zero could pass for a girl who had never moved.
        Assert.NotEqual(0f, g.Girl.LocalPosition.Z);
        g.W.FindFirst<ResultUI>()!.OnRetryEvent.Invoke();
        g.Step(); // the main loop's Reset puts her back at once ...
        Assert.Equal(System.Numerics.Vector3.Zero, g.Girl.LocalPosition);
        g.Step(); // ... and her own Init runs on her next tick
        Assert.False(g.Player.IsGameStart);
        g.FramesUntil(() => g.Main.CurrentState == TitleWait);
        // Twenty idle frames on the title show that she stays in Wait and does not start by
        // herself.
        g.Steps(20);
        Assert.Equal(Player.State.Wait, g.Player.CurrentState);
    }

    /// <summary>
    /// An iterator method cannot take ref or out parameters, so the count travels in an object.
    /// </summary>
    private sealed class Counter { public int Steps; }

    /// <summary>
    /// Counts once before each yield and once more at the end, so yields = 10 gives 11 steps, and
    /// yields = 0 finishes on the first step with a count of 1.
    /// </summary>
    private static IEnumerator Steps(Counter c, int yields)
    {
        for (int i = 0; i < yields; i++)
        {
            c.Steps++;
            yield return null;
        }
        c.Steps++;
    }

    /// <summary>
    /// Runs one frame, so that GameMain is initialised, and hands out the world. The harness is
    /// disposed on return; callers step the world through w from then on.
    /// </summary>
    private static GameMain ReadyMain(out World w)
    {
        using var g = GameHarness.GameScene(captureTrace: false);
        g.Step();
        w = g.W;
        return g.Main;
    }

    [Fact]
    public void SubTaskRunnerStepsEachTaskOnceAFrameAndEndsWithTheLast()
    {
        var main = ReadyMain(out var w);
        var quick = new Counter();
        var slow = new Counter();
        var quickTask = Steps(quick, 0);
        var slowTask = Steps(slow, 10);
        main.AddSubDirectionTask(quickTask);
        main.AddSubDirectionTask(slowTask);
        // Adding the same enumerator a second time is ignored, so the count stays at 2. Stepping
        // it twice a frame would halve its length.
        main.AddSubDirectionTask(slowTask);
        Assert.Equal(2, main.SubDirectionTaskCount);

        var runner = main.StartTask(main.UpdateSubDirectionTaskListAsync());
        int start = w.Time.FrameCount;
        // StartTask runs the runner up to its first yield, so both tasks have had a step before
        // any frame passes.
        Assert.Equal(1, quick.Steps);
        Assert.Equal(1, slow.Steps);
        while (!runner.IsDone)
        {
            w.Step(TestWorlds.DT);
            Assert.True(w.Time.FrameCount - start <= 10);
        }
        // The slow task takes its first step at the start and ten more in ten frames, which makes
        // 11. The runner ends in the frame of the last one.
        Assert.Equal(start + 10, w.Time.FrameCount);
        Assert.Equal(1, quick.Steps);
        Assert.Equal(11, slow.Steps);
        Assert.Equal(0, main.SubDirectionTaskCount);
    }

    [Fact]
    public void StoppedSubTasksAreNeverSteppedAgain()
    {
        var main = ReadyMain(out var w);
        var slow = new Counter();
        main.AddSubDirectionTask(Steps(slow, 100));
        var runner = main.StartTask(main.UpdateSubDirectionTaskListAsync());
        w.Steps(3);
        // One step at the start plus three frames.
        Assert.Equal(4, slow.Steps);
        main.StopSubDirectionTasks();
        Assert.Equal(0, main.SubDirectionTaskCount);
        w.Steps(5);
        Assert.Equal(4, slow.Steps);
        // The runner finishes by itself once the list has been emptied.
        Assert.True(runner.IsDone);
        main.StopSubDirectionTasks(); // on an empty list: nothing
        Assert.Equal(0, main.SubDirectionTaskCount);
    }
}
