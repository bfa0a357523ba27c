namespace Strut.Engine;

/// <summary>
/// Files: the per-user persistent data folder (always absolute, see <see cref="DataFolder"/>),
/// its lock, and the content folder beside the executable.
/// </summary>
public sealed class Files
{
    public const string APP_FOLDER = DataFolder.APP_FOLDER;
    public const string DATA_DIR_VARIABLE = DataFolder.DATA_DIR_VARIABLE;

    private string m_persistent;

    public Files(string? persistentOverride = null, string? contentRoot = null)
    {
        m_persistent = persistentOverride != null ? Path.GetFullPath(persistentOverride) : DefaultPersistentPath();
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        Lock = new FolderLock(() => m_persistent, () => Port);
    }

    /// <summary>The per-user folder for the save file and analytics log.</summary>
    public string PersistentDataPath
    {
        get => m_persistent;
        set => m_persistent = Path.GetFullPath(value);
    }

    /// <summary>Where reads and writes of the game's own files go (the real file system unless a test puts a failing one in).</summary>
    public IFilePort Port { get; set; } = SystemFilePort.Instance;

    /// <summary>The exclusive lock of the persistent data folder, shared by every copy of the game.</summary>
    public FolderLock Lock { get; }

    /// <summary>The folder of shipped content (Resources/ beside the executable).</summary>
    public string ContentRoot { get; set; }

    /// <summary>The default data folder; with no usable home (hosts refuse to start then) a folder under the temp folder.</summary>
    public static string DefaultPersistentPath()
        => DataFolder.Resolve(null, out _) ?? Path.Combine(Path.GetTempPath(), APP_FOLDER);

    public string PersistentFile(string name) => Path.Combine(PersistentDataPath, name);

    /// <summary>Replaces a file the crash-safe way through <see cref="Port"/> (see <see cref="SafeFile"/>).</summary>
    public bool TryWriteWhole(string path, ReadOnlySpan<byte> bytes, out string? problem)
        => SafeFile.TryWriteWhole(Port, path, bytes, out problem);
}
