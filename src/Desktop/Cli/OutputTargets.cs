using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Cli;

/// <summary>
/// The one check every output option (--trace, --screenshot, --record) makes before the run
/// starts: its path must not be one of the game's own files in the data folder in use (the save
/// and what is kept beside it, the settings, the logs, the analytics lines, the locks), even
/// reached through links or "..", since writing there would wipe the player's progress.
/// </summary>
public static class OutputTargets
{
    private static readonly string[] s_ownNames =
    {
        "savedata.json", "savedata.lock", "settings.json", "analytics.jsonl", "strut.log", "strut.log.1", "strut.log.lock",
    };

    /// <summary>Null when every output option of the run may be written, else the one line to print (exit 2).</summary>
    public static string? Check(LaunchOptions options, string dataFolder)
        => Refuse("--trace", options.TracePath, dataFolder)
        ?? Refuse("--screenshot", options.ScreenshotDir, dataFolder)
        ?? Refuse("--record", options.RecordPath, dataFolder)
        ?? Overlap("--trace", options.TracePath, "--record", options.RecordPath)
        ?? Overlap("--trace", options.TracePath, "--replay", options.ReplayPath);

    /// <summary>Two options naming one file (by path, or by identity: a hard link) would write over each other: the line that refuses it.</summary>
    public static string? Overlap(string option, string? path, string otherOption, string? otherPath)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(otherPath)) return null;
        bool same;
        try { same = string.Equals(Canonical(path), Canonical(otherPath), Comparison) || FileIdentity.AreSame(path, otherPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        return same ? $"strut: {option}: \"{path}\" is the same file as {otherOption} \"{otherPath}\"; choose another path" : null;
    }

    /// <summary>Null when an output option may write at path, else the one line that refuses it.</summary>
    public static string? Refuse(string option, string? path, string dataFolder)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string target, folder;
        try
        {
            target = Canonical(path);
            folder = Canonical(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null; // a path that cannot even be resolved fails when it is opened, with its own line
        }
        string? parent = Path.GetDirectoryName(target);
        string name = Path.GetFileName(target);
        if (parent != null && string.Equals(Path.TrimEndingDirectorySeparator(parent), Path.TrimEndingDirectorySeparator(folder), Comparison) && IsOwnFile(name))
            return $"strut: {option}: \"{path}\" is the game's own file \"{name}\" in its data folder \"{dataFolder}\"; choose another path";
        // Another name for one of them (a hard link) writes over it just the same.
        if (OwnFileWithIdentityOf(target, folder) is { } own)
            return $"strut: {option}: \"{path}\" is the same file as the game's own \"{own}\" in its data folder \"{dataFolder}\" (a hard link); choose another path";
        return null;
    }

    /// <summary>The name of the game's own file in the folder that is the same file as target, or null.</summary>
    private static string? OwnFileWithIdentityOf(string target, string folder)
    {
        if (!FileIdentity.TryGet(target, out var id) || !Directory.Exists(folder)) return null;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                string name = Path.GetFileName(entry);
                if (IsOwnFile(name) && FileIdentity.TryGet(entry, out var other) && other == id) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The game's own file names: the fixed ones, the per-process logs, and what is kept beside the save and the settings.</summary>
    public static bool IsOwnFile(string name)
    {
        foreach (var own in s_ownNames)
            if (string.Equals(name, own, Comparison)) return true;
        if (name.StartsWith("savedata.json.", Comparison) || name.StartsWith("settings.json.", Comparison)) return true;
        return name.StartsWith("strut.", Comparison) && name.EndsWith(".log", Comparison);
    }

    private static StringComparison Comparison
        => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The absolute path with every link along it (the last part included) resolved.</summary>
    public static string Canonical(string path)
    {
        string full = Path.GetFullPath(path);
        for (int hops = 0; hops < 40; hops++)
        {
            string? resolved = ResolveFirstLink(full);
            if (resolved == null) return full;
            full = resolved;
        }
        return full; // a loop of links: what is left is opened (and fails) as it is
    }

    /// <summary>The path with its first linked part replaced by the link's target, or null when no part is a link.</summary>
    private static string? ResolveFirstLink(string full)
    {
        string root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string prefix = root;
        for (int i = 0; i < parts.Length; i++)
        {
            prefix = Path.Join(prefix, parts[i]);
            if (!SafeFile.IsLink(prefix)) continue;
            var target = new FileInfo(prefix).LinkTarget!;
            string resolved = Path.GetFullPath(target, Path.GetDirectoryName(prefix) ?? root);
            for (int k = i + 1; k < parts.Length; k++) resolved = Path.Join(resolved, parts[k]);
            return Path.GetFullPath(resolved);
        }
        return null;
    }
}
