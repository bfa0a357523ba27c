using System.Numerics;
using Strut.Engine;
using Xunit;

namespace Strut.Game.Tests.Flow;

/// <summary>
/// The two goal endings in the real game scene, frame by frame: what switches when, counted with
/// the same float sums the sequences use. Frame 0 is the frame on which the ending's state
/// function first runs (the frame after the judgement).
/// </summary>
public class DirectionTimelineTests
{
    private sealed record Snapshot(VirtualCameraType View, Quaternion GirlRotation, Vector3 MalePosition,
        ResultActScreen.ActState Act, int Sounds, string? LastSound);

    // Frames of 1/60 s until the float sum of the frame times reaches a length (or, "passed",
    // goes beyond it): sixty frames sum to a little under one second.
    private const int QUARTER_PASSED = 16;
    private const int HALF_SECOND = 30;
    private const int HALF_PASSED = 30;
    private const int ONE_SECOND = 61;
    private const int TURN_PASSED = 71; // 1.18 s

    /// <summary>Starts a run, dresses her as given, makes her arrive at the real goal and records every frame of the ending.</summary>
    private static (GameHarness Play, List<Snapshot> Timeline) PlayEnding(bool dressed, int frames)
    {
        using var p = GameHarness.GameScene();
        p.StartRun();
        if (dressed)
        {
            p.Player.SetEvoLevelAndChangeCostume(CostumeParts.Shirts, GameDefine.EVO_LEVEL_MAX);
            p.Player.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, GameDefine.EVO_LEVEL_MAX);
        }
        var goal = p.Main.m_stage!.Goal!;
        p.Player.OnHitGoalArrivalAreaAction(goal);
        var ending = dressed ? GameMain.GameState.Success : GameMain.GameState.Failed;
        p.FramesUntil(() => p.Main.CurrentState == ending);

        var camera = p.Main.m_gameCamera!;
        var result = p.Main.m_resultUI!;
        var male = goal.MaleController!;
        var timeline = new List<Snapshot>(frames);
        for (int i = 0; i < frames; i++)
        {
            p.Step();
            var sounds = p.W.Trace.Captured!.Where(l => l.Contains("\"event\":\"sound\"")).ToList();
            string? last = sounds.Count > 0 ? sounds[^1].Split("\"key\":\"")[1].Split('"')[0] : null;
            timeline.Add(new Snapshot(camera.CurrentCameraType, p.Girl.LocalRotation, male.GetPosition(),
                result.CurrentActState, sounds.Count, last));
        }
        return (p, timeline);
    }

    private static int FirstFrame(List<Snapshot> timeline, Func<Snapshot, bool> condition)
    {
        for (int i = 0; i < timeline.Count; i++)
            if (condition(timeline[i])) return i;
        return -1;
    }

    [Fact]
    public void FailureWaitsAQuarterSecondRunsHimOffThenTurnsHerAndOpensTheResult()
    {
        int wait = QUARTER_PASSED;
        int run = ONE_SECOND;
        int turn = TURN_PASSED;
        var (p, t) = PlayEnding(dressed: false, frames: wait + run + turn + 10);

        Assert.Equal("MaleFailedRun", t[0].LastSound);

        // The wait loop adds a frame's time, then suspends; it ends on the frame after more than 0.25 s.
        int view = FirstFrame(t, s => s.View == VirtualCameraType.GoalFailed);
        Assert.Equal(wait, view);
        // His run starts on that frame and lasts until its rate reaches 1.
        Assert.Equal(t[0].MalePosition, t[view - 1].MalePosition);
        Assert.NotEqual(t[view - 1].MalePosition, t[view].MalePosition);

        // She starts turning only on the frame his run has ended (one frame after he arrived).
        int turning = FirstFrame(t, s => s.GirlRotation != t[0].GirlRotation);
        Assert.Equal(view + run, turning);
        Assert.Equal(t[turning - 1].MalePosition, t[turning].MalePosition);

        // The result and "Miss" come on the frame the turn loop ends; the last rotation is the full half turn.
        int result = FirstFrame(t, s => s.Act != ResultActScreen.ActState.none);
        Assert.Equal(turning + turn, result);
        Assert.Equal(ResultActScreen.ActState.Failed_Init, t[result].Act);
        Assert.Equal("Miss", t[result].LastSound);
        Assert.Equal(t[result - 1].Sounds + 1, t[result].Sounds);
        var half = MathEx.Euler(0f, 180f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(half, t[result].GirlRotation)) > 0.99999f);
    }

    [Fact]
    public void SuccessWalksBothThenTurnsHerThenOpensTheResultOnceAndKeepsTheDollyMoving()
    {
        int girlWalk = ONE_SECOND;
        int maleDelay = HALF_SECOND;
        int maleWalk = HALF_SECOND;
        int turn = HALF_PASSED;
        int open = HALF_SECOND;
        int walks = Math.Max(girlWalk, maleDelay + maleWalk);
        var (p, t) = PlayEnding(dressed: true, frames: walks + turn + open + 40);

        Assert.Equal(VirtualCameraType.GoalSuccess1, t[0].View);

        // The male waits out his delay, then moves on the next step.
        int maleMoves = FirstFrame(t, s => s.MalePosition != t[0].MalePosition);
        Assert.Equal(maleDelay, maleMoves);

        // The overlook view and the turn start on the frame the last walk has ended.
        int overlook = FirstFrame(t, s => s.View == VirtualCameraType.GoalSuccess2);
        Assert.Equal(walks, overlook);
        int turning = FirstFrame(t, s => s.GirlRotation != t[0].GirlRotation);
        Assert.Equal(overlook, turning);

        // The result opens on the first frame whose time since the happy animations reaches 0.5 s, once.
        int result = FirstFrame(t, s => s.Act != ResultActScreen.ActState.none);
        Assert.Equal(overlook + turn + open - 1, result);
        Assert.Equal(ResultActScreen.ActState.Clear_Init, t[result].Act);
        Assert.Equal("Clear", t[result].LastSound);
        Assert.Single(p.W.Trace.Captured!, l => l.Contains("\"event\":\"sound\"") && l.Contains("\"key\":\"Clear\""));

        // The dolly keeps moving at 0.1 path positions per second.
        var dolly = p.Main.m_gameCamera!.GetVirtualCamera(VirtualCameraType.GoalSuccess2)!.Dolly!;
        float before = dolly.PathPosition;
        p.Steps(60);
        Assert.InRange(dolly.PathPosition - before, 0.1f - 1e-4f, 0.1f + 1e-4f);
    }
    [Fact]
    public void RetryWhileTheSuccessWalksRunStopsThemAndNothingOfTheEndingRunsAfterwards()
    {
        var (p, t) = PlayEnding(dressed: true, frames: 10);
        Assert.Equal(VirtualCameraType.GoalSuccess1, t[^1].View);
        Assert.Equal(2, p.Main.SubDirectionTaskCount);

        p.Main.m_resultUI!.OnRetryEvent.Invoke();
        p.FramesUntil(() => p.Main.CurrentState == GameMain.GameState.LoadWait);
        Assert.Equal(0, p.Main.SubDirectionTaskCount);
        var start = p.Girl.Position;
        int sounds = p.W.Trace.Captured!.Count(l => l.Contains("\"event\":\"sound\""));

        // Long past the point where the walks would have ended and the result opened.
        p.Steps(ONE_SECOND + HALF_PASSED + HALF_SECOND + 10);
        Assert.Equal(start, p.Girl.Position);
        Assert.NotEqual(VirtualCameraType.GoalSuccess2, p.Main.m_gameCamera!.CurrentCameraType);
        Assert.Equal(ResultActScreen.ActState.none, p.Main.m_resultUI.CurrentActState);
        var later = p.W.Trace.Captured!.Where(l => l.Contains("\"event\":\"sound\"")).Skip(sounds);
        Assert.DoesNotContain(later, l => l.Contains("\"key\":\"Clear\""));
    }
}
