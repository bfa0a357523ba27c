namespace Strut.Content.Editor;

/// <summary>
/// One row of a data table as the editor holds it: its members by name with their values, and the
/// row of the file it came from (-1 for a row added in the editor). Immutable: an edit makes a new
/// row, so the undo history can keep whole tables cheaply.
/// </summary>
public sealed class TableRow
{
    private readonly string[] m_names;
    private readonly double[] m_values;

    /// <summary>The row object in the file this row was read from, or -1 for a new row.</summary>
    public int Source { get; }

    public TableRow(int source, string[] names, double[] values)
    {
        Source = source;
        m_names = names;
        m_values = values;
    }

    public int Count => m_names.Length;
    public string NameAt(int i) => m_names[i];
    public double ValueAt(int i) => m_values[i];

    /// <summary>A member's value; a member the row lacks reads 0, as the game's loader reads it.</summary>
    public double Get(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? 0 : m_values[i];
    }

    public bool Has(string name) => IndexOf(name) >= 0;

    public int GetInt(string name) => (int)Get(name);

    /// <summary>The same row with one member set (added at the end when the row lacks it).</summary>
    public TableRow With(string name, double value)
    {
        int i = IndexOf(name);
        if (i >= 0 && m_values[i].Equals(value)) return this;
        if (i < 0)
        {
            var names = new string[m_names.Length + 1];
            var values = new double[m_values.Length + 1];
            m_names.CopyTo(names, 0);
            m_values.CopyTo(values, 0);
            names[^1] = name;
            values[^1] = value;
            return new TableRow(Source, names, values);
        }
        var copy = (double[])m_values.Clone();
        copy[i] = value;
        return new TableRow(Source, m_names, copy);
    }

    /// <summary>A copy that belongs to no file row (a duplicate or an added row).</summary>
    public TableRow AsNew() => new(-1, m_names, m_values);

    /// <summary>True when both rows hold the same members with the same values and the same source.</summary>
    public bool SameAs(TableRow other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (Source != other.Source || Count != other.Count) return false;
        for (int i = 0; i < m_names.Length; i++)
            if (m_names[i] != other.m_names[i] || !m_values[i].Equals(other.m_values[i])) return false;
        return true;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < m_names.Length; i++)
            if (m_names[i] == name) return i;
        return -1;
    }
}
