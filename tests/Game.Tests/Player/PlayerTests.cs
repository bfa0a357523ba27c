/*
 * Drives a Player through a small world, one fixed tick at a time, and checks its state, position,
 * log and trace after chosen frames. Make builds the world and leaves the girl in Wait or in Run;
 * a test then feeds pointer or key input, calls the player directly, and steps. Input has to be
 * fed before the step that should see it. Expected positions are often summed frame by frame, as
 * the player's own float sums are, so some comparisons can be exact. Private player and goal
 * fields are reached by name through Fields.
 */
using System.Collections;
using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Player;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

/// <summary>Samples the input at the start of the frame's ticks, as the main loop does.</summary>
public sealed class InputDriver : Component
{
    /// <summary>
    /// Null between AddComponent and the assignment in Make; an update in that time does nothing.
    /// </summary>
    public GameInput? Input;
    protected override void OnUpdate() => Input?.InputUpdate();
}

/// <summary>
/// Records one entry per call, so a test can tell a single hit from a repeated one. The fixed
/// ToString text is what the player's hit log line is compared with.
/// </summary>
public sealed class HitProbe : Component, IHitObject
{
    public List<Player> Hits = new();
    public void OnHitAction(Player player) => Hits.Add(player);
    public override string ToString() => "HitProbe";
}

public class PlayerTests
{
    /// <summary>
    /// Forward units per second expected of a running girl: 20 / 60, a third of a unit per frame.
    /// </summary>
    private const float SPEED = 20f;

    private sealed class Rig
    {
        public World W = null!;
        public Player Player = null!;
        public GameInput Input = null!;
        public Node Girl = null!;
        public List<string> Log = null!;
    }

    /// <summary>
    /// Builds the rig and steps it past Init, so the girl stands in Wait when startRun is false.
    /// With startRun the extra step uses up the frame in which Wait sees the start: the state is
    /// then Run, but she is still at her start position, and the next step is the first that moves
    /// her. The width decides how far she can steer: width / 2 - 0.5 to either side, 4.5 for the
    /// default 10.
    /// </summary>
    private static Rig Make(Vector3 start = default, float width = 10f, bool startRun = true)
    {
        var r = new Rig { W = new World() };
        var w = r.W;
        w.Layers.Define(GameDefine.LAYER_PLAYER);
        // Capture starts before the player exists, because tests look for the trace line of its
        // first state, Init.
        w.Trace.Capture();
        r.Log = w.CaptureLog();
        r.Input = new GameInput(w.Input, w.Screen, w.Settings) { IsActive = true };
        w.CreateNode("Input").AddComponent<InputDriver>().Input = r.Input;
        var stageParam = new StageParam();
        stageParam.SetStageWidth(width);
        r.Girl = w.CreateNode("Girl");
        r.Girl.LocalPosition = start;
        // Gives the layer test a descendant to look at, since the layer must reach more than the
        // root node.
        w.CreateNode("Child", r.Girl);
        r.Girl.AddComponent<RigidBody>();
        var v = r.Girl.AddComponent<Volume>();
        v.IsTrigger = true;
        v.Center = new Vector3(0, 1, 0);
        r.Player = r.Girl.AddComponent<Player>();
        // The model, parameters and stage are filled in by hand before Initialize and before the
        // first step runs the player.
        r.Player.m_modelNode = r.Girl;
        r.Player.m_playerParam = new PlayerParam();
        r.Player.m_stageParam = stageParam;
        var camera = Strut.Content.Rig.CameraRigBuilder.Build(w);
        r.Player.Initialize(r.Input, camera);
        w.Steps(1); // Init
        w.Steps(1); // Wait
        if (startRun)
        {
            r.Player.SetGameStart();
            w.Steps(1); // Wait sees the start; Run runs from the next frame
        }
        return r;
    }

    /// <summary>
    /// Moves the pointer in equal parts, one per frame, after the press frame: from 100 to 196 in 4
    /// frames it goes to 124, 148, 172 and 196. It takes frames + 1 steps and feeds no release, so
    /// the pointer is still down on return. Frames must be at least 1 for any movement.
    /// </summary>
    private static void Drag(Rig r, float fromX, float toX, int frames)
    {
        r.W.Input.FeedPointer(true, new Vector2(fromX, 200f));
        r.W.Steps(1); // press frame: no drag
        for (int i = 1; i <= frames; i++)
        {
            r.W.Input.FeedPointer(true, new Vector2(fromX + (toX - fromX) * i / frames, 200f));
            r.W.Steps(1);
        }
    }

    [Fact]
    public void InitializePutsTheWholeGirlOnThePlayerLayerAndStartsInInit()
    {
        var r = Make(startRun: false);
        int layer = r.W.Layers.NameToLayer("Player");
        Assert.Equal(layer, r.Girl.Layer);
        Assert.Equal(layer, r.Girl.Find("Child")!.Layer);
        Assert.Equal(Player.State.Wait, r.Player.CurrentState);
        Assert.Contains(r.W.Trace.Captured!, l => l.Contains("\"event\":\"player_state\",\"state\":\"Init\""));
    }

    /// <summary>
    /// The expected z is summed in the same order as the movement, which lets each frame be
    /// compared exactly. The closing check, 90 frames at 20 units a second or 30 units, guards
    /// against both sums drifting alike and so has a tolerance.
    /// </summary>
    [Fact]
    public void RunMovesForwardAtRateTimesSpeedWithoutDrag()
    {
        var r = Make(new Vector3(1f, 0.25f, 3f));
        Assert.Equal(Player.State.Run, r.Player.CurrentState);
        float z = 3f;
        for (int i = 0; i < 90; i++)
        {
            r.W.Steps(1);
            z += TestWorlds.DT * (1f * SPEED);
            Assert.Equal(new Vector3(1f, 0.25f, z), r.Girl.LocalPosition);
        }
        Assert.Equal(3f + 1.5f * SPEED, r.Girl.LocalPosition.Z, 3);
    }

    [Fact]
    public void WaitStandsStillUntilTheRunIsStarted()
    {
        var r = Make(new Vector3(0, 0, 5f), startRun: false);
        r.W.Steps(30);
        Assert.Equal(new Vector3(0, 0, 5f), r.Girl.LocalPosition);
        Assert.Equal(Player.State.Wait, r.Player.CurrentState);
    }

    [Fact]
    public void DragRightSteersRightByInchesTimesSlideSpeed()
    {
        var r = Make();
        // 96 px at 96 dpi over 4 frames: one inch in total, 150 units per second per inch per frame.
        Drag(r, 100f, 196f, 4);
        // Each frame brings 24 px, a quarter inch, which is 37.5 units a second or 0.625 units;
        // four frames give 2.5, well inside the edge at 4.5, so no clamp hides a wrong rate.
        float expected = 0f;
        for (int i = 0; i < 4; i++) expected += TestWorlds.DT * (0.25f * 150f);
        Assert.Equal(expected, r.Girl.LocalPosition.X, 5);
        Assert.True(r.Girl.LocalPosition.X > 0f);

        float x = r.Girl.LocalPosition.X;
        r.W.Steps(5); // finger held still
        Assert.Equal(x, r.Girl.LocalPosition.X);
    }

    /// <summary>
    /// The edge is width / 2 - 0.5: 4.5 for 10 and 1.5 for 4. A third of 5000 px is about 17
    /// inches, or 43 units in a single frame, so the first moving frame already overshoots and must
    /// be clamped.
    /// </summary>
    [Theory]
    [InlineData(10f, 5000f, 4.5f)]
    [InlineData(10f, -5000f, -4.5f)]
    [InlineData(4f, 5000f, 1.5f)]
    [InlineData(4f, -5000f, -1.5f)]
    public void DragPastAnEdgeStopsHalfAUnitInsideIt(float width, float pixels, float edge)
    {
        var r = Make(width: width);
        Drag(r, 270f, 270f + pixels, 3);
        Assert.Equal(edge, r.Girl.LocalPosition.X);
        Drag(r, 270f, 270f + pixels, 3);
        Assert.Equal(edge, r.Girl.LocalPosition.X);
    }

    /// <summary>
    /// Opposite keys cancel, even across the two key pairs, as A with Right shows. One key moves
    /// her 15 / 60 = 0.25 units a frame, so ten frames reach 2.5 and stay clear of the edge.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.Right }, 1f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f)]
    [InlineData(new[] { Key.A, Key.Right }, 0f)]
    public void HeldKeysSteerAtTheKeyboardSpeed(Key[] keys, float axis)
    {
        var r = Make();
        float keyboard = r.Player.m_playerParam!.KeyboardSlideSpeed;
        Assert.Equal(15f, keyboard);
        float expected = 0f;
        for (int i = 0; i < 10; i++)
        {
            foreach (var k in keys) r.W.Input.FeedKey(k, true);
            r.W.Steps(1);
            expected += GameTime.FIXED_DELTA * (axis * keyboard);
            Assert.Equal(expected, r.Girl.LocalPosition.X, 5);
        }
    }

    /// <summary>
    /// The road is 9 units between the edges, which at 15 units a second takes 0.6 s or about 36
    /// frames. The loop ends because the clamp lets her reach 4.5 exactly; a narrower limit would
    /// leave it running.
    /// </summary>
    [Fact]
    public void CrossingTheRoadOnTheKeysTakesAboutSixTenthsOfASecond()
    {
        var r = Make(new Vector3(-4.5f, 0f, 0f));
        int frames = 0;
        while (r.Girl.LocalPosition.X < 4.5f)
        {
            r.W.Input.FeedKey(Key.Right, true);
            r.W.Steps(1);
            frames++;
        }
        Assert.InRange(frames * GameTime.FIXED_DELTA, 0.55f, 0.65f);
    }

    [Fact]
    public void TheDragAndTheKeysAddUpAndTheEdgeClampsTheSum()
    {
        var r = Make();
        // One frame: 96 px at 96 dpi (one inch) to the right, and Left held.
        r.W.Input.FeedPointer(true, new Vector2(100f, 200f));
        r.W.Steps(1);
        r.W.Input.FeedPointer(true, new Vector2(196f, 200f));
        r.W.Input.FeedKey(Key.Left, true);
        r.W.Steps(1);
        // The two speeds are summed before the move: (150 - 15) / 60 = 2.25 units to the right.
        Assert.Equal(GameTime.FIXED_DELTA * (1f * 150f - 15f), r.Girl.LocalPosition.X, 5);

        // 200 frames of 0.25 units would carry her 50 units to the left, so the edge has to stop
        // her.
        for (int i = 0; i < 200; i++) { r.W.Input.FeedKey(Key.Left, true); r.W.Steps(1); }
        Assert.Equal(-4.5f, r.Girl.LocalPosition.X);
    }

    /// <summary>
    /// Sets the gate flag and its timer directly instead of building a gate. For 60 frames z must
    /// not change while the drag still adds to x; in the 61st the pause runs out, the flag is
    /// cleared and she moves forward in that same frame.
    /// </summary>
    [Fact]
    public void PostGatePauseHoldsTheGirlForASecondButLetsHerSteer()
    {
        var r = Make();
        r.W.Steps(2);
        Fields.Set(r.Player, "m_isPassedGate", true);
        Fields.Set(r.Player, "m_elapsedTime", 0f);
        float z = r.Girl.LocalPosition.Z;
        int frames = 61; // the float sum of 60 frames falls just short of 1 s
        r.W.Input.FeedPointer(true, new Vector2(100f, 100f));
        for (int i = 1; i < frames; i++)
        {
            r.W.Input.FeedPointer(true, new Vector2(100f + i * 2f, 100f));
            r.W.Steps(1);
            Assert.Equal(z, r.Girl.LocalPosition.Z);
        }
        Assert.True(r.Girl.LocalPosition.X > 0f);
        r.W.Steps(1);
        Assert.Equal(z + TestWorlds.DT * SPEED, r.Girl.LocalPosition.Z);
        Assert.False(Fields.Get<bool>(r.Player, "m_isPassedGate"));
    }

    /// <summary>
    /// Builds a goal whose private start point is set by name, since no scene loader fills it here.
    /// The point's position is given in world space.
    /// </summary>
    private static (Goal goal, Node point) MakeGoal(World w, Vector3 pointPosition)
    {
        var goalNode = w.CreateNode("Goal");
        var goal = goalNode.AddComponent<Goal>();
        var point = w.CreateNode("GirlStartPoint", goalNode);
        point.Position = pointPosition;
        Fields.Set(goal, "m_girlStartPoint", point);
        return (goal, point);
    }

    /// <summary>
    /// The arrival flag is set inside the call, but the state changes only in the next step, after
    /// one more run move. The walk is a straight line from where that move left her: after 30
    /// frames she is half way to z = 40. The 61st frame lands exactly on the point, because 60
    /// float steps sum to just under a second.
    /// </summary>
    [Fact]
    public void GoalWalkTakesOneSecondAndEndsOnTheStartPoint()
    {
        var r = Make();
        r.W.Steps(10);
        var (goal, point) = MakeGoal(r.W, new Vector3(2f, 0.5f, 40f));
        r.Player.OnHitGoalArrivalAreaAction(goal);
        Assert.True(r.Player.IsGoalArraival);
        float zBefore = r.Girl.LocalPosition.Z;
        r.W.Steps(1); // the run still moves this frame, then notices the arrival
        Assert.Equal(Player.State.Goal, r.Player.CurrentState);
        var keep = r.Girl.Position;
        Assert.Equal(zBefore + TestWorlds.DT * SPEED, keep.Z);

        int walk = 61;
        for (int i = 1; i < walk; i++)
        {
            r.W.Steps(1);
            Assert.Equal(Player.State.Goal, r.Player.CurrentState);
            float t = Math.Min(1f, i * TestWorlds.DT);
            Assert.Equal(keep.Z + (40f - keep.Z) * t, r.Girl.Position.Z, 3);
        }
        r.W.Steps(1);
        Assert.True(r.Player.IsGoalFinished());
        Assert.Equal(point.Position, r.Girl.Position);
        r.W.Steps(30);
        Assert.Equal(point.Position, r.Girl.Position);
        Assert.Equal(Player.State.GoalWait, r.Player.CurrentState);
    }

    /// <summary>
    /// The arrival must be dropped, not kept for later: once started she stays in Run instead of
    /// turning to Goal.
    /// </summary>
    [Fact]
    public void GoalArrivalBeforeTheStartIsIgnored()
    {
        var r = Make(startRun: false);
        var (goal, _) = MakeGoal(r.W, new Vector3(0, 0, 10));
        r.Player.OnHitGoalArrivalAreaAction(goal);
        Assert.False(r.Player.IsGoalArraival);
        r.Player.SetGameStart();
        r.W.Steps(5);
        Assert.Equal(Player.State.Run, r.Player.CurrentState);
    }

    /// <summary>
    /// Position and state are restored inside ResetProcess, without a step. The next tick leads
    /// from Init to Wait, and the start flag is down, so a new SetGameStart is needed to run again.
    /// </summary>
    [Fact]
    public void ResetDuringTheRunPutsHerBackAtOnceAndInitsNextTick()
    {
        var r = Make(new Vector3(0.5f, 0f, 2f));
        Drag(r, 100f, 200f, 3);
        r.W.Steps(10);
        Assert.NotEqual(new Vector3(0.5f, 0f, 2f), r.Girl.LocalPosition);
        r.Player.ResetProcess();
        Assert.Equal(new Vector3(0.5f, 0f, 2f), r.Girl.LocalPosition);
        Assert.Equal(Player.State.Init, r.Player.CurrentState);
        r.W.Steps(1);
        Assert.Equal(Player.State.Wait, r.Player.CurrentState);
        Assert.False(r.Player.IsGameStart);
    }

    [Fact]
    public void PlayerStateChangesAreTracedInOrder()
    {
        var r = Make();
        var (goal, _) = MakeGoal(r.W, new Vector3(0, 0, 10));
        r.W.Steps(2);
        r.Player.OnHitGoalArrivalAreaAction(goal);
        // One frame to notice the arrival and 61 to walk fit into 80, which leaves time for
        // GoalWait to be entered.
        r.W.Steps(80);
        // Cuts the state out of the raw JSON line: what follows the state key is Init"} and the
        // trim removes the quote and brace.
        var states = r.W.Trace.Captured!.Where(l => l.Contains("player_state"))
            .Select(l => l.Split("\"state\":\"")[1].TrimEnd('"', '}')).ToArray();
        Assert.Equal(new[] { "Init", "Wait", "Run", "Goal", "GoalWait" }, states);
    }

    private sealed class Completion { public int Count; public int Frame; }

    /// <summary>
    /// For a delay and a move of 0.5 s each, started at frame S, the first move is at S + 30, the
    /// arrival at S + 59 and the callback at S + 60. A move of 1 s needs 61 frames, since the float
    /// sum of 60 falls short. The player is left in Wait so that no run moves her meanwhile.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 30, 30)]
    [InlineData(0f, 0.5f, 0, 30)]
    [InlineData(0.25f, 1f, 15, 61)]
    public void MovePositionAsyncWaitsMovesAndCompletesOneFrameAfterArriving(float delay, float time, int delayFrames, int moveFrames)
    {
        var r = Make(startRun: false);
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(4, 0, 8);
        // A place off the path, so that any move made during the delay shows.
        r.Girl.Position = new Vector3(9, 9, 9);
        var done = new Completion();
        var task = r.Player.StartTask(r.Player.MovePositionAsync(from, to, time, delay, () => { done.Count++; done.Frame = r.W.Time.FrameCount; }));
        int startFrame = r.W.Time.FrameCount;

        // The start step counts the delay already (frame task semantics: it runs at once).
        int firstMove = startFrame + delayFrames;
        int arrive = firstMove + moveFrames - 1;

        while (r.W.Time.FrameCount < arrive + 1)
        {
            r.W.Steps(1);
            int f = r.W.Time.FrameCount;
            if (f < firstMove) Assert.Equal(new Vector3(9, 9, 9), r.Girl.Position);
            else if (f < arrive) Assert.True(r.Girl.Position.Z > 0f && r.Girl.Position.Z < 8f, $"frame {f}: {r.Girl.Position}");
            else if (f == arrive) Assert.Equal(to, r.Girl.Position);
            if (f <= arrive) Assert.False(task.IsDone);
        }
        Assert.True(task.IsDone);
        Assert.Equal(1, done.Count);
        Assert.Equal(arrive + 1, done.Frame);
        Assert.Equal(to, r.Girl.Position);
    }

    [Fact]
    public void MovePositionAsyncWithZeroTimeLandsAtTheFirstMoveStepAndEndsOnTheNext()
    {
        var r = Make(startRun: false);
        var to = new Vector3(1, 2, 3);
        int calls = 0;
        var task = r.Player.StartTask(r.Player.MovePositionAsync(Vector3.Zero, to, 0f, 0f, () => calls++));
        Assert.Equal(to, r.Girl.Position); // the first step runs at start
        Assert.False(task.IsDone);
        r.W.Steps(1);
        Assert.True(task.IsDone);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// With time stopped, both the elapsed time and the duration are zero, and a plain division
    /// would give NaN; the position must still be the end point.
    /// </summary>
    [Fact]
    public void MovePositionAsyncWithZeroTimeWhilePausedNeverGoesToNan()
    {
        var r = Make(startRun: false);
        r.W.Time.TimeScale = 0f;
        r.W.Steps(1);
        var to = new Vector3(1, 2, 3);
        r.Player.StartTask(r.Player.MovePositionAsync(Vector3.Zero, to, 0f, 0f, null));
        r.W.Steps(2);
        Assert.Equal(to, r.Girl.Position);
    }

    /// <summary>
    /// The touched volume sits on a child while the probe is on its parent, so the player has to
    /// search upwards. The plain node has no hit object anywhere: it adds a log line with an empty
    /// name and no hit. The nodes are at height 1, where the girl's own volume is centred.
    /// </summary>
    [Fact]
    public void TriggerEntryReachesTheHitObjectOfTheTouchedNodeOrItsAncestor()
    {
        var r = Make(startRun: false);
        var parent = r.W.CreateNode("Pickup");
        parent.LocalPosition = new Vector3(0, 1, 0);
        var probe = parent.AddComponent<HitProbe>();
        var child = r.W.CreateNode("Area", parent);
        child.AddComponent<Volume>().IsTrigger = true;
        var plain = r.W.CreateNode("Plain");
        plain.LocalPosition = new Vector3(0, 1, 0);
        plain.AddComponent<Volume>().IsTrigger = true;
        r.W.Steps(1);
        Assert.Equal(new[] { r.Player }, probe.Hits);
        Assert.Contains("Info: HitObject = HitProbe", r.Log);
        Assert.Contains("Info: HitObject = ", r.Log);
    }
}
