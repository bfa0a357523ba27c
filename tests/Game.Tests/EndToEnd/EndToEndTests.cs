/*
 * Checks the game scene as a whole: the run, the camera, the bot, the trace file and what happens
 * when the files in the data folder are broken or replaced. Each test builds a GameHarness with
 * the launch options it needs, steps it for a set time at 60 steps a second, and reads the world,
 * the log or the trace. Tests that need files write them into a TempDir before the harness is
 * built, because the scene loads them as it starts.
 */
using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class EndToEndTests
{
    [Fact]
    public void GirlRunsAlongZAndADragToTheRightSteersHerRightAndLeftSteersLeft()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        var start = g.Girl.Position;
        g.Steps(60);
        var after = g.Girl.Position;
        // She starts in the sad motion set, so at the slow rate: about its speed times rate a second.
        var param = g.Player.m_playerParam!;
        // The expected speed comes from the parameters in use, so tuning them does not break the
        // test. The 60 steps above are one second, and a tenth either way is allowed.
        float perSecond = param.FrontMoveSpeed * param.SlowFrontMoveRate;
        Assert.InRange(after.Z - start.Z, perSecond * 0.9f, perSecond * 1.1f);
        // Exact equality, as nothing has steered her yet.
        Assert.Equal(start.X, after.X);

        // The press has a frame to itself because it only sets where the drag starts.
        g.W.Input.FeedPointer(true, new Vector2(200, 300));
        g.Step();
        // Twenty moves of 4 pixels make 80, or 80/96 of an inch. At the 2.5 units an inch asserted
        // in ControlsEndToEndTests that is about 2.1 units, well over the 1 asked for.
        for (int i = 1; i <= 20; i++)
        {
            g.W.Input.FeedPointer(true, new Vector2(200 + i * 4, 300));
            g.Step();
        }
        float right = g.Girl.Position.X;
        Assert.True(right > after.X + 1f, $"x went from {after.X} to {right}");
        // Goes on from 280, where the last loop ended, so there is no jump. Forty moves make 160
        // pixels, about 4.2 units back to the left, and end at 120, where the pointer is let go.
        for (int i = 1; i <= 40; i++)
        {
            g.W.Input.FeedPointer(true, new Vector2(280 - i * 4, 300));
            g.Step();
        }
        Assert.True(g.Girl.Position.X < right - 2f);
        g.W.Input.FeedPointer(false, new Vector2(120, 300));
        g.Step();
        Assert.True(g.Girl.Position.Z > after.Z);
        Assert.InRange(g.Girl.Position.X, -4.5f, 4.5f);
    }

    [Fact]
    public void CameraFollowsTheGirlFromBehindAndAbove()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        g.Steps(30);
        var cam = g.W.FindFirst<Camera>()!.Node;
        Assert.True(cam.Position.Z < g.Girl.Position.Z);
        Assert.True(cam.Position.Y > g.Girl.Position.Y + 2f);
        // Both vectors have length one, so a product over 0.5 means the camera looks within 60
        // degrees of her running direction.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.UnitZ) > 0.5f);
        // A point one unit above her origin is used, so that her body and not just the ground at
        // her feet is in view.
        var screen = g.W.FindFirst<Camera>()!.WorldToScreenPoint(g.Girl.Position + new Vector3(0, 1, 0));
        Assert.InRange(screen.X, 0f, g.W.Screen.Width);
        Assert.InRange(screen.Y, 0f, g.W.Screen.Height);
    }

    [Fact]
    public void AutoplayTapsTheTitleAndSteersHerAcrossTheLane()
    {
        using var g = GameHarness.GameScene(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play });
        // Both start at the centre line, so -minX and maxX are her furthest reach to the left and
        // to the right, and the larger of the two is tested.
        float minX = 0f, maxX = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            g.Step();
            // Frames before the run are skipped, so only steering during play counts.
            if (g.Player.CurrentState != Player.State.Run) continue;
            minX = Math.Min(minX, g.Girl.Position.X);
            maxX = Math.Max(maxX, g.Girl.Position.X);
        }
        Assert.Equal(Player.State.Run, g.Player.CurrentState);
        Assert.True(g.Girl.Position.Z > 60f);
        // The bot steers for money and gates now, not a fixed weave: it must move her well off the centre line.
        Assert.True(Math.Max(maxX, -minX) > 2f, $"x stayed within {minX}..{maxX}");
        Assert.Contains("Run", g.EventFields("player_state"));
    }

    /// <summary>
    /// Four seconds cover the title and the first part of the run. Her x must be exactly 0, as even
    /// a small steer would leave a trace in it.
    /// </summary>
    [Fact]
    public void IdleAutoplayStartsTheRunButNeverSteers()
    {
        using var g = GameHarness.GameScene(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Idle });
        g.Steps(60 * 4);
        Assert.Equal(Player.State.Run, g.Player.CurrentState);
        Assert.Equal(0f, g.Girl.Position.X);
    }

    [Fact]
    public void TraceFileHoldsTheStateChangesAsJsonLines()
    {
        // Declared before the harness so that it is disposed after it: the folder outlives the
        // world that writes into it.
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "run.trace.jsonl");
        using var g = GameHarness.GameScene(new LaunchOptions { TracePath = path, Autoplay = LaunchOptions.AutoplayMode.Play }, captureTrace: false);
        // The bot taps the title's start button once it has faded in; the run begins after it fades out.
        g.FramesUntil(() => g.Player.CurrentState == Player.State.Run);
        g.Steps(10);
        // The trace is closed before the file is read back, while the harness itself is still
        // alive.
        g.W.Trace.Dispose();
        var lines = File.ReadAllLines(path);
        // The scene is built on frame 1 (the camera rig traces its first view then); the main loop's first Init is on that frame too.
        Assert.StartsWith("{\"frame\":1,", lines[0]);
        Assert.Equal("{\"frame\":1,\"event\":\"main_state\",\"state\":\"Init\"}", lines.First(l => l.Contains("\"event\":\"main_state\"")));
        Assert.Contains(lines, l => l.Contains("\"event\":\"player_state\",\"state\":\"Run\""));
        // Parse throws on bad JSON, so every line has to be a complete document by itself.
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void BrokenObjectTableKeepsTheLoopLoadingAndReportsTheFile()
    {
        using var dir = new TempDir();
        // The text breaks off inside the first element, which is why the card below names row 1.
        dir.Write("DataTable/StageDataTable.json", "{\"Elements\": [ {\"Id\": 1, ");
        using var g = GameHarness.GameScene(new LaunchOptions { DataDir = dir.Path });
        // Two seconds in LoadWait also show that the fault is reported once and not again on every
        // frame, since the log and the trace hold a single error each.
        g.Steps(120);
        Assert.Equal(GameMain.GameState.LoadWait, g.Main.CurrentState);
        var error = Assert.Single(g.Log, l => l.StartsWith("Error:"));
        Assert.Contains(Path.Combine(dir.Path, "DataTable", "StageDataTable.json"), error);
        // The card in the middle of the window says it (in words); the error strip is taken off.
        var card = DataFaultPanel.Of(g.W)!.Shown!;
        Assert.Equal(Path.Combine(dir.Path, "DataTable", "StageDataTable.json"), card.File);
        Assert.Equal(1, card.Row);
        Assert.Null(g.W.Log.LastError);
        Assert.Single(g.EventFields("error", "message"));
    }

    /// <summary>
    /// Unlike the object table, this one is not needed to start: the run begins, the stage count
    /// stays at 5 and no exit is asked for.
    /// </summary>
    [Fact]
    public void BrokenStageParameterTableIsReportedAndPlayGoesOn()
    {
        using var dir = new TempDir();
        dir.Write("DataTable/StageParamTable.json", "not json at all");
        using var g = GameHarness.GameScene(new LaunchOptions { DataDir = dir.Path });
        g.StartRun();
        Assert.Contains(g.Log, l => l.StartsWith("Error:") && l.Contains("StageParamTable"));
        Assert.Single(g.EventFields("error", "message"));
        Assert.Equal(5, GameParam.Instance!.StageMax);
        Assert.False(GameContent.TryGetExitRequest(g.W, out _, out _));
    }

    /// <summary>
    /// With one stage in the table, 1 is in range while 2 and 9 are beyond it. Stage 2 is the
    /// telling case: it would pass against the scene's own count of 5, so the check must wait for
    /// the loaded table.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void StageBeyondTheLastAsksForExit2OnceTheTableHasLoaded(int stage, bool exits)
    {
        // A one-stage course, so the last stage the table gives differs from the scene's default.
        using var dir = new TempDir();
        dir.Write("DataTable/StageParamTable.json", """{"Elements":[{"StageId":1}]}""");
        dir.Write("DataTable/StageDataTable.json", """{"Elements":[{"Id":1,"StageId":1,"ObjectType":1,"Timing":5}]}""");
        using var g = GameHarness.GameScene(new LaunchOptions { Stage = stage, DataDir = dir.Path });
        g.Steps(5);
        // The number asked for is kept as it is and not pulled back into range, so the message can
        // name it.
        Assert.Equal(stage, GameParam.Instance!.CurrentStage);
        Assert.Equal(exits, GameContent.TryGetExitRequest(g.W, out int code, out string? message));
        if (exits)
        {
            Assert.Equal(2, code);
            Assert.Contains($"--stage {stage}", message);
            Assert.Contains("1 to 1", message);
        }
        else Assert.Equal(1, GameParam.Instance!.StageMax);
    }

    [Fact]
    public void DataFolderParametersReplaceTheConstructionValues()
    {
        using var dir = new TempDir();
        // The key is the name of the field it replaces. The second key matches nothing and must
        // not stop the first from being applied.
        dir.Write("Params/PlayerParam.json", """{"m_frontMoveSpeed": 10, "unknown": 1}""");
        using var g = GameHarness.GameScene(new LaunchOptions { DataDir = dir.Path, SaveDir = dir.Path });
        g.StartRun();
        float z = g.Girl.Position.Z;
        g.Steps(60);
        // One second at a speed of 10 gives about 10 units.
        Assert.InRange(g.Girl.Position.Z - z, 9f, 11f);
        Assert.Equal(dir.Path, g.W.Files.PersistentDataPath);
    }

    [Fact]
    public void SceneHoldsTheNamedLayersAndThePosePivots()
    {
        using var g = GameHarness.GameScene();
        // The scene is built on the first frame, so nothing can be found before this step.
        g.Step();
        // Zero does not count as found, so each name needs a layer of its own above it.
        Assert.True(g.W.Layers.NameToLayer("Player") > 0);
        Assert.True(g.W.Layers.NameToLayer("Money") > 0);
        foreach (var pivot in new[] { "Hips", "Spine", "Head", "Hair", "ArmL", "ArmR", "LegL", "LegR" })
            Assert.NotNull(g.Girl.FindDeep(pivot));
        Assert.NotNull(g.Girl.GetComponent<RigidBody>());
        Assert.NotNull(g.Girl.GetComponent<Volume>());
        Assert.NotNull(g.W.FindFirst<DirectionalLight>());
        Assert.NotNull(SoundSE.Instance);
        // A missing asset or a failed setup would show here even if all the objects above exist.
        Assert.DoesNotContain(g.Log, l => l.StartsWith("Error") || l.StartsWith("Warning"));
    }
}
