namespace Strut.Engine;

/// <summary>
/// Where the persistent data folder is: the given folder, else STRUT_DATA_DIR, else the XDG data
/// home (only when absolute, as the XDG rules say) or the home folder's ".local/share", plus
/// "strut". The answer is always an absolute path, so the game never writes under whatever
/// folder it was started from.
/// </summary>
public static class DataFolder
{
    public const string APP_FOLDER = "strut";
    public const string DATA_DIR_VARIABLE = "STRUT_DATA_DIR";

    /// <summary>The absolute data folder, or null with the one line that says why there is none.</summary>
    public static string? Resolve(string? given, Func<string, string?> getEnv, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var env = getEnv(DATA_DIR_VARIABLE);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local) && Path.IsPathFullyQualified(local)) return Path.Combine(local, APP_FOLDER);
            problem = $"no folder for the game's data: give --save-dir DIR or set {DATA_DIR_VARIABLE}";
            return null;
        }

        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, APP_FOLDER);
        var home = getEnv("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home))
            return Path.Combine(home, ".local", "share", APP_FOLDER);
        problem = string.IsNullOrEmpty(home)
            ? $"no home folder (HOME is not set) for the game's data: give --save-dir DIR or set {DATA_DIR_VARIABLE}"
            : $"the home folder \"{home}\" is missing or not absolute: give --save-dir DIR or set {DATA_DIR_VARIABLE}";
        return null;
    }

    /// <summary>Resolves from the process environment.</summary>
    public static string? Resolve(string? given, out string? problem) => Resolve(given, Environment.GetEnvironmentVariable, out problem);
}
