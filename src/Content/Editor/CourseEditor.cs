namespace Strut.Content.Editor;

/// <summary>
/// The course editor's model: one stage of the stage object table, the selection, and the edits a
/// designer makes with the mouse and keys (add, move, nudge, delete, duplicate, set a field), each one
/// undoable. Rows keep their file order; a new row goes before the stage's Goal row with the next
/// free id (ids are counted over all stages).
/// </summary>
public sealed class CourseEditor
{
    public const string ID = "Id", STAGE_ID = "StageId", OBJECT_TYPE = "ObjectType", TIMING = "Timing", POS_X = "PosX";
    public static readonly string[] FRACTIONAL = { TIMING, POS_X };
    private static readonly string[] ROW_MEMBERS = { ID, STAGE_ID, OBJECT_TYPE, TIMING, POS_X };
    /// <summary>A duplicate lands this far ahead of its original, so it can be seen and grabbed.</summary>
    public const double DUPLICATE_OFFSET = 0.1;

    private readonly List<int> m_selection = new();

    public TableDocument Document { get; }
    public int StageId { get; set; }

    public CourseEditor(byte[] stageDataTableBytes, int stageId)
    {
        Document = new TableDocument(stageDataTableBytes, FRACTIONAL);
        StageId = stageId;
    }

    public IReadOnlyList<TableRow> Rows => Document.Rows;

    /// <summary>Indices (into <see cref="Rows"/>) of the selected rows, in file order.</summary>
    public IReadOnlyList<int> Selection => m_selection;

    /// <summary>Indices of the current stage's rows in file order.</summary>
    public List<int> StageRows()
    {
        var list = new List<int>();
        for (int i = 0; i < Rows.Count; i++)
            if (Rows[i].GetInt(STAGE_ID) == StageId) list.Add(i);
        return list;
    }

    public void Select(IEnumerable<int> rows)
    {
        m_selection.Clear();
        foreach (int r in rows)
            if (r >= 0 && r < Rows.Count && !m_selection.Contains(r)) m_selection.Add(r);
        m_selection.Sort();
    }

    public void ClearSelection() => m_selection.Clear();

    /// <summary>Adds an object of the stage at a place; it becomes the selection. Returns its index.</summary>
    public int Add(StageObjectType type, double timing, double posX)
    {
        var rows = new List<TableRow>(Rows);
        int at = InsertPoint(rows);
        var row = new TableRow(-1, ROW_MEMBERS, new[] { NextId(rows), StageId, (double)(int)type, timing, posX });
        rows.Insert(at, row);
        Document.Apply(rows.ToArray());
        Select(new[] { at });
        return at;
    }

    /// <summary>Moves the selection by a step along and across the course (arrow keys, or a drag from where it was).</summary>
    public void MoveSelection(double dTiming, double dPosX, bool snap)
    {
        if (m_selection.Count == 0) return;
        var rows = Rows.ToArray();
        foreach (int i in m_selection)
        {
            double t = rows[i].Get(TIMING) + dTiming, x = rows[i].Get(POS_X) + dPosX;
            if (snap) { t = CourseSnap.Timing(t); x = CourseSnap.PosX(x); }
            else { t = Math.Max(0, t); x = Math.Clamp(x, 0, 1); }
            rows[i] = rows[i].With(TIMING, t).With(POS_X, x);
        }
        Document.Apply(rows);
    }

    private TableRow[]? m_dragFrom;

    /// <summary>Starts dragging the selection: every step of the drag moves it from where it was now, and undoes as one edit.</summary>
    public void BeginDrag()
    {
        m_dragFrom = Rows.ToArray();
        Document.BeginGesture();
    }

    /// <summary>The selection moved by this much from where the drag began: onto the grid and the columns unless free.</summary>
    public void DragTo(double dTiming, double dPosX, bool snap)
    {
        if (m_dragFrom == null || m_selection.Count == 0) return;
        var rows = (TableRow[])m_dragFrom.Clone();
        foreach (int i in m_selection)
        {
            if (i >= rows.Length) continue;
            double t = rows[i].Get(TIMING) + dTiming;
            rows[i] = rows[i].With(TIMING, snap ? CourseSnap.Timing(t) : Math.Max(0, t));
            // Start, goal and gate rows span the road: only their timing moves.
            if (!UsesPosX(rows[i])) continue;
            double x = rows[i].Get(POS_X) + dPosX;
            rows[i] = rows[i].With(POS_X, snap ? CourseSnap.PosX(x) : Math.Clamp(x, 0, 1));
        }
        Document.Apply(rows);
    }

    /// <summary>Ends a drag; true when it moved something.</summary>
    public bool EndDrag()
    {
        m_dragFrom = null;
        return Document.EndGesture();
    }

    public bool IsDragging => m_dragFrom != null;

    /// <summary>Money and thorns stand where their PosX says; the other rows span the road.</summary>
    public static bool UsesPosX(TableRow row)
        => row.GetInt(OBJECT_TYPE) is (int)StageObjectType.Money or (int)StageObjectType.Thorns;

    /// <summary>The arrow keys: timings stay on the grid, places move by hundredths (no pull to the columns, or a step could never leave one).</summary>
    public void Nudge(double dTiming, double dPosX)
    {
        if (m_selection.Count == 0) return;
        var rows = Rows.ToArray();
        foreach (int i in m_selection)
        {
            rows[i] = rows[i].With(TIMING, CourseSnap.Timing(rows[i].Get(TIMING) + dTiming));
            if (dPosX != 0 && UsesPosX(rows[i]))
                rows[i] = rows[i].With(POS_X, Math.Clamp((double)Math.Round((decimal)(rows[i].Get(POS_X) + dPosX), 2), 0, 1));
        }
        Document.Apply(rows);
    }

    /// <summary>Places one row at a timing and place (the end of a drag).</summary>
    public void Place(int index, double timing, double posX, bool snap)
    {
        if (index < 0 || index >= Rows.Count) return;
        if (snap) { timing = CourseSnap.Timing(timing); posX = CourseSnap.PosX(posX); }
        var rows = Rows.ToArray();
        rows[index] = rows[index].With(TIMING, Math.Max(0, timing)).With(POS_X, Math.Clamp(posX, 0, 1));
        Document.Apply(rows);
    }

    /// <summary>Sets one member of one row (the side panel).</summary>
    public void SetField(int index, string member, double value)
    {
        if (index < 0 || index >= Rows.Count) return;
        var rows = Rows.ToArray();
        rows[index] = rows[index].With(member, value);
        Document.Apply(rows);
    }

    public void DeleteSelection()
    {
        if (m_selection.Count == 0) return;
        var rows = new List<TableRow>(Rows.Count);
        for (int i = 0; i < Rows.Count; i++)
            if (!m_selection.Contains(i)) rows.Add(Rows[i]);
        Document.Apply(rows.ToArray());
        m_selection.Clear();
    }

    /// <summary>Copies the selection a little further along with new ids; the copies become the selection.</summary>
    public void DuplicateSelection()
    {
        if (m_selection.Count == 0) return;
        var rows = new List<TableRow>(Rows);
        var copies = new List<TableRow>();
        double id = NextId(rows);
        foreach (int i in m_selection)
            copies.Add(rows[i].AsNew().With(ID, id++).With(TIMING, CourseSnap.Timing(rows[i].Get(TIMING) + DUPLICATE_OFFSET)));
        int at = InsertPoint(rows);
        rows.InsertRange(at, copies);
        Document.Apply(rows.ToArray());
        Select(Enumerable.Range(at, copies.Count));
    }

    public bool Undo()
    {
        bool done = Document.Undo();
        if (done) TrimSelection();
        return done;
    }

    public bool Redo()
    {
        bool done = Document.Redo();
        if (done) TrimSelection();
        return done;
    }

    public List<CourseCheck.Problem> Problems() => CourseCheck.Find(Rows, StageId);

    /// <summary>Before the stage's last Goal row; after its last row without one; at the end for a stage with no rows.</summary>
    private int InsertPoint(List<TableRow> rows)
    {
        int goal = -1, last = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].GetInt(STAGE_ID) != StageId) continue;
            last = i;
            if (rows[i].GetInt(OBJECT_TYPE) == (int)StageObjectType.Goal) goal = i;
        }
        return goal >= 0 ? goal : last >= 0 ? last + 1 : rows.Count;
    }

    private static double NextId(List<TableRow> rows)
    {
        double max = 0;
        foreach (var r in rows)
        {
            double id = r.Get(ID);
            if (double.IsFinite(id) && id > max) max = id;
        }
        return Math.Floor(max) + 1;
    }

    private void TrimSelection() => m_selection.RemoveAll(i => i >= Rows.Count);
}
