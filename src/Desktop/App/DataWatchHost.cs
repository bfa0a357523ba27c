using Strut.Content;
using Strut.Content.Watch;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>A window run's watch of the data folder: changed files go to the content's reload.</summary>
public sealed class DataWatchHost : IDisposable
{
#if DEBUG
    public const bool ON_BY_DEFAULT = true;
#else
    public const bool ON_BY_DEFAULT = false;
#endif

    private readonly FolderWatch m_watch;
    private readonly DataReload m_reload;

    private readonly World m_world;

    private DataWatchHost(World world, FolderWatch watch, DataReload reload)
    {
        m_world = world;
        m_watch = watch;
        m_reload = reload;
    }

    /// <summary>Whether this run watches: --watch, else on in Debug builds; never while a replay is recorded or played.</summary>
    public static bool IsOn(LaunchOptions options)
        => options.RecordPath == null && options.ReplayPath == null && (options.Watch ?? ON_BY_DEFAULT);

    /// <summary>Starts watching, or returns null (nothing to watch, or the folder cannot be watched: logged).</summary>
    public static DataWatchHost? Start(World world, LaunchOptions options)
    {
        if (!IsOn(options)) return null;
        string? root = WatchRoot.Find(options.DataDir, AppContext.BaseDirectory);
        if (root == null)
        {
            if (options.Watch == true) world.Log.Warning("--watch: no --data folder and no source checkout around the executable; nothing is watched");
            return null;
        }
        FolderWatch watch;
        try { watch = new FolderWatch(root, ".json"); }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            world.Log.Warning($"--watch: cannot watch \"{root}\": {e.Message}");
            return null;
        }
        var reload = WatchRoot.Install(world, root, options.DataDir != null);
        world.Log.Info($"watching \"{root}\" for changed stage tables and parameter files");
        return new DataWatchHost(world, watch, reload);
    }

    /// <summary>Says what became of the watch itself, then hands the files that changed and settled to the reload (before the frame's content work).</summary>
    public void Poll()
    {
        m_watch.Check();
        while (m_watch.TryTakeNote(out var note, out bool warning))
        {
            if (warning) m_world.Log.Warning(note);
            else m_world.Log.Info(note);
        }
        while (m_watch.TryTake(out var file)) m_reload.Request(file);
    }

    public void Dispose() => m_watch.Dispose();
}
