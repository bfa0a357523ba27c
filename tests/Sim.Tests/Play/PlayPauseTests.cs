/*
 * Checks when the pause holds the garbage collector off, seen through the runtime's latency mode.
 * That mode belongs to the whole process, so each test ends its pause before it finishes.
 */
using System.Runtime;
using Strut.Sim.Play;

namespace Strut.Sim.Tests.Play;

public class PlayPauseTests
{
    [Fact]
    public void APauseIsHeldForThePlaysLeftUntilEnded()
    {
        var pause = new PlayPause();
        pause.Renew(10);
        try
        {
            Assert.Equal(1, pause.Started);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            pause.Renew(9); // one is on: nothing more asked
            // Started counts pauses begun, not calls to Renew, so it stays at 1.
            Assert.Equal(1, pause.Started);
        }
        finally { pause.End(); }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Theory]
    [InlineData(0L, 0)] // no plays left
    [InlineData(PlayPause.MAX_BYTES + 1, 10)] // a play larger than the most held: left to the collector
    public void NoPauseIsAskedWhenItCannotHelp(long played, int playsLeft)
    {
        var pause = new PlayPause();
        // The size of a finished play is reported before renewing, since it decides whether a
        // pause is asked for.
        if (played > 0) pause.Played(played);
        pause.Renew(playsLeft);
        pause.End();
        Assert.Equal(0, pause.Started);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
