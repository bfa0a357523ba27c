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
        ParentConsole.Attach();
        // Log lines, like the trace, read the same whatever the player's locale ("1.5", never "1,5").
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var parsed = CommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.IsHelp)
            {
                // Help that could not be printed (a full or closed stdout) is not a success.
                return SafeConsole.Out(parsed.Message!) ? parsed.ExitCode : CommandLine.EXIT_FAILURE;
            }
            SafeConsole.Error(parsed.Message!);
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
        if (NotAFolder(dataFolder) is { } what)
        {
            // The save, the settings and the log would all fail one by one: refuse it at once.
            bool given = !string.IsNullOrEmpty(options.SaveDir);
            SafeConsole.Error(given
                ? $"strut: --save-dir: \"{options.SaveDir}\" is {what}, not a folder"
                : $"strut: {DataFolder.DATA_DIR_VARIABLE}: \"{dataFolder}\" is {what}, not a folder");
            return given ? CommandLine.EXIT_USAGE : CommandLine.EXIT_FAILURE;
        }
        options.SaveDir = dataFolder;
        var refused = OutputTargets.Check(options, dataFolder);
        if (refused != null)
        {
            SafeConsole.Error(refused);
            return CommandLine.EXIT_USAGE;
        }
        if (options.Edit) return Editor.EditorRunner.Run(options);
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

    /// <summary>"a file" when a file (or a pipe or device) stands where the data folder goes; null for a folder or nothing yet.</summary>
    private static string? NotAFolder(string path) => !Directory.Exists(path) && File.Exists(path) ? "a file" : null;
}
