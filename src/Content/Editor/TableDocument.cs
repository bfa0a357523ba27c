using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Strut.Content.Editor;

/// <summary>
/// A data table open in the editor: the rows in file order, an undo history without limit, and a
/// save that splices the edits into the original text. A row kept as read is written back byte for
/// byte, an edited member gets only its value rewritten, a new row copies the layout of the row it
/// was made from; so a save without edits (or after undoing all of them) writes the file unchanged.
/// </summary>
public sealed class TableDocument
{
    private readonly TableText m_text;
    private readonly TableRow[] m_original;
    private readonly HashSet<string> m_fractional;
    private readonly List<TableRow[]> m_undo = new();
    private readonly List<TableRow[]> m_redo = new();
    private TableRow[] m_rows;

    /// <summary>The members written as numbers with a fraction ("1.0"); the others are integers.</summary>
    public TableDocument(byte[] fileBytes, IEnumerable<string> fractionalMembers)
    {
        m_text = TableText.Parse(fileBytes);
        m_fractional = new HashSet<string>(fractionalMembers, StringComparer.Ordinal);
        m_original = new TableRow[m_text.Elements.Count];
        for (int i = 0; i < m_original.Length; i++) m_original[i] = ReadRow(i);
        m_rows = m_original;
    }

    public IReadOnlyList<TableRow> Rows => m_rows;
    public bool CanUndo => m_undo.Count > 0;
    public int UndoCount => m_undo.Count;
    public bool CanRedo => m_redo.Count > 0;

    /// <summary>True when saving would write other bytes than the file holds.</summary>
    public bool IsEdited => !SameRows(m_rows, m_original);

    /// <summary>Replaces the rows as one undoable edit (nothing happens when they are the same).</summary>
    public void Apply(TableRow[] rows)
    {
        if (SameRows(rows, m_rows)) return;
        if (m_gesture && m_gestureBase != null)
        {
            // A drag: one edit from where it began, whatever the steps in between.
            m_rows = rows;
            return;
        }
        m_undo.Add(m_rows);
        m_redo.Clear();
        if (m_gesture) m_gestureBase = m_rows;
        m_rows = rows;
    }

    private bool m_gesture;
    private TableRow[]? m_gestureBase;

    /// <summary>Starts a gesture (a drag): the edits until <see cref="EndGesture"/> undo as one.</summary>
    public void BeginGesture()
    {
        m_gesture = true;
        m_gestureBase = null;
    }

    /// <summary>Ends a gesture; one that came back to where it began leaves no edit behind. True when it left one.</summary>
    public bool EndGesture()
    {
        bool edited = m_gestureBase != null;
        if (edited && SameRows(m_rows, m_gestureBase!))
        {
            m_rows = m_undo[^1];
            m_undo.RemoveAt(m_undo.Count - 1);
            edited = false;
        }
        m_gesture = false;
        m_gestureBase = null;
        return edited;
    }

    public bool Undo()
    {
        if (m_undo.Count == 0) return false;
        m_redo.Add(m_rows);
        m_rows = m_undo[^1];
        m_undo.RemoveAt(m_undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        if (m_redo.Count == 0) return false;
        m_undo.Add(m_rows);
        m_rows = m_redo[^1];
        m_redo.RemoveAt(m_redo.Count - 1);
        return true;
    }

    /// <summary>The file's new bytes: the original text with the edits spliced in.</summary>
    public byte[] Save()
    {
        if (!IsEdited) return m_text.Bytes;
        var els = m_text.Elements;
        var o = new MemoryStream(m_text.Bytes.Length + 256);
        o.Write(m_text.Bytes, 0, m_text.BodyStart);
        string separator = els.Count > 1 ? m_text.Text(els[0].End, els[1].Start) : DefaultSeparator();
        for (int i = 0; i < m_rows.Length; i++)
        {
            if (i > 0) Write(o, separator);
            WriteRow(o, m_rows[i]);
        }
        if (els.Count == 0 && m_rows.Length > 0) Write(o, "\n ");
        o.Write(m_text.Bytes, m_text.BodyEnd, m_text.Bytes.Length - m_text.BodyEnd);
        return o.ToArray();
    }

    /// <summary>How a number of a member is written: integers plain, fractional members always with a point.</summary>
    public string Format(string member, double value)
    {
        if (!m_fractional.Contains(member)) return ((long)Math.Round(value)).ToString(CultureInfo.InvariantCulture);
        if (double.IsNaN(value)) return "\"NaN\"";
        if (double.IsInfinity(value)) return value > 0 ? "\"Infinity\"" : "\"-Infinity\"";
        string s = ((float)value).ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    private TableRow ReadRow(int index)
    {
        var e = m_text.Elements[index];
        var names = new string[e.Members.Count];
        var values = new double[e.Members.Count];
        for (int i = 0; i < names.Length; i++)
        {
            var m = e.Members[i];
            names[i] = m.Name;
            values[i] = ParseNumber(m_text.Text(m.ValueStart, m.ValueEnd));
        }
        return new TableRow(index, names, values);
    }

    private static double ParseNumber(string raw)
    {
        if (double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return v;
        try
        {
            return JsonSerializer.Deserialize<double>(raw, Strut.Engine.Json.Options);
        }
        catch (JsonException)
        {
            return double.NaN;
        }
    }

    private void WriteRow(Stream o, TableRow row)
    {
        if (row.Source >= 0 && row.SameAs(m_original[row.Source]))
        {
            var e = m_text.Elements[row.Source];
            o.Write(m_text.Bytes, e.Start, e.End - e.Start);
            return;
        }
        int layoutOf = row.Source >= 0 ? row.Source : LayoutRow(row);
        if (layoutOf < 0)
        {
            WriteFresh(o, row);
            return;
        }
        var el = m_text.Elements[layoutOf];
        var from = m_original[layoutOf];
        int at = el.Start;
        foreach (var m in el.Members)
        {
            o.Write(m_text.Bytes, at, m.ValueStart - at);
            bool keep = row.Has(m.Name) && row.Get(m.Name).Equals(from.Get(m.Name));
            if (keep || !row.Has(m.Name)) o.Write(m_text.Bytes, m.ValueStart, m.ValueEnd - m.ValueStart);
            else Write(o, Format(m.Name, row.Get(m.Name)));
            at = m.ValueEnd;
        }
        // Members the layout row lacks go after its last member, indented like it.
        string indent = MemberIndent(el);
        for (int i = 0; i < row.Count; i++)
        {
            if (el.Find(row.NameAt(i)) != null) continue;
            Write(o, (el.Members.Count > 0 || i > 0 ? "," : "") + indent + "\"" + row.NameAt(i) + "\": " + Format(row.NameAt(i), row.ValueAt(i)));
        }
        o.Write(m_text.Bytes, at, el.End - at);
    }

    /// <summary>A new row takes the layout of a file row with the same members, if there is one.</summary>
    private int LayoutRow(TableRow row)
    {
        for (int i = 0; i < m_original.Length; i++)
        {
            var e = m_text.Elements[i];
            if (e.Members.Count != row.Count) continue;
            bool same = true;
            for (int k = 0; k < row.Count && same; k++) same = e.Members[k].Name == row.NameAt(k);
            if (same) return i;
        }
        return m_original.Length > 0 ? 0 : -1;
    }

    private void WriteFresh(Stream o, TableRow row)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < row.Count; i++)
            sb.Append(i > 0 ? "," : "").Append("\n   \"").Append(row.NameAt(i)).Append("\": ").Append(Format(row.NameAt(i), row.ValueAt(i)));
        sb.Append("\n  }");
        Write(o, sb.ToString());
    }

    private string MemberIndent(TableText.Element e)
    {
        if (e.Members.Count == 0) return "\n   ";
        int nameStart = e.Members[^1].NameStart, ws = nameStart;
        while (ws > e.Start && m_text.Bytes[ws - 1] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') ws--;
        return ws < nameStart ? m_text.Text(ws, nameStart) : " ";
    }

    private string DefaultSeparator() => ",\n  ";

    private static void Write(Stream o, string s) => o.Write(Encoding.UTF8.GetBytes(s));

    private static bool SameRows(TableRow[] a, TableRow[] b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].SameAs(b[i])) return false;
        return true;
    }
}
