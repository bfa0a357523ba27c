using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The start held by a stage object table that will not load: a card in the middle of the window
/// says what is wrong in words, in which file and row, and what to do (fix the file and start
/// again, or, while the data is watched, save it and the game loads it). The parser's own words
/// stay in the log, so the error strip is taken off while the card is up. Esc quits from here
/// (there is no play to pause). It follows the latest fault, so a refused reload shows its own
/// mistake, and it goes once the table has loaded.
/// </summary>
[RunsWhilePaused]
public sealed class DataFaultPanel : Component
{
    public const string HEADING = "CANNOT START";
    public const string FIX_AND_RESTART = "Fix the file and start the game again.";
    public const string FIX_AND_SAVE = "Fix the file and save it: the game loads it at once.";
    public const string ESC_QUITS = "Esc quits.";

    [Designer] internal Node? m_overlay;
    [Designer] internal Text? m_what;
    [Designer] internal Text? m_where;
    [Designer] internal Text? m_folder;
    [Designer] internal Text? m_todo;
    /// <summary>The card and its paragraphs, widened on a landscape window.</summary>
    [Designer] internal RectTransform[]? m_widened;
    private bool m_landscape;
    private TableFault? m_shown;

    public static DataFaultPanel? Of(World world) => world.TryGetSingleton<DataFaultPanel>(out var p) && p.Node.IsAlive() ? p : null;

    /// <summary>The fault on the card, or null while it is hidden.</summary>
    public TableFault? Shown => m_shown;
    public bool IsShown => m_shown != null;

    protected override void OnCreate()
    {
        if (World.TryGetSingleton<DataFaultPanel>(out var registered) && registered != this && registered.Node.IsAlive())
        {
            World.Destroy(Node);
            return;
        }
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
        m_overlay?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var fault = HeldBy(World);
        if (!ReferenceEquals(fault, m_shown)) Show(fault);
        if (m_shown != null) FollowShape();
        if (m_shown != null && World.Input.GetKeyDown(Key.Escape)) GameContent.GetSession(World)?.RequestExit(0, null);
    }

    /// <summary>A landscape window gets a wider card, so the words take fewer lines.</summary>
    private void FollowShape()
    {
        bool landscape = World.Screen.Width > World.Screen.Height;
        if (landscape == m_landscape || m_widened == null) return;
        m_landscape = landscape;
        foreach (var rt in m_widened)
            rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X * (landscape ? LANDSCAPE_WIDTH : 1f / LANDSCAPE_WIDTH), rt.SizeDelta.Y);
    }

    private const float LANDSCAPE_WIDTH = 1.6f;

    /// <summary>The fault of a stage object table that has not loaded (the start waits for it), else null.</summary>
    public static TableFault? HeldBy(World world)
    {
        var table = world.FindFirst<StageDataTable>();
        if (table == null || table.IsLoadComplete) return null;
        return DataTableImport.GetFault(DataTableImport.Table.StageData);
    }

    private void Show(TableFault? fault)
    {
        m_shown = fault;
        m_overlay?.SetActive(fault != null);
        if (fault == null) return;
        // The card says it in words; the parser's words are in the log.
        World.Log.DismissLastError();
        var (what, where, folder, todo) = Lines(fault, GameContent.GetSession(World)?.Reload != null);
        if (m_what != null) m_what.Value = what;
        if (m_where != null) m_where.Value = where;
        if (m_folder != null) m_folder.Value = folder;
        if (m_todo != null) m_todo.Value = todo;
        var trace = World.Trace;
        if (trace.Enabled) trace.Begin("data_fault").Field("file", Path.GetFileName(fault.File)).Field("row", fault.Row).Field("what", fault.What).Write();
    }

    /// <summary>
    /// The card's paragraphs: what is wrong; the file's name, the row and member, the line and
    /// column (one to a line); the folder it is in; what to do.
    /// </summary>
    public static (string What, string Where, string Folder, string Todo) Lines(TableFault fault, bool watched)
    {
        string what = fault.What.Length > 0 ? char.ToUpperInvariant(fault.What[0]) + fault.What[1..] : fault.What;
        string name = Path.GetFileName(fault.File);
        string? folder = Path.GetDirectoryName(fault.File);
        string at = fault.Row > 0 && fault.Field != null ? $"row {fault.Row}, {fault.Field}" : fault.Row > 0 ? $"row {fault.Row}" : fault.Field ?? "";
        string place = fault.Line <= 0 ? "" : fault.Column > 0 ? $"line {fault.Line}, column {fault.Column}" : $"line {fault.Line}";
        string where = name;
        if (at.Length > 0) where += "\n" + at;
        if (place.Length > 0) where += "\n" + place;
        return (what, where, string.IsNullOrEmpty(folder) ? "" : "in " + folder + Path.DirectorySeparatorChar, watched ? FIX_AND_SAVE : FIX_AND_RESTART);
    }
}
