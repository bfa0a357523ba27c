/*
 * Feeds frame times to a StepClock and checks how many fixed steps Owe returns, what share of the
 * last step Alpha says to draw, and what LastDropped reports. The clock carries state from call to
 * call, so each test starts a new one and the order of its calls matters. The last test goes
 * through World.BeginDrawnFrame instead, to see dropped time reach the trace.
 */
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>Drawn frames of any length turned into fixed steps: as many as real time owes, never a burst.</summary>
public class StepClockTests
{
    [Fact]
    public void FramesOfOneStepEachRunOneStepAndDrawTheLastStepWhole()
    {
        var clock = new StepClock();
        for (int i = 0; i < 10_000; i++)
        {
            Assert.Equal(1, clock.Owe(GameTime.FIXED_DELTA));
            Assert.Equal(1f, clock.Alpha);
        }
        Assert.Equal(10_000, clock.Frames);
    }

    /// <summary>
    /// The bounds are the frame time divided by a step of 1/60 s: 100 ms is 6 steps and 50 ms is 3,
    /// while 6.94 ms is less than half a step, so a frame runs none or one.
    /// </summary>
    [Theory]
    [InlineData(144, 1000f / 144f, 0, 1)]
    [InlineData(240, 1000f / 240f, 0, 1)]
    [InlineData(30, 1000f / 30f, 2, 2)]
    [InlineData(10, 100f, 6, 6)]
    [InlineData(20, 50f, 3, 3)]
    public void ASecondOfFramesRunsSixtyStepsSpreadEvenly(int frames, float ms, int fewest, int most)
    {
        var clock = new StepClock();
        int total = 0;
        for (int i = 0; i < frames; i++)
        {
            int steps = clock.Owe(ms / 1000f);
            Assert.InRange(steps, fewest, most);
            total += steps;
        }
        // 61 is allowed because the clock may stand up to one step ahead of real time when the
        // second ends.
        Assert.InRange(total, 60, 61);
    }

    [Fact]
    public void At144HzTheDrawnMomentMovesOnEveryFrame()
    {
        var clock = new StepClock();
        double last = double.NegativeInfinity;
        int stepped = 0;
        for (int i = 0; i < 1000; i++)
        {
            stepped += clock.Owe(6.94f / 1000f);
            // Where the picture stands, in steps: the last step's end less what is still ahead of now.
            double drawn = stepped - 1 + clock.Alpha;
            Assert.True(drawn > last, $"frame {i}: {drawn} after {last}");
            last = drawn;
        }
    }

    [Fact]
    public void AFrameRunsAtMostEightStepsAndDropsTheRest()
    {
        var clock = new StepClock();
        Assert.Equal(StepClock.MAX_STEPS, clock.Owe(1f));
        // One second less eight steps of 1/60 s leaves about 0.867 s dropped.
        Assert.Equal(1.0 - StepClock.MAX_STEPS * StepClock.STEP, clock.LastDropped, 1e-6);
        Assert.Equal(1f, clock.Alpha);
        // Nothing carried over: the next ordinary frame is an ordinary step.
        Assert.Equal(1, clock.Owe(GameTime.FIXED_DELTA));
        Assert.Equal(0.0, clock.LastDropped);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void AClockThatRanBackwardsOwesNothing(float frameTime)
    {
        var clock = new StepClock();
        Assert.Equal(0, clock.Owe(frameTime));
        // The bad frame leaves neither debt nor NaN behind, or this ordinary frame would not owe
        // exactly one step.
        Assert.Equal(1, clock.Owe(GameTime.FIXED_DELTA));
    }

    [Fact]
    public void AnEndlessFrameRunsEightStepsNotForever()
    {
        var clock = new StepClock();
        Assert.Equal(StepClock.MAX_STEPS, clock.Owe(float.PositiveInfinity));
        Assert.Equal(1, clock.Owe(GameTime.FIXED_DELTA));
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(2f, 120)]
    [InlineData(0f, 0)]
    public void SpeedScalesTheStepsOwedNotTheirLength(float speed, int expected)
    {
        var clock = new StepClock { Speed = speed };
        int total = 0;
        // Sixty frames of one step each: half speed owes 30 steps, double 120, and zero none.
        for (int i = 0; i < 60; i++) total += clock.Owe(GameTime.FIXED_DELTA);
        Assert.Equal(expected, total);
    }

    [Fact]
    public void OverAnyRunOfShortFramesTheStepsKeepUpWithRealTime()
    {
        // The longest frame, 0.12 s, is 7.2 steps and so stays under the limit of eight. No time
        // is dropped, and the sum of the frame times can be compared with the steps.
        Gen.Float[0.0005f, 0.12f].Array[1, 400].Sample(times =>
        {
            var clock = new StepClock();
            double real = 0;
            long steps = 0;
            foreach (var t in times)
            {
                steps += clock.Owe(t);
                real += t;
                Assert.InRange(clock.Alpha, 0f, 1f);
            }
            // Never behind real time, never a whole step ahead of it.
            double ahead = steps * StepClock.STEP - real;
            // The small margin on both sides takes up rounding over as many as 400 added frame
            // times.
            Assert.InRange(ahead, -1e-5, StepClock.STEP + 1e-5);
        }, iter: 500);
    }

    [Fact]
    public void TimeDroppedBeyondTheMostStepsIsTraced()
    {
        var w = new World();
        w.Trace.Capture();
        Assert.Equal(1, w.BeginDrawnFrame(GameTime.FIXED_DELTA));
        Assert.Empty(w.Trace.Captured!);
        Assert.Equal(StepClock.MAX_STEPS, w.BeginDrawnFrame(0.25f));
        var line = Assert.Single(w.Trace.Captured!);
        // 250 ms less eight steps (133.3 ms) is 116.7 ms. The frame is 0 because the world itself
        // has not been stepped.
        Assert.Equal("{\"frame\":0,\"event\":\"frame_time_dropped\",\"ms\":116.7}", line);
    }
}
