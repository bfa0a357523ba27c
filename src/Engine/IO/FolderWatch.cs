namespace Strut.Engine;

/// <summary>
/// Watches one folder (and those below it) for changed files of one extension and hands each
/// changed file over once it has been quiet for the settle time, so an editor's save (truncate,
/// write, rename) comes out as one change. The watcher's events arrive on a pool thread; the game
/// thread polls <see cref="TryTake"/>, which allocates nothing while nothing changed.
/// <para>
/// The watch itself can end: the folder deleted (or replaced by another of the same name), or the
/// watcher failing (its event queue overflowing). <see cref="Check"/>, called from the game thread,
/// looks once a second: a lost folder is watched again when it is back, a failed watcher is
/// started afresh, and in both cases every file counts as changed (changes in between were not
/// seen). Each of these is one note (<see cref="TryTakeNote"/>) for the host to say.
/// </para>
/// </summary>
public sealed class FolderWatch : IDisposable
{
    public const double DEFAULT_SETTLE_SECONDS = 0.3;
    /// <summary>How often <see cref="Check"/> looks at the folder itself.</summary>
    public const long CHECK_MS = 1000;

    private readonly string m_extension;
    private FileSystemWatcher? m_watcher;
    private readonly object m_lock = new();
    private readonly Dictionary<string, long> m_lastChange = new(StringComparer.Ordinal);
    private readonly long m_settleTicks;
    private readonly Func<long> m_clock;
    private volatile int m_pending;
    private volatile string? m_failure;
    private readonly Queue<(string Text, bool Warning)> m_notes = new();
    private long m_nextCheck;
    private FileIdentity m_identity;
    private bool m_hasIdentity;

    /// <summary>Starts watching; throws <see cref="IOException"/> or <see cref="ArgumentException"/> when the folder cannot be watched.</summary>
    public FolderWatch(string root, string extension, double settleSeconds = DEFAULT_SETTLE_SECONDS, Func<long>? clock = null)
    {
        Root = Path.GetFullPath(root);
        m_extension = extension;
        m_clock = clock ?? (static () => Environment.TickCount64);
        m_settleTicks = (long)(settleSeconds * 1000);
        m_watcher = StartWatcher();
        m_hasIdentity = FileIdentity.TryGet(Root, out m_identity);
        m_nextCheck = m_clock() + CHECK_MS;
    }

    /// <summary>False while the folder is gone (nothing is seen until it is back).</summary>
    public bool IsWatching => m_watcher != null;

    private FileSystemWatcher StartWatcher()
    {
        var watcher = new FileSystemWatcher(Root, "*" + m_extension)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += (_, e) => Touch(e.FullPath);
        watcher.Created += (_, e) => Touch(e.FullPath);
        watcher.Renamed += (_, e) => Touch(e.FullPath);
        watcher.Error += (_, e) => Fail(e.GetException());
        watcher.EnableRaisingEvents = true;
        return watcher;
    }

    /// <summary>The watcher failed (its thread calls it; tests may too): the next <see cref="Check"/> starts it afresh.</summary>
    public void Fail(Exception e) => m_failure = e.Message;

    /// <summary>
    /// Looks after the watch itself (game thread, each frame; the folder is looked at once every
    /// <see cref="CHECK_MS"/>): says and mends a failed watcher, a folder gone and a folder back.
    /// </summary>
    public void Check()
    {
        string? failure = m_failure;
        if (failure != null)
        {
            m_failure = null;
            StopWatcher();
            if (TryRestart())
                Note($"--watch: watching \"{Root}\" failed ({failure.TrimEnd('.')}); it is watched afresh and every file is taken again", true);
            else
                Note($"--watch: watching \"{Root}\" failed ({failure.TrimEnd('.')}); it is watched again when it can be", true);
            return;
        }
        long now = m_clock();
        if (now < m_nextCheck) return;
        m_nextCheck = now + CHECK_MS;
        bool there = Directory.Exists(Root);
        // The same name over another folder (deleted and made again between two looks) is a new folder.
        bool replaced = there && m_hasIdentity && FileIdentity.TryGet(Root, out var identity) && identity != m_identity;
        if (m_watcher != null && (!there || replaced))
        {
            StopWatcher();
            if (!there)
            {
                Note($"--watch: \"{Root}\" is gone; changed files are not seen until it is back", true);
                return;
            }
        }
        if (m_watcher == null && there && TryRestart())
            Note($"--watch: \"{Root}\" is back; watching it again", false);
    }

    /// <summary>A line about the watch itself, oldest first; warning tells a problem from good news.</summary>
    public bool TryTakeNote(out string text, out bool warning)
    {
        if (m_notes.Count == 0) { text = ""; warning = false; return false; }
        (text, warning) = m_notes.Dequeue();
        return true;
    }

    private void Note(string text, bool warning) => m_notes.Enqueue((text, warning));

    private bool TryRestart()
    {
        try
        {
            m_watcher = StartWatcher();
            m_hasIdentity = FileIdentity.TryGet(Root, out m_identity);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            m_watcher = null;
            return false;
        }
        // What changed while nothing watched was not seen: every file counts as changed.
        try
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*" + m_extension, SearchOption.AllDirectories)) Touch(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return true;
    }

    private void StopWatcher()
    {
        var w = m_watcher;
        m_watcher = null;
        if (w == null) return;
        w.EnableRaisingEvents = false;
        w.Dispose();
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

    public void Dispose() => StopWatcher();
}
