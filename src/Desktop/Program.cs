using Strut.Desktop.App;
using Strut.Desktop.Cli;
using Strut.Desktop.Replay;

namespace Strut.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.IsHelp) Console.Out.WriteLine(parsed.Message);
            else Console.Error.WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        var problem = LaunchChecks.Check(options);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return CommandLine.EXIT_FAILURE;
        }

        ReplayPlayer? replay = null;
        if (options.ReplayPath != null)
        {
            replay = ReplayPlayer.Load(options.ReplayPath, out var unreadable);
            if (replay == null) { Console.Error.WriteLine(unreadable); return CommandLine.EXIT_FAILURE; }
            replay.Prepare(options);
        }

        try
        {
            if (options.Headless)
            {
                using var host = GameHost.Create(options, window: false, out var failure);
                if (host == null) { Console.Error.WriteLine(failure); return CommandLine.EXIT_FAILURE; }
                using var session = ReplaySession.Begin(host.World, options, replay, out failure);
                if (session == null) { Console.Error.WriteLine(failure); return CommandLine.EXIT_FAILURE; }
                return HeadlessRunner.Run(host, options.Frames, session);
            }
            return WindowRunner.Run(options, replay);
        }
        catch (Exception e)
        {
            // Components' faults never get here (the world logs them); this is the host itself failing.
            Console.Error.WriteLine($"strut: stopped: {e.GetType().Name}: {e.Message}");
            return CommandLine.EXIT_FAILURE;
        }
        finally
        {
            replay?.Dispose();
        }
    }
}
