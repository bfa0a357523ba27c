using System.Collections;
using Common.Singleton;

/// <summary>
/// The stage parameter table: one row per stage. Loads its JSON text before its first frame and
/// answers queries once <see cref="IsLoadComplete"/>; before that every query returns nothing.
/// </summary>
public sealed class StageParamTable : SingletonComponent<StageParamTable>
{
    /// <summary>One stage's row.</summary>
    public sealed class Data
    {
        public int StageId;
        public int ShirtsClearLevel;
        public int SkirtClearLevel;
        public int HeelsClearLevel;
    }

    /// <summary>All rows in file order.</summary>
    public sealed class Table
    {
        public Data[] Elements = Array.Empty<Data>();
    }

    private readonly Table m_table = new();

    public bool IsLoadComplete { get; private set; }

    protected override void OnStart() => StartTask(LoadAsync());

    private IEnumerator LoadAsync()
    {
        IsLoadComplete = false;
        yield return DataTableImport.LoadTableData(DataTableImport.Table.StageParam);
        if (!DataTableImport.TryParse<Table>(DataTableImport.Table.StageParam, static t => t.Elements, out var parsed)) yield break;
        m_table.Elements = parsed.Elements;
        IsLoadComplete = true;
    }

    /// <summary>Takes the rows of a changed table file (a live reload); the table counts as loaded from now on.</summary>
    internal void ReplaceElements(Data[] rows)
    {
        m_table.Elements = rows;
        IsLoadComplete = true;
    }

    /// <summary>The first row (in file order) of a stage, or null.</summary>
    public Data? GetData(int stageId)
    {
        if (!IsLoadComplete) return null;
        var rows = m_table.Elements;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] != null && rows[i].StageId == stageId) return rows[i];
        return null;
    }

    /// <summary>The number of stage rows (a null entry is no row), or -1 before the table has loaded.</summary>
    public int GetMaxStage()
    {
        if (!IsLoadComplete) return -1;
        var rows = m_table.Elements;
        int count = 0;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] != null) count++;
        return count;
    }
}
