using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>No window: fixed 1/60 s frames as fast as the machine goes, until the frame count.</summary>
public static class HeadlessRunner
{
    public static int Run(GameHost host, int frames)
    {
        var world = host.World;
        for (int i = 0; i < frames; i++)
        {
            GameContent.BeforeFrame(world);
            world.Step(GameTime.FIXED_DELTA);
            if (GameContent.TryGetExitRequest(world, out int code, out string? message))
            {
                if (message != null) Console.Error.WriteLine("strut: " + message);
                return code;
            }
        }
        return 0;
    }
}
