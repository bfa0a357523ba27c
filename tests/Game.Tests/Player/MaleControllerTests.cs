/*
 * Checks the male character's timed moves and turns, his animation requests and his placement.
 * Setup builds him in a scene with a Runner, whose StartTask drives the routines as frames are
 * stepped. A routine's first run happens inside StartTask itself, so frame counts here are one
 * lower than the run numbers. DelayFrames and MoveFrames predict the length of each phase by
 * adding up DT as floats, because a division could be a frame off.
 */
using System.Collections;
using System.Numerics;
using Strut.Content.Characters;
using Strut.Engine;

namespace Strut.Game.Tests.Player;

public class MaleControllerTests
{
    private const float DT = TestWorlds.DT;

    /// <summary>A component that starts routines for the tests.</summary>
    private sealed class Runner : Component { }

    /// <summary>
    /// He and the runner are created inside the scene callback and handed out through locals; the
    /// one step afterwards lets the scene run a frame before a test uses them.
    /// </summary>
    private static (World w, MaleController male, Runner runner) Setup()
    {
        MaleController? male = null;
        Runner? runner = null;
        var w = TestWorlds.WithScene(world =>
        {
            var goal = world.CreateNode("Goal");
            male = MaleBuilder.Build(world, goal);
            runner = world.CreateNode("Runner").AddComponent<Runner>();
        });
        w.Steps(1);
        return (w, male!, runner!);
    }

    /// <summary>Frames the delay phase adds before it ends, by the same float sums as the task.</summary>
    private static int DelayFrames(float delay)
    {
        float e = 0f; int n = 0;
        while (e < delay) { e += DT; n++; }
        return n;
    }

    /// <summary>
    /// The loop runs at least once because rate starts at 0, so a move of zero time still takes one
    /// frame.
    /// </summary>
    private static int MoveFrames(float time)
    {
        float e = 0f, rate = 0f; int n = 0;
        while (rate < 1f) { e += DT; rate = time > 0f ? e / time : 1f; n++; }
        return n;
    }

    [Theory]
    [InlineData(-3.3f, 7.1f, 0.5f)]
    [InlineData(1.7f, -2.9f, 1f)]
    [InlineData(3.7f, 0.9f, 0.3f)]
    public void AWalkEndsExactlyOnItsEndPointWhereTheFloatSumWouldMissIt(float from, float to, float time)
    {
        var (w, male, runner) = Setup();
        var start = new Vector3(from, 0f, from);
        var end = new Vector3(to, 0f, to);
        Assert.NotEqual(end, start + (end - start) * 1f); // the case is real: the plain sum misses the end
        var task = runner.StartTask(male.MovePositionAsync(start, end, time, 0f, null));
        // StartTask has already made the first move step, so this many frames covers the arrival
        // and the further frame in which the task completes.
        w.Steps(MoveFrames(time) + 1);
        Assert.True(task.IsDone);
        Assert.Equal(end, male.GetPosition());
    }

    /// <summary>
    /// The rows include a negative delay, which counts as none, and a zero time, which arrives on
    /// its first move step with or without a delay.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.25f)]
    public void AMoveWaitsItsDelayArrivesOnItsLastStepAndCompletesOneFrameLater(float time, float delay)
    {
        var (w, male, runner) = Setup();
        var start = new Vector3(0, 0, 10);
        var end = new Vector3(4, 0, 12);
        // Placed away from the start at z 10, so that a move beginning before its delay is over
        // would be seen.
        male.SetPosition(Vector3.Zero);
        int completedAt = -1;
        int first = w.Time.FrameCount;
        var task = runner.StartTask(male.MovePositionAsync(start, end, time, delay, () => completedAt = w.Time.FrameCount));

        int delaySteps = delay > 0f ? DelayFrames(delay) : 0;
        int moveSteps = MoveFrames(time);
        // The task's runs are numbered from 1 (the start call). The first move step runs on run delaySteps + 1.
        int firstMoveRun = delaySteps + 1;
        if (delaySteps > 0)
        {
            Assert.Equal(Vector3.Zero, male.GetPosition());
            w.Steps(delaySteps - 1);
            Assert.Equal(Vector3.Zero, male.GetPosition()); // still in the delay phase
            w.Steps(1);
        }
        // Now on run firstMoveRun.
        if (time > 0f) Assert.True(Vector3.Distance(start, male.GetPosition()) < Vector3.Distance(start, end) * 0.2f);
        w.Steps(moveSteps - 1);
        Assert.Equal(end, male.GetPosition());
        Assert.Equal(-1, completedAt);
        w.Steps(1);
        // With no time and no delay, firstMoveRun and moveSteps are both 1: he arrives inside
        // StartTask, on frame first, and the callback comes on first + 1.
        Assert.Equal(first + firstMoveRun - 1 + moveSteps, completedAt);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void AHalfSecondDelayAddsThirtyFramesAndMovesOnTheThirtyFirst()
    {
        Assert.Equal(30, DelayFrames(0.5f)); // the float sum of thirty 1/60 steps reaches 0.5
        var (w, male, runner) = Setup();
        male.SetPosition(Vector3.Zero);
        runner.StartTask(male.MovePositionAsync(Vector3.Zero, new Vector3(0, 0, 5), 0.5f, 0.5f, null));
        w.Steps(29); // runs 2..30
        Assert.Equal(Vector3.Zero, male.GetPosition());
        w.Steps(1); // run 31: first movement step
        // One step of 1/60 s out of 0.5 s is a thirtieth of the way, about 0.167 of the 5 units.
        Assert.Equal(5f * DT / 0.5f, male.GetPosition().Z, 4);
    }

    [Fact]
    public void ARotationTurnsByNormalisedInterpolationAndEndsExactly()
    {
        var (w, male, runner) = Setup();
        var from = Quaternion.Identity;
        var to = MathEx.Euler(0, 180, 0);
        bool done = false;
        runner.StartTask(male.MoveRotationAsync(from, to, 0.5f, 0f, () => done = true));
        w.Steps(MoveFrames(0.5f) - 1);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(to, male.GetRotation())) > 0.9999f);
        Assert.False(done);
        w.Steps(1);
        Assert.True(done);
    }

    [Fact]
    public void AStoppedMoveNeverCompletes()
    {
        var (w, male, runner) = Setup();
        bool done = false;
        var task = runner.StartTask(male.MovePositionAsync(Vector3.Zero, Vector3.One, 0.2f, 0f, () => done = true));
        w.Steps(3);
        // Stopped after 3 frames of a move that needs about 12. The 30 frames that follow would
        // have been ample to finish it, so a missing callback means it really ended.
        task.Stop();
        w.Steps(30);
        Assert.False(done);
        Assert.NotEqual(Vector3.One, male.GetPosition());
    }

    [Fact]
    public void AMoveOfZeroLengthOnAPausedFrameArrivesInsteadOfGoingNowhere()
    {
        var (w, male, runner) = Setup();
        w.Time.TimeScale = 0f;
        runner.StartTask(male.MovePositionAsync(Vector3.Zero, new Vector3(1, 2, 3), 0f, 0f, null));
        // No frame is stepped: time stands still at scale 0, and a move of zero length must arrive
        // within StartTask without relying on elapsed time.
        Assert.Equal(new Vector3(1, 2, 3), male.GetPosition());
    }

    [Fact]
    public void AnimationRequestsFadeHisAnimatorAndNeverCallBack()
    {
        var (w, male, _) = Setup();
        int calls = 0;
        male.SetAnimation(AnimController.AnimState.Turn, () => calls++);
        w.Steps(1);
        var anim = male.m_animController!.Animator!;
        // One frame after the request Turn is still fading in, so it is the next state and not yet
        // the current one.
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Turn"));
        w.Steps(200);
        Assert.Equal(0, calls);
        male.SetAnimation(AnimController.AnimState.Idle, null);
        w.Steps(10);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void PlacementIsInWorldSpace()
    {
        var (w, male, _) = Setup();
        // With the parent at z 50, a world position of z 55 must become a local z of 5; had the
        // setter written local space, it would be 55.
        male.m_myTransform!.Parent!.Position = new Vector3(0, 0, 50);
        male.SetPosition(new Vector3(1, 0, 55));
        Assert.Equal(new Vector3(1, 0, 5), male.m_myTransform.LocalPosition);
        var rot = MathEx.Euler(0, 90, 0);
        male.SetRotation(rot);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, male.GetRotation())) > 0.9999f);
    }
}
