using Libraries.Debugs;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

public class DebugStatusTests
{
    [Fact]
    public void TheSwitchFollowsTheBuildConfiguration()
    {
        new World();
#if DEBUG
        Assert.True(DebugStatus.IsDebug);
#else
        Assert.False(DebugStatus.IsDebug);
#endif
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOverrideHoldsForItsOwnWorldOnlyAndCanBeLifted(bool value)
    {
        var other = new World();
        var overridden = new World();
        DebugStatus.SetOverride(overridden, value);
        Assert.Equal(value, DebugStatus.IsDebug);

        other.MakeCurrent();
        Assert.Equal(DebugStatus.IS_DEBUG_BUILD, DebugStatus.IsDebug);

        overridden.MakeCurrent();
        DebugStatus.SetOverride(overridden, null);
        Assert.Equal(DebugStatus.IS_DEBUG_BUILD, DebugStatus.IsDebug);
    }
}
