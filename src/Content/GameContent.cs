using Strut.Content.Bots;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Registers the scenes and templates the designers made with a world and applies the content
/// side of the launch options. The host, each frame: <see cref="BeforeFrame"/> (after feeding
/// its own input), then <c>world.Step</c>, then <see cref="TryGetExitRequest"/>.
/// </summary>
public static class GameContent
{
    /// <summary>Name of the scene the process starts in.</summary>
    public const string FIRST_SCENE = Scenes.BootScene.NAME;
    public const string GAME_MAIN_SCENE = "GameMain";

    /// <summary>What Content keeps per world: the options, the bot and an exit the content asks for.</summary>
    public sealed class Session
    {
        public Session(LaunchOptions options) { Options = options; }

        public LaunchOptions Options { get; }
        /// <summary>The bot that plays (set by the options, or by a host that brings its own).</summary>
        public AutoplayBot? Bot { get; set; }
        /// <summary>A play the course editor started partway along (null in a normal run).</summary>
        public Editor.PlayFrom? PlayFrom { get; internal set; }
        /// <summary>Set once the --stage option has been applied to the stage progression.</summary>
        internal bool StageApplied { get; set; }
        /// <summary>Live reload of the data files (null unless the window run watches them).</summary>
        public Watch.DataReload? Reload { get; set; }
        /// <summary>The stage a reloaded game scene goes on with (set just before the reload).</summary>
        internal int? KeepStage { get; set; }
        public int? ExitCode { get; private set; }
        public string? ExitMessage { get; private set; }

        /// <summary>Asks the host to end the process with code (the message, if any, goes to stderr).</summary>
        internal void RequestExit(int code, string? message)
        {
            if (ExitCode != null) return;
            ExitCode = code;
            ExitMessage = message;
        }
    }

    /// <summary>
    /// Registers scenes and templates and applies the content side of the launch options, the
    /// trace file included. Returns why the trace file cannot be written (the caller reports it
    /// and stops), or null.
    /// </summary>
    public static string? Install(World world, LaunchOptions options)
    {
        var session = new Session(options);
        world.SetSingleton(session);
        // Every label of every screen is drawn in the game's own pixel font.
        world.Ui.Font = Art.PixelFont.Font;

        world.Scenes.Register(Scenes.BootScene.NAME, Scenes.BootScene.Build);
        world.Scenes.Register(GAME_MAIN_SCENE, Scenes.GameMainScene.Build);
        Debug.DebugMenuTemplate.Register(world);

        if (!string.IsNullOrEmpty(options.DataDir)) world.Resources.OverrideRoots.Insert(0, options.DataDir);
        if (!string.IsNullOrEmpty(options.SaveDir)) world.Files.PersistentDataPath = options.SaveDir;
        string? traceFailure = Trace.TraceWiring.Install(world, options.TracePath);
        if (!string.IsNullOrEmpty(options.DataDir)) ReportDataTables(world, options.DataDir);
        if (options.Autoplay != LaunchOptions.AutoplayMode.Off)
            session.Bot = new AutoplayBot(steer: options.Autoplay == LaunchOptions.AutoplayMode.Play);
        if (options.PlayFrom is { } from) session.PlayFrom = new Editor.PlayFrom(from);
        return traceFailure;
    }

    /// <summary>
    /// A --data folder that gives none of the data would quietly play the shipped data: say so in
    /// one line (a warning when it holds none of the data files, information when it holds
    /// parameter files but no stage table, an error when DataTable/ cannot be read).
    /// </summary>
    private static void ReportDataTables(World world, string dataDir)
    {
        string tables = Path.Combine(dataDir, DataTableImport.DATA_TABLE_PATH);
        if (File.Exists(tables))
        {
            world.Log.Error($"--data: \"{tables}\" is not a folder; the shipped stage tables are used");
            return;
        }
        if (Directory.Exists(tables))
        {
            try
            {
                using var e = Directory.EnumerateFileSystemEntries(tables).GetEnumerator();
                e.MoveNext();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                world.Log.Error($"--data: cannot read \"{tables}\" ({e.Message}); the shipped stage tables are used");
                return;
            }
        }
        int found = 0, tablesFound = 0;
        for (int i = 0; i < Watch.DataReload.WATCHED_PATHS.Length; i++)
        {
            if (ResourceStore.FindIn(dataDir, Watch.DataReload.WATCHED_PATHS[i]) == null) continue;
            found++;
            if (Watch.DataReload.WATCHED_PATHS[i].StartsWith(DataTableImport.DATA_TABLE_PATH + "/", StringComparison.Ordinal)) tablesFound++;
        }
        if (found == 0)
            world.Log.Warning($"--data: \"{dataDir}\" holds none of the game's data files ({DataTableImport.DATA_TABLE_PATH}/*.json, Params/*.json); the shipped data is used");
        else if (tablesFound == 0)
            world.Log.Info($"--data: \"{dataDir}\" holds no stage table in {DataTableImport.DATA_TABLE_PATH}/; the shipped stage tables are used");
    }

    /// <summary>The content session of a world (null before <see cref="Install"/>).</summary>
    public static Session? GetSession(World world) => world.TryGetSingleton<Session>(out var s) ? s : null;

    /// <summary>Runs the content's pre-frame work (a data reload, the autoplay bot feeding the pointer). Call before each step.</summary>
    public static void BeforeFrame(World world)
    {
        var session = GetSession(world);
        if (session == null) return;
        // Its pause key ends an editor's play, so it listens while paused too.
        session.PlayFrom?.BeforeFrame(world, session);
        // Both are part of the play: they wait while the game is paused.
        if (world.IsPaused) return;
        session.Reload?.BeforeFrame(world);
        session.Bot?.BeforeFrame(world);
    }

    /// <summary>True when the content asks the process to end (a --stage beyond the last stage: code 2).</summary>
    public static bool TryGetExitRequest(World world, out int code, out string? message)
    {
        var s = GetSession(world);
        code = s?.ExitCode ?? 0;
        message = s?.ExitMessage;
        return s?.ExitCode != null;
    }

    /// <summary>
    /// Fills the designer fields of a parameter asset from "Params/&lt;name&gt;" when that file
    /// exists (the --data folder first). A missing file keeps the values on construction; a bad one
    /// is logged by name and changes nothing.
    /// </summary>
    public static void LoadParams(World world, object target, string resourcePath)
    {
        if (world.Resources.ResolveTextFile(resourcePath) == null) return;
        if (Templates.CourseParams.TryPopulate(world, target, resourcePath) is { } problem)
            world.Log.Error($"{Path.GetFileName(resourcePath)}: {problem}");
    }
}
