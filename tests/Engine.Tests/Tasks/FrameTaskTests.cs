/*
 * Checks how iterator tasks started on a component advance with the world's frames: when a body
 * first runs, when null, timed and nested waits resume, and what ends a task for good. Each test
 * takes a world and an owner from Setup, starts a local iterator on the owner, steps the world and
 * compares the frame numbers or counters which the iterator wrote into captured variables.
 */
using System.Collections;
using Strut.Engine;

namespace Strut.Engine.Tests.Tasks;

public class FrameTaskTests
{
    /// <summary>
    /// The one step taken here puts the world in frame 1, and the frame numbers expected by the
    /// tests count from there.
    /// </summary>
    private static (World w, Recorder owner) Setup()
    {
        Recorder? r = null;
        var w = TestWorlds.WithScene(world => r = world.CreateNode("Owner").AddComponent<Recorder>());
        w.Steps(1);
        return (w, r!);
    }

    [Fact]
    public void StartRunsToTheFirstSuspensionAndYieldNullWaitsOneFrame()
    {
        var (w, owner) = Setup();
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(w.Time.FrameCount);
            yield return null;
            log.Add(w.Time.FrameCount);
            yield return null;
            log.Add(w.Time.FrameCount);
        }
        var task = owner.StartTask(Body());
        // The first entry is there before any step, because StartTask itself runs the body up to
        // its first yield.
        Assert.Equal(new[] { 1 }, log);
        w.Steps(2);
        Assert.Equal(new[] { 1, 2, 3 }, log);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void SecondsAccumulateScaledFrameTimeAsFloats()
    {
        var (w, owner) = Setup();
        int resumedAt = -1;
        IEnumerator Body() { yield return Wait.Seconds(1f); resumedAt = w.Time.FrameCount; }
        owner.StartTask(Body());
        // Expected frame from the same float arithmetic the scheduler uses.
        float acc = 0f; int frames = 0;
        // Adding deltas one by one repeats the rounding of the real wait; dividing 1 by the delta
        // could land a frame away.
        while (acc < 1f) { acc += GameTime.FIXED_DELTA; frames++; }
        w.Steps(frames + 2);
        Assert.Equal(1 + frames, resumedAt);
    }

    [Fact]
    public void TimeScaleZeroHoldsASecondsWait()
    {
        var (w, owner) = Setup();
        bool done = false;
        IEnumerator Body() { yield return Wait.Seconds(0.1f); done = true; }
        owner.StartTask(Body());
        w.Time.TimeScale = 0f;
        w.Steps(100);
        Assert.False(done);
        w.Time.TimeScale = 1f;
        w.Steps(10);
        Assert.True(done);
    }

    [Fact]
    public void OuterTaskResumesInTheFrameTheInnerEnds()
    {
        var (w, owner) = Setup();
        int innerEnd = -1, outerResume = -1;
        IEnumerator Inner() { yield return null; yield return null; innerEnd = w.Time.FrameCount; }
        IEnumerator Outer() { yield return owner.StartTask(Inner()); outerResume = w.Time.FrameCount; }
        owner.StartTask(Outer());
        w.Steps(5);
        // Inner starts within Outer's own start in frame 1, so its two null waits end in frame 3.
        Assert.Equal(3, innerEnd);
        Assert.Equal(innerEnd, outerResume);
    }

    [Fact]
    public void StoppedTasksAndTasksOfDestroyedOwnersNeverRunAgain()
    {
        var (w, owner) = Setup();
        int ticks = 0, ownedTicks = 0;
        IEnumerator Count(Action a) { while (true) { a(); yield return null; } }
        var t = owner.StartTask(Count(() => ticks++));
        w.Steps(2);
        t.Stop();
        w.Steps(3);
        // One run at the start and one in each of two steps make 3; the steps after Stop add none.
        Assert.Equal(3, ticks);
        owner.StartTask(Count(() => ownedTicks++));
        w.Destroy(owner.Node);
        w.Steps(3);
        Assert.Equal(2, ownedTicks); // its start, then the frame of the destruction
        // A count of zero shows both tasks were dropped, not merely skipped.
        Assert.Equal(0, w.Tasks.Count);
    }
}
