namespace Strut.Engine;

/// <summary>
/// The exclusive lock of the data folder that every copy of the game takes before it reads and
/// rewrites its shared files (the save, the analytics lines). It is a lock file opened with no
/// sharing, which the OS releases when the process ends, however it ends. Opening it does not
/// block, so taking it is retried until a timeout. Held per <see cref="Files"/> and re-entrant:
/// code that already holds it (the clear path) can call code that takes it (the analytics log).
/// </summary>
public sealed class FolderLock
{
    public const string FILE_NAME = "savedata.lock";
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(5);

    private readonly Func<string> m_folder;
    private readonly Func<IFilePort> m_port;
    private Stream? m_stream;
    private int m_depth;

    internal FolderLock(Func<string> folder, Func<IFilePort>? port = null)
    {
        m_folder = folder;
        m_port = port ?? (static () => SystemFilePort.Instance);
    }

    public TimeSpan Timeout { get; set; } = DEFAULT_TIMEOUT;

    public bool IsHeld => m_depth > 0;

    /// <summary>The last failed <see cref="Take"/> met a lock held by another copy (it may be free later), not a fault.</summary>
    public bool LastWasBusy { get; private set; }

    /// <summary>
    /// Takes the lock (or enters it again); null with the reason when it cannot be had in time.
    /// With wait false it is tried once and never sleeps (the game thread in a frame): a lock held
    /// by another copy is then <see cref="LastWasBusy"/>.
    /// </summary>
    public Holder? Take(out string? problem, bool wait = true)
    {
        problem = null;
        LastWasBusy = false;
        if (m_depth > 0) { m_depth++; return new Holder(this); }

        string folder = m_folder();
        string path = Path.Join(folder, FILE_NAME);
        var deadline = wait ? DateTime.UtcNow + Timeout : DateTime.MinValue;
        var jitter = new Random();
        while (true)
        {
            try
            {
                if (SafeFile.IsLink(path)) { problem = $"\"{path}\" is a link; it is not followed"; return null; }
                if (Directory.Exists(path)) { problem = $"\"{path}\" is a folder, not a lock file"; return null; }
                m_stream = m_port().OpenLock(path);
                m_depth = 1;
                return new Holder(this);
            }
            catch (UnauthorizedAccessException e) { problem = $"cannot open \"{path}\": {e.Message.TrimEnd('.')}"; return null; }
            catch (IOException e)
            {
                if (e is DirectoryNotFoundException || DateTime.UtcNow >= deadline)
                {
                    LastWasBusy = e is not DirectoryNotFoundException;
                    problem = $"the data folder stays locked by another copy of the game ({e.Message.TrimEnd('.')})";
                    return null;
                }
            }
            Thread.Sleep(jitter.Next(2, 12));
        }
    }

    private void Release()
    {
        if (m_depth == 0) return;
        if (--m_depth > 0) return;
        m_stream?.Dispose();
        m_stream = null;
    }

    /// <summary>Releases the lock (or leaves one level of it) when disposed.</summary>
    public sealed class Holder : IDisposable
    {
        private FolderLock? m_lock;
        internal Holder(FolderLock folderLock) { m_lock = folderLock; }
        public void Dispose()
        {
            m_lock?.Release();
            m_lock = null;
        }
    }
}
