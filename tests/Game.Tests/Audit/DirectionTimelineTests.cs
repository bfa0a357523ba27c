using System.Numerics;
using Strut.Engine;
using Strut.Game.Tests.Spine;
using Xunit;

namespace Strut.Game.Tests.Audit;

/// <summary>
/// The two goal endings in the real game scene, frame by frame: what switches when, counted with
/// the same float sums the sequences use. Frame 0 is the frame on which the ending's state
/// function first runs (the frame after the judgement).
/// </summary>
public class DirectionTimelineTests
{
    private sealed record Snapshot(VirtualCameraType View, Quaternion GirlRotation, Vector3 MalePosition,
        ResultActScreen.ActState Act, int Sounds, string? LastSound);

    private static int Frames(float seconds, bool strict = false) => SpineWorlds.FramesToAccumulate(seconds, strict);

    /// <summary>Starts a run, dresses her as given, makes her arrive at the real goal and records every frame of the ending.</summary>
    private static (GamePlay Play, List<Snapshot> Timeline) PlayEnding(bool dressed, int frames)
    {
        var p = new GamePlay();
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
            p.Frame();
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
    public void Failure_waits_a_quarter_second_runs_him_off_then_turns_her_and_opens_the_result()
    {
        int wait = Frames(0.25f, strict: true);
        int run = Frames(1.0f);
        int turn = Frames(1.18f, strict: true);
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
    public void Success_walks_both_then_turns_her_then_opens_the_result_once_and_keeps_the_dolly_moving()
    {
        int girlWalk = Frames(1.0f);
        int maleDelay = Frames(0.5f);
        int maleWalk = Frames(0.5f);
        int turn = Frames(0.5f, strict: true);
        int open = Frames(0.5f);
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
        p.Frames(60);
        Assert.InRange(dolly.PathPosition - before, 0.1f - 1e-4f, 0.1f + 1e-4f);
    }
    [Fact]
    public void Retry_while_the_success_walks_run_stops_them_and_nothing_of_the_ending_runs_afterwards()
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
        p.Frames(Frames(1.0f) + Frames(0.5f, strict: true) + Frames(0.5f) + 10);
        Assert.Equal(start, p.Girl.Position);
        Assert.NotEqual(VirtualCameraType.GoalSuccess2, p.Main.m_gameCamera!.CurrentCameraType);
        Assert.Equal(ResultActScreen.ActState.none, p.Main.m_resultUI.CurrentActState);
        var later = p.W.Trace.Captured!.Where(l => l.Contains("\"event\":\"sound\"")).Skip(sounds);
        Assert.DoesNotContain(later, l => l.Contains("\"key\":\"Clear\""));
    }
}
