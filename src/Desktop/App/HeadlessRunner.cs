using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>No window: fixed 1/60 s frames as fast as the machine goes, until the frame count.</summary>
public static class HeadlessRunner
{
    public static int Run(GameHost host, int frames)
    {
        var world = host.World;
        for (int i = 0; i < frames; i++) world.Step(GameTime.FIXED_DELTA);
        return 0;
    }
}
