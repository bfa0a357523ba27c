namespace Strut.Engine;

/// <summary>
/// Files: the per-user persistent data folder (XDG data home + "/strut", or the platform's
/// equivalent; overridable) and the content folder beside the executable.
/// </summary>
public sealed class Files
{
    public const string APP_FOLDER = "strut";
    public const string DATA_DIR_VARIABLE = "STRUT_DATA_DIR";

    public Files(string? persistentOverride = null, string? contentRoot = null)
    {
        PersistentDataPath = persistentOverride ?? DefaultPersistentPath();
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    /// <summary>The per-user folder for the save file and analytics log.</summary>
    public string PersistentDataPath { get; set; }

    /// <summary>Where writes go (the real file system unless a test puts a failing one in).</summary>
    public IFilePort Port { get; set; } = SystemFilePort.Instance;

    /// <summary>The folder of shipped content (Resources/ beside the executable).</summary>
    public string ContentRoot { get; set; }

    public static string DefaultPersistentPath()
    {
        var env = Environment.GetEnvironmentVariable(DATA_DIR_VARIABLE);
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, APP_FOLDER);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), APP_FOLDER);
    }

    public string PersistentFile(string name) => Path.Combine(PersistentDataPath, name);
}
