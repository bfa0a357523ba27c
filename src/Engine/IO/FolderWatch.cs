namespace Strut.Engine;

/// <summary>
/// Watches one folder (and those below it) for changed files of one extension and hands each
/// changed file over once it has been quiet for the settle time, so an editor's save (truncate,
/// write, rename) comes out as one change. The watcher's events arrive on a pool thread; the game
/// thread polls <see cref="TryTake"/>, which allocates nothing while nothing changed.
/// </summary>
public sealed class FolderWatch : IDisposable
{
    public const double DEFAULT_SETTLE_SECONDS = 0.3;

    private readonly FileSystemWatcher m_watcher;
    private readonly object m_lock = new();
    private readonly Dictionary<string, long> m_lastChange = new(StringComparer.Ordinal);
    private readonly long m_settleTicks;
    private readonly Func<long> m_clock;
    private volatile int m_pending;

    /// <summary>Starts watching; throws <see cref="IOException"/> or <see cref="ArgumentException"/> when the folder cannot be watched.</summary>
    public FolderWatch(string root, string extension, double settleSeconds = DEFAULT_SETTLE_SECONDS, Func<long>? clock = null)
    {
        Root = Path.GetFullPath(root);
        m_clock = clock ?? (static () => Environment.TickCount64);
        m_settleTicks = (long)(settleSeconds * 1000);
        m_watcher = new FileSystemWatcher(Root, "*" + extension)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        m_watcher.Changed += (_, e) => Touch(e.FullPath);
        m_watcher.Created += (_, e) => Touch(e.FullPath);
        m_watcher.Renamed += (_, e) => Touch(e.FullPath);
        m_watcher.EnableRaisingEvents = true;
    }

    /// <summary>The watched folder, in full.</summary>
    public string Root { get; }

    /// <summary>Records a change of a file (the watcher calls it; tests may too).</summary>
    public void Touch(string fullPath)
    {
        lock (m_lock)
        {
            m_lastChange[fullPath] = m_clock();
            m_pending = m_lastChange.Count;
        }
    }

    /// <summary>A changed file that has been quiet for the settle time, as a path relative to the root with '/' separators.</summary>
    public bool TryTake(out string relativePath)
    {
        relativePath = "";
        if (m_pending == 0) return false;
        lock (m_lock)
        {
            long now = m_clock();
            foreach (var (path, at) in m_lastChange)
            {
                if (now - at < m_settleTicks) continue;
                m_lastChange.Remove(path);
                m_pending = m_lastChange.Count;
                relativePath = Path.GetRelativePath(Root, path).Replace('\\', '/');
                return true;
            }
        }
        return false;
    }

    public void Dispose() => m_watcher.Dispose();
}
