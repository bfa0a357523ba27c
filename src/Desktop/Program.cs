using System.Globalization;
using Strut.Desktop.App;
using Strut.Desktop.Cli;
using Strut.Desktop.Replay;
using Strut.Engine;

namespace Strut.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Log lines, like the trace, read the same whatever the player's locale ("1.5", never "1,5").
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var parsed = CommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.IsHelp) SafeConsole.Out(parsed.Message!);
            else SafeConsole.Error(parsed.Message!);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        // The one place the data folder is worked out: from here on SaveDir is the absolute folder.
        var dataFolder = DataFolder.Resolve(options.SaveDir, out var noFolder);
        if (dataFolder == null)
        {
            SafeConsole.Error("strut: " + noFolder);
            return CommandLine.EXIT_FAILURE;
        }
        options.SaveDir = dataFolder;
        var refused = OutputTargets.Check(options, dataFolder);
        if (refused != null)
        {
            SafeConsole.Error(refused);
            return CommandLine.EXIT_USAGE;
        }
        var problem = LaunchChecks.Check(options);
        if (problem != null)
        {
            SafeConsole.Error(problem);
            return CommandLine.EXIT_FAILURE;
        }

        ReplayPlayer? replay = null;
        if (options.ReplayPath != null)
        {
            replay = ReplayPlayer.Load(options.ReplayPath, out var unreadable);
            if (replay == null) { SafeConsole.Error(unreadable!); return CommandLine.EXIT_FAILURE; }
            if (!replay.Prepare(options, out var notPrepared))
            {
                SafeConsole.Error(notPrepared!);
                replay.Dispose();
                return CommandLine.EXIT_FAILURE;
            }
        }

        try
        {
            if (options.Headless)
            {
                using var host = GameHost.Create(options, window: false, out var failure);
                if (host == null) { SafeConsole.Error(failure!); return CommandLine.EXIT_FAILURE; }
                using var session = ReplaySession.Begin(host.World, options, replay, out failure);
                if (session == null) { SafeConsole.Error(failure!); return CommandLine.EXIT_FAILURE; }
                return HeadlessRunner.Run(host, options.Frames, session);
            }
            return WindowRunner.Run(options, replay);
        }
        catch (Exception e)
        {
            // Components' faults never get here (the world logs them); this is the host itself failing.
            SafeConsole.Error($"strut: stopped: {e.GetType().Name}: {e.Message}");
            return CommandLine.EXIT_FAILURE;
        }
        finally
        {
            replay?.Dispose();
        }
    }
}
