using Libraries.Debugs;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

public class DebugStatusTests
{
    [Fact]
    public void The_switch_follows_the_build_configuration()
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
    public void An_override_holds_for_its_own_world_only_and_can_be_lifted(bool value)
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
