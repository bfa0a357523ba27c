using System.Collections;
using Common.Singleton;

/// <summary>
/// The stage object table: one row per object placed on a course, for all stages. Loads its
/// JSON text before its first frame; the main loop waits for <see cref="IsLoadComplete"/>.
/// The per-stage query refills one reused list.
/// </summary>
public sealed class StageDataTable : SingletonComponent<StageDataTable>
{
    private const int DATA_LIST_CAPACITY = 15;

    /// <summary>One object on a course.</summary>
    public sealed class Data
    {
        public int Id;
        public int StageId;
        /// <summary>A <see cref="StageObjectType"/> value.</summary>
        public int ObjectType;
        /// <summary>Distance along the course as seconds of running at full forward speed.</summary>
        public float Timing;
        /// <summary>Place across the course, 0 (left) to 1 (right).</summary>
        public float PosX;
    }

    /// <summary>All rows of all stages in file order.</summary>
    public sealed class Table
    {
        public Data[] Elements = Array.Empty<Data>();
    }

    private readonly Table m_table = new();
    private List<Data>? m_dataList;

    public bool IsLoadComplete { get; private set; }

    protected override void OnStart() => StartTask(LoadAsync());

    private IEnumerator LoadAsync()
    {
        IsLoadComplete = false;
        yield return DataTableImport.LoadTableData(DataTableImport.Table.StageData);
        if (!DataTableImport.TryParse<Table>(DataTableImport.Table.StageData, static t => t.Elements, out var parsed)) yield break;
        m_table.Elements = parsed.Elements;
        ReportRowProblems(parsed.Elements);
        IsLoadComplete = true;
    }

    /// <summary>Takes the rows of a changed table file (a live reload); the table counts as loaded from now on.</summary>
    internal void ReplaceElements(Data[] rows)
    {
        m_table.Elements = rows;
        ReportRowProblems(rows);
        IsLoadComplete = true;
    }

    /// <summary>A row of the table that loads but places nothing as written: its index in the file's rows and what is wrong.</summary>
    public readonly record struct RowProblem(int Row, string Message);

    /// <summary>
    /// The rows that load but mean nothing to the stage builder (an ObjectType outside 0 to 4), in
    /// file order. Logs nothing: the loader says them in one line; an editor can show them at their rows.
    /// </summary>
    public static List<RowProblem> FindRowProblems(IReadOnlyList<Data?> rows)
    {
        var problems = new List<RowProblem>();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            if (row.ObjectType < (int)StageObjectType.Start || row.ObjectType > (int)StageObjectType.Thorns)
                problems.Add(new RowProblem(i, $"row {i + 1} (Id {row.Id}, stage {row.StageId}) has ObjectType {row.ObjectType}, not one of {(int)StageObjectType.Start} to {(int)StageObjectType.Thorns}; it places nothing"));
        }
        return problems;
    }

    private void ReportRowProblems(Data[] rows)
    {
        var problems = FindRowProblems(rows);
        if (problems.Count == 0) return;
        string path = DataTableImport.GetResourcePath(DataTableImport.Table.StageData);
        string file = World.Resources.ResolveTextFile(path) ?? path;
        string more = problems.Count > 1 ? $" (and {problems.Count - 1} more row(s) like it)" : "";
        World.Log.Warning($"StageDataTable: \"{file}\" {problems[0].Message}{more}");
    }

    /// <summary>
    /// Every row of a stage in file order, in the one reused result list (cleared and refilled
    /// on each call), or null before the table has loaded.
    /// </summary>
    public List<Data>? GetDataListFromStageId(int stageId)
    {
        if (!IsLoadComplete) return null;
        m_dataList ??= new List<Data>(DATA_LIST_CAPACITY);
        m_dataList.Clear();
        var rows = m_table.Elements;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] != null && rows[i].StageId == stageId) m_dataList.Add(rows[i]);
        return m_dataList;
    }

    /// <summary>The first row with an id, or null.</summary>
    internal Data? GetData(int id)
    {
        if (!IsLoadComplete) return null;
        var rows = m_table.Elements;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] != null && rows[i].Id == id) return rows[i];
        return null;
    }
}
