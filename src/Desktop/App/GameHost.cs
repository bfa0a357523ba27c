using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// Makes the world a run plays in, the same way for the window and headless: seed, persistent
/// folder, log, trace, content, first scene. The runners only add input, time and drawing.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    private GameHost(World world, LaunchOptions options, LogSink log)
    {
        World = world;
        Options = options;
        Log = log;
    }

    public World World { get; }
    public LaunchOptions Options { get; }
    public LogSink Log { get; }

    /// <summary>The seed a run uses: the given one, else 1 headless and the clock in a window.</summary>
    public static int ResolveSeed(LaunchOptions options, bool window)
        => options.Seed ?? (window ? (int)(DateTime.UtcNow.Ticks & 0x7fffffff) : 1);

    /// <summary>The persistent data folder of a run: the start (or a replay's copy) has made it absolute.</summary>
    public static string DataFolderOf(LaunchOptions options)
        => options.SaveDir ?? throw new InvalidOperationException("the data folder is resolved at start, before a host is made");

    /// <summary>Builds the world, or returns null with the line to print (exit 1).</summary>
    public static GameHost? Create(LaunchOptions options, bool window, out string? failure)
    {
        failure = null;
        int seed = ResolveSeed(options, window);
        options.Seed = seed;
        var world = new World(seed);
        // Only a window draws between steps; headless runs keep no poses.
        world.DrawPoses.Enabled = window;
        world.Files = new Files(DataFolderOf(options));
        var log = new LogSink(world, world.Files.PersistentDataPath);

        if (options.SafeArea is { } inset) world.Screen.SafeInsets = inset;
        world.Screen.SetResolution(DEFAULT_WIDTH, DEFAULT_HEIGHT);
        world.Log.Info($"seed {seed}");

        if (options.Mute) world.Audio.Muted = true;
        if (GameContent.Install(world, options) is { } traceFailure)
        {
            log.Dispose();
            failure = $"strut: --trace: cannot write \"{options.TracePath}\": {traceFailure}";
            return null;
        }
        world.Scenes.LoadScene(GameContent.FIRST_SCENE);
        return new GameHost(world, options, log);
    }

    public void Dispose()
    {
        // A clear still waiting for the data folder's lock gets its last try while trace and log are open.
        SaveDataManager.SaveBeforeExit(World);
        World.Trace.Dispose();
        Log.Dispose();
    }
}
