using Strut.Engine;

namespace Strut.Content.Watch;

/// <summary>Where a watching run finds the data files it watches, and how the game is pointed at them.</summary>
public static class WatchRoot
{
    public const string SOLUTION_FILE = "Strut.slnx";

    /// <summary>
    /// The --data folder; else, in a source checkout (found by walking up from the executable to
    /// the solution file), the shipped resources under src/Content, not the copies beside the
    /// executable; else null.
    /// </summary>
    public static string? Find(string? dataDir, string executableFolder)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        for (var dir = new DirectoryInfo(executableFolder); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, SOLUTION_FILE))) continue;
            string resources = Path.Combine(dir.FullName, "src", "Content", "Resources");
            return Directory.Exists(resources) ? resources : null;
        }
        return null;
    }

    /// <summary>
    /// Starts the reload in a world's content session. A source folder is put behind the --data
    /// folders and before the copies beside the executable, so the game reads what is edited.
    /// </summary>
    public static DataReload Install(World world, string root, bool isDataFolder)
    {
        if (!isDataFolder && !world.Resources.OverrideRoots.Contains(root)) world.Resources.OverrideRoots.Add(root);
        var reload = new DataReload();
        reload.TakeBaseline(world);
        var session = GameContent.GetSession(world);
        if (session != null) session.Reload = reload;
        return reload;
    }
}
