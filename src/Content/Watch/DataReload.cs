using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Content.Watch;

/// <summary>
/// Live reload of the designers' data while the game runs. The host reports changed files
/// (<see cref="Request"/>); before a frame, once the game is at a safe moment (the run, the title
/// or a result screen; never in a fade or an ending sequence), each changed file is read and
/// checked. A stage table that parses replaces the table's rows and the stage is rebuilt the way
/// Retry does it (fade out, reset, build, fade in); a parameter file that parses reloads the game
/// scene under the fade, on the stage in play. A file that does not parse is logged as an error
/// (so it shows on screen) and the last good text keeps serving, so nothing in play changes.
/// Every outcome is traced as <c>data_reloaded</c> and a short note says what was reloaded.
/// <para>A large table (<see cref="PARSE_APART_BYTES"/> or more) is read and checked on a thread
/// of its own as soon as it is reported, while the game plays on; it is taken at the first safe moment
/// after the check is done, exactly as a small one (read and checked in that frame) would be.</para>
/// </summary>
public sealed class DataReload
{
    public const float NOTE_SECONDS = 3f;
    /// <summary>A table this large is read and checked off the game thread (a frame would stall on it).</summary>
    public const long PARSE_APART_BYTES = 256 * 1024;

    private enum Kind { StageParamTable, StageDataTable, Params }

    /// <summary>What a read and check of one file found: its text and rows when good, else why not.</summary>
    private sealed record Checked(string? Text, string? Why, object? Rows, TableFault? Fault);

    private readonly List<string> m_pending = new();
    // Checks running or done off the game thread, by path; the file they read.
    private readonly Dictionary<string, (Task<Checked> Job, string File)> m_apart = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_lastGood = new(StringComparer.Ordinal);

    /// <summary>The resource paths a reload understands: the two tables and the parameter files.</summary>
    public static readonly string[] WATCHED_PATHS =
    {
        DataTableImport.GetResourcePath(DataTableImport.Table.StageParam),
        DataTableImport.GetResourcePath(DataTableImport.Table.StageData),
        CourseParams.PLAYER, CourseParams.STAGE, CourseParams.EVOLUTION, CourseParams.MONEY,
        GateTemplates.PANEL_PARAM_PATH,
    };

    /// <summary>The note on screen ("Reloaded DataTable/StageDataTable.json"), or null.</summary>
    public string? Note { get; private set; }
    /// <summary>Until when (the world's unscaled seconds) the note shows.</summary>
    public double NoteUntil { get; private set; }
    /// <summary>Files reported and not yet handled (they wait for a safe moment).</summary>
    public int PendingCount => m_pending.Count;

    /// <summary>Remembers the text in play of every watched file, the fallback for a file that breaks.</summary>
    public void TakeBaseline(World world)
    {
        foreach (var path in WATCHED_PATHS)
        {
            var (text, _) = world.Resources.LoadTextNow(path);
            if (text != null) m_lastGood[path] = text;
        }
    }

    /// <summary>
    /// A file changed: <paramref name="relativeFile"/> is its path under the data folder
    /// ("DataTable/StageDataTable.json"). Files the game does not read are ignored; false then.
    /// </summary>
    public bool Request(string relativeFile)
    {
        string path = relativeFile.Replace('\\', '/');
        int dot = path.LastIndexOf('.');
        if (dot > path.LastIndexOf('/')) path = path[..dot];
        if (Array.IndexOf(WATCHED_PATHS, path) < 0) return false;
        if (!m_pending.Contains(path)) m_pending.Add(path);
        // Changed again while being checked: that check read the old text, so it is started afresh.
        m_apart.Remove(path);
        return true;
    }

    /// <summary>Checks still running off the game thread.</summary>
    public int ChecksRunning
    {
        get
        {
            int running = 0;
            foreach (var (job, _) in m_apart.Values) if (!job.IsCompleted) running++;
            return running;
        }
    }

    /// <summary>Handles the reported files when the game is at a safe moment. Call before each step.</summary>
    public void BeforeFrame(World world)
    {
        if (m_pending.Count == 0) return;
        bool checking = false;
        foreach (var path in m_pending) checking |= CheckApart(world, path);
        // The game plays on while a large table is checked; it is taken once every check is in.
        if (checking) return;
        if (!IsSafeMoment(world, out bool covered, out var fade)) return;

        bool rebuild = false, reloadScene = false;
        foreach (var path in m_pending)
        {
            if (!Apply(world, path, out var kind)) continue;
            if (kind == Kind.Params) reloadScene = true; else rebuild = true;
        }
        m_pending.Clear();
        m_apart.Clear();

        if (reloadScene) Run(world, fade!, covered, () => ReloadScene(world));
        else if (rebuild && !covered) Run(world, fade!, covered, () => Retry(world));
        // A build under way behind the fade read the old rows: the main loop starts it again from the new ones.
        else if (rebuild) world.FindFirst<Stage>()?.AbandonCreate();
        // Covered otherwise means the main loop waits for the stage object table: it builds from the new rows by itself.
    }

    /// <summary>
    /// The run, the title, a result screen with its buttons up, or the loading state held by a
    /// stage table that never loaded or by a stage being built behind the fade (the screen is
    /// covered then). Never inside a fade or a pause.
    /// </summary>
    private static bool IsSafeMoment(World world, out bool covered, out FadeMain? fade)
    {
        covered = false;
        fade = null;
        // The pause screen is up: the fade would not run, so the reload waits for Resume.
        if (world.IsPaused) return false;
        if (!world.TryGetSingleton<FadeMain>(out var f) || !f.IsAlive() || f.IsFadeing) return false;
        fade = f;
        var main = world.FindFirst<GameMain>();
        if (main == null || !main.IsInitialized) return false;
        switch (main.CurrentState)
        {
            case GameMain.GameState.LoadWait:
                var table = world.FindFirst<StageDataTable>();
                var stage = world.FindFirst<Stage>();
                covered = (table != null && !table.IsLoadComplete) || (stage != null && stage.IsCreating);
                return covered;
            case GameMain.GameState.TitleWait:
                var title = world.FindFirst<TitleUI>();
                return title == null || !title.IsFadeing;
            case GameMain.GameState.Game:
                return true;
            case GameMain.GameState.Success:
            case GameMain.GameState.Failed:
                var result = world.FindFirst<ResultUI>();
                return result != null && result.CurrentActState is ResultActScreen.ActState.Clear_FInish or ResultActScreen.ActState.Failed_FInish;
            default:
                return false;
        }
    }

    /// <summary>Reads and checks one changed file; takes it into play when it is good.</summary>
    private bool Apply(World world, string path, out Kind kind)
    {
        kind = KindOf(path);
        string? file;
        Checked found;
        if (m_apart.TryGetValue(path, out var apart))
        {
            file = apart.File;
            found = apart.Job.IsCompletedSuccessfully ? apart.Job.Result : new Checked(null, "could not be checked: " + apart.Job.Exception?.GetBaseException().Message, null, null);
        }
        else
        {
            file = world.Resources.ResolveTextFile(path);
            found = file == null ? new Checked(null, "was removed", null, null) : ReadAndCheck(kind, path, file);
        }
        string shown = file ?? path;
        string? text = found.Text, why = found.Why;
        object? rows = found.Rows;
        TableFault? fault = found.Fault;

        string name = path + ".json";
        if (why != null)
        {
            // The last good text keeps serving this path, so a scene built later plays it too.
            if (m_lastGood.TryGetValue(path, out var good)) world.Resources.PinText(path, good);
            // Reasons from a read start with the file's path: it is said once.
            string prefix = $"\"{shown}\" ";
            if (why.StartsWith(prefix, StringComparison.Ordinal)) why = why[prefix.Length..];
            world.Log.Error($"reload of {name} refused: \"{shown}\" {why}; the previous data stays in play");
            // A table that never loaded holds the start: its panel says the latest mistake.
            if (kind != Kind.Params)
            {
                var table = kind == Kind.StageDataTable ? DataTableImport.Table.StageData : DataTableImport.Table.StageParam;
                var said = (fault ?? TableFault.OfFile(why)) with { Table = DataTableImport.JSON_CLASS_NAMES[(int)table], File = shown };
                DataTableImport.SetFault(table, said);
                string at = said.Where;
                world.Log.ShowAs($"{name} was not reloaded{(at.Length > 0 ? " (" + at + ")" : "")}: {said.What}. The previous data stays in play; fix the file and save it again.");
            }
            TraceReloaded(world, name, false);
            return false;
        }

        TakeTable(world, kind, text!, rows);
        world.Resources.UnpinText(path);
        m_lastGood[path] = text!;
        world.Log.DismissLastError();
        world.Log.Info($"reloaded {name} from \"{shown}\"");
        Note = "Reloaded " + name;
        NoteUntil = world.Time.UnscaledElapsed + NOTE_SECONDS;
        TraceReloaded(world, name, true);
        return true;
    }

    private static Kind KindOf(string path)
        => path.StartsWith(DataTableImport.DATA_TABLE_PATH + "/", StringComparison.Ordinal)
            ? (path.EndsWith(DataTableImport.JSON_CLASS_NAMES[(int)DataTableImport.Table.StageParam], StringComparison.Ordinal) ? Kind.StageParamTable : Kind.StageDataTable)
            : Kind.Params;

    /// <summary>
    /// Starts the read and check of a large table on a thread of its own, once per report; true while
    /// that check runs. A small file, or one that cannot be looked at, is read in its frame.
    /// </summary>
    private bool CheckApart(World world, string path)
    {
        if (m_apart.TryGetValue(path, out var started)) return !started.Job.IsCompleted;
        var kind = KindOf(path);
        if (kind == Kind.Params) return false;
        string? file = world.Resources.ResolveTextFile(path);
        if (file == null) return false;
        long size;
        try { size = new FileInfo(file).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
        if (size < PARSE_APART_BYTES) return false;
        // A thread of its own, not a pool thread: the parsers' pooled buffers (tens of MB for a large
        // table) are kept per thread, and go with it instead of staying in memory after the reload.
        var done = new TaskCompletionSource<Checked>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(ReadAndCheck(kind, path, file)); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "table check" };
        thread.Start();
        var job = done.Task;
        m_apart[path] = (job, file);
        return true;
    }

    /// <summary>Reads a file and checks it for its kind; touches nothing of the game (it may run on any thread).</summary>
    private static Checked ReadAndCheck(Kind kind, string path, string file)
    {
        var (read, error) = ResourceStore.ReadTextFile(file, kind == Kind.Params ? BoundedRead.PARAMETER_MAX_BYTES : BoundedRead.TABLE_MAX_BYTES);
        if (read == null) return new Checked(null, error, null, null);
        string? why = Check(kind, path, read, out var rows, out var fault);
        return new Checked(read, why, rows, fault);
    }

    /// <summary>Null when the text is good for its file, else why not; a good table's parsed rows. Changes nothing.</summary>
    private static string? Check(Kind kind, string path, string text, out object? rows, out TableFault? fault)
    {
        rows = null;
        fault = null;
        if (kind == Kind.Params) return CheckParams(path, text);
        // The table is parsed from its bytes: parsing a large text from a string leaves pooled buffers behind.
        byte[] utf8;
        try { utf8 = DataTableImport.Utf8Of(text); }
        catch (ArgumentException e) { return $"is not valid table JSON: {e.Message}"; }
        // A table without its rows would empty every stage: refuse it rather than play nothing.
        if (!HasElementsArray(utf8))
        {
            fault = TableFault.NO_ROWS;
            return "has no \"Elements\" array";
        }
        switch (kind)
        {
            case Kind.StageDataTable:
            {
                if (!DataTableImport.TryParseText<StageDataTable.Table>(text, utf8, static t => t.Elements, out var parsed, out var why, out fault)) return why;
                rows = parsed.Elements;
                return null;
            }
            default:
            {
                if (!DataTableImport.TryParseText<StageParamTable.Table>(text, utf8, static t => t.Elements, out var parsed, out var why, out fault)) return why;
                rows = parsed.Elements;
                return null;
            }
        }
    }

    /// <summary>Puts a checked table's text and rows into play (a parameter file is read again by the reloaded scene).</summary>
    private static void TakeTable(World world, Kind kind, string text, object? rows)
    {
        switch (kind)
        {
            case Kind.StageDataTable:
                DataTableImport.SetTableData(DataTableImport.Table.StageData, text);
                world.FindFirst<StageDataTable>()?.ReplaceElements((StageDataTable.Data[])rows!);
                break;
            case Kind.StageParamTable:
            {
                DataTableImport.SetTableData(DataTableImport.Table.StageParam, text);
                var holder = world.FindFirst<StageParamTable>();
                holder?.ReplaceElements((StageParamTable.Data[])rows!);
                var gameParam = world.FindFirst<GameParam>();
                if (gameParam != null && holder != null) gameParam.StageMax = holder.GetMaxStage();
                break;
            }
        }
    }

    private static bool HasElementsArray(byte[] utf8)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(utf8);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Elements", out var rows) && rows.ValueKind == System.Text.Json.JsonValueKind.Array;
        }
        catch (System.Text.Json.JsonException)
        {
            return true; // the table parser names the fault
        }
    }

    /// <summary>Fills a fresh asset of the file's kind, so a file that would only half load is refused whole.</summary>
    private static string? CheckParams(string path, string text)
    {
        object asset = path switch
        {
            CourseParams.PLAYER => new PlayerParam(),
            CourseParams.STAGE => new StageParam(),
            CourseParams.EVOLUTION => new EvolutionParam(),
            CourseParams.MONEY => new MoneyParam(),
            _ => new PanelParam(),
        };
        try
        {
            using (var doc = System.Text.Json.JsonDocument.Parse(text))
            {
                if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return "is not a JSON object";
            }
            Json.Populate(asset, text);
            return null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException)
        {
            return $"does not parse: {e.Message}";
        }
    }

    private static void Run(World world, FadeMain fade, bool covered, Action then)
    {
        if (covered || !fade.StartFadeOut(-1f, 0f, then)) then();
    }

    /// <summary>What the result screen's Retry does after its fade: the main loop resets and builds the stage again.</summary>
    private static void Retry(World world)
    {
        var result = world.FindFirst<ResultUI>();
        if (result != null) result.OnRetryEvent.Invoke();
        else world.Log.Warning("data reload: no result screen in this scene; the new data plays from the next stage build");
    }

    /// <summary>Builds the game scene again (parameters are read while it is built), keeping the stage in play.</summary>
    private static void ReloadScene(World world)
    {
        var session = GameContent.GetSession(world);
        var gameParam = world.FindFirst<GameParam>();
        if (session != null && gameParam != null) session.KeepStage = gameParam.CurrentStage;
        world.Scenes.LoadScene(world.Scenes.ActiveSceneName);
    }

    private static void TraceReloaded(World world, string file, bool ok)
    {
        var trace = world.Trace;
        if (!trace.Enabled) return;
        trace.Begin("data_reloaded").Field("file", file).Field("ok", ok).Write();
    }
}
