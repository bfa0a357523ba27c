using Strut.Desktop.App;

namespace Strut.Desktop.Tests.App;

/// <summary>A stall is a gap the game's own work does not explain; a slow frame of real work is not one.</summary>
public class StallWatchTests
{
    [Theory]
    [InlineData(3.0, 0.01, 0.0, true)]   // stopped for three seconds
    [InlineData(1.2, 0.1, 0.0, true)]    // a little over a second of nothing
    [InlineData(3.0, 2.6, 0.0, false)]   // a long stage build: the processor was busy all along
    [InlineData(3.0, 0.2, 2.5, false)]   // a fullscreen switch the host waited for
    [InlineData(0.9, 0.0, 0.0, false)]   // a hitch, not a stall
    [InlineData(0.25, 0.0, 0.0, false)]
    public void AGapIsAStallWhenMoreThanASecondOfItWasNoWorkOfTheGame(double wall, double cpu, double excused, bool stall)
        => Assert.Equal(stall, StallWatch.IsStall(wall, cpu, excused));

    [Fact]
    public void WithoutTheSystemsWordTheFirstFrameIsNeverAStallAndALaterGapOfNothingIs()
    {
        // As on a system that does not tell a stopped process it was continued.
        using var watch = new StallWatch(listenForContinue: false);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        long second = System.Diagnostics.Stopwatch.Frequency;
        var wall = DateTime.UtcNow;
        Assert.False(watch.Check(t, wall));
        Assert.False(watch.Check(t + second / 60, wall.AddSeconds(1.0 / 60)));
        Assert.True(watch.Check(t + second / 60 + 3 * second, wall.AddSeconds(3 + 1.0 / 60)));
        Assert.InRange(watch.LastStall.Gap, 2.99, 3.01);
        // A waited-for switch as long as the gap excuses it.
        watch.Excuse(0, 3 * second);
        Assert.False(watch.Check(t + second / 60 + 6 * second, wall.AddSeconds(6 + 1.0 / 60)));
    }

    [SkippableFact]
    public void ALateFrameOnALoadedMachineIsNoStallWhereStopsAreTold()
    {
        using var watch = new StallWatch();
        Skip.IfNot(watch.HearsContinue, "this system does not tell a stopped process it was continued");
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var wall = DateTime.UtcNow;
        Assert.False(watch.Check(t, wall));
        Assert.False(watch.Check(t + 3 * System.Diagnostics.Stopwatch.Frequency, wall.AddSeconds(3)));
    }

    [Fact]
    public void AMachineThatSleptIsAStallThoughTheMonotonicClockStoodStill()
    {
        using var watch = new StallWatch();
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var wall = DateTime.UtcNow;
        Assert.False(watch.Check(t, wall));
        Assert.True(watch.Check(t + System.Diagnostics.Stopwatch.Frequency / 60, wall.AddMinutes(20)));
    }

    [Fact]
    public void AStopAfterTheFramesCheckIsToldBeforeItsStepsAndOnlyOnce()
    {
        using var watch = new StallWatch(listenForContinue: false);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        long second = System.Diagnostics.Stopwatch.Frequency;
        var wall = DateTime.UtcNow;
        Assert.False(watch.Check(t, wall));
        // The frame's own host work, short: no stall before its steps.
        Assert.False(watch.StoodStillSinceCheck(t + second / 100, wall.AddSeconds(0.01)));
        // Stopped three seconds between the check and the steps.
        Assert.True(watch.StoodStillSinceCheck(t + 3 * second, wall.AddSeconds(3)));
        Assert.InRange(watch.LastStall.Gap, 2.99, 3.01);
        // The next frame's check does not count the same stop again.
        Assert.False(watch.Check(t + 3 * second + second / 60, wall.AddSeconds(3 + 1.0 / 60)));
    }
}
