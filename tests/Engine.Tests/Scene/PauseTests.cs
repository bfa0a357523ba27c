/*
 * Steps a World with IsPaused switched on and off and compares tick counts, a task's step count
 * and the clock before and after. Counter and the Counting task stand for ordinary work, which has
 * to freeze. Overlay carries RunsWhilePaused, so it goes on ticking and can end the pause from
 * inside its own tick. The tests call Step by hand, one call a frame, so the expected counts
 * follow from the number of calls.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>A paused world: frames are counted, only the components marked to run while paused tick, no time passes.</summary>
public class PauseTests
{
    private sealed class Counter : Component
    {
        public int Ticks, LateTicks;
        protected internal override void OnUpdate() => Ticks++;
        protected internal override void OnLateUpdate() => LateTicks++;
    }

    [RunsWhilePaused]
    private sealed class Overlay : Component
    {
        public int Ticks;
        public bool ResumeOnNextTick;
        protected internal override void OnUpdate()
        {
            Ticks++;
            if (ResumeOnNextTick && World.IsPaused) World.IsPaused = false;
        }
    }

    /// <summary>
    /// Goes up by one each time the task is resumed. The count lives in a one-element array because
    /// an iterator cannot take a ref parameter, and the test reads the same array.
    /// </summary>
    private static IEnumerator<object?> Counting(int[] steps)
    {
        while (true) { steps[0]++; yield return null; }
    }

    [Fact]
    public void WhilePausedNothingButTheOverlayRunsAndNoTimePasses()
    {
        var w = new World();
        var counter = w.CreateNode("a").AddComponent<Counter>();
        var overlay = w.CreateNode("b").AddComponent<Overlay>();
        var steps = new int[1];
        counter.StartTask((System.Collections.IEnumerator)Counting(steps));
        w.Step(GameTime.FIXED_DELTA);
        float elapsed = w.Time.Elapsed;
        // Taken after one ordinary step, so the counts are already above zero and a reset during
        // the pause would show as well as an advance.
        int frame = w.Time.FrameCount, ticks = counter.Ticks, late = counter.LateTicks, taskSteps = steps[0];

        w.IsPaused = true;
        for (int i = 0; i < 30; i++) w.Step(GameTime.FIXED_DELTA);

        Assert.Equal(frame + 30, w.Time.FrameCount);
        Assert.Equal(elapsed, w.Time.Elapsed);
        Assert.Equal(0f, w.Time.DeltaTime);
        Assert.Equal((ticks, late, taskSteps), (counter.Ticks, counter.LateTicks, steps[0]));
        // One tick from the ordinary step and 30 from the paused ones.
        Assert.Equal(31, overlay.Ticks);

        w.IsPaused = false;
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(GameTime.FIXED_DELTA, w.Time.DeltaTime);
        Assert.Equal(elapsed + GameTime.FIXED_DELTA, w.Time.Elapsed);
        Assert.Equal(ticks + 1, counter.Ticks);
        Assert.Equal(taskSteps + 1, steps[0]);
    }

    [Fact]
    public void ResumingDuringAPausedFrameRunsTheNextFrameWhole()
    {
        var w = new World();
        var counter = w.CreateNode("a").AddComponent<Counter>();
        var overlay = w.CreateNode("b").AddComponent<Overlay>();
        w.Step(GameTime.FIXED_DELTA);
        w.IsPaused = true;
        w.Step(GameTime.FIXED_DELTA);
        overlay.ResumeOnNextTick = true;
        w.Step(GameTime.FIXED_DELTA); // paused frame in which the overlay resumes
        Assert.False(w.IsPaused);
        // The overlay cleared the flag while that frame was under way, so the counter still stands
        // at its one tick from before the pause.
        Assert.Equal(1, counter.Ticks);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(2, counter.Ticks);
    }

    [Fact]
    public void ASceneLoadAskedForBeforeAPauseWaitsUntilTheResume()
    {
        var w = new World();
        int built = 0;
        w.Scenes.Register("S", _ => built++);
        w.Scenes.LoadScene("S");
        w.IsPaused = true;
        w.Step(GameTime.FIXED_DELTA);
        // The paused frame leaves the request pending rather than dropping it; the first step
        // after the resume builds the scene once.
        Assert.Equal(0, built);
        w.IsPaused = false;
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(1, built);
    }
}
