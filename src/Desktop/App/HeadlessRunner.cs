using Strut.Content;
using Strut.Desktop.Replay;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// No window: frames of 1/60 s (or the --frame-time cycle, or a replay's own) as fast as the
/// machine goes, each running the fixed steps it owes, until the frame count or the replay's end.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(GameHost host, int? frames, ReplaySession? session = null)
    {
        var world = host.World;
        var times = new FrameTimes(host.Options.FrameTimes);
        int last = frames ?? int.MaxValue;
        for (int i = 0; i < last; i++)
        {
            float dt = times.Next(GameTime.FIXED_DELTA);
            if (session != null && !session.BeforeFrame(world, ref dt)) break;
            if (!DrawnFrame.Run(world, dt, session))
            {
                GameContent.TryGetExitRequest(world, out int code, out string? message);
                session?.End();
                if (message != null) SafeConsole.Error("strut: " + message);
                return code;
            }
        }
        session?.End();
        if (session?.Failed == true) return 1;
        // A trace that could not be written whole is not a run to trust.
        if (world.Trace.WriteFailure is { } failure)
        {
            Console.Error.WriteLine("strut: " + failure);
            return 1;
        }
        return 0;
    }
}
