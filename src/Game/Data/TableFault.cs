using System.Reflection;
using System.Text;
using System.Text.Json;

/// <summary>
/// What is wrong with a stage table file, said the way a designer reads it ("a number is
/// missing", "unexpected text", "Timing should be a number, not \"one\"") with where it is: the
/// row (counted from 1 in "Elements"), the member and the line and column in the file. The
/// parser's own words stay in the log; this is what the screen shows.
/// </summary>
public sealed record TableFault(string What, int Row = 0, string? Field = null, int Line = 0, int Column = 0)
{
    /// <summary>The table's name ("StageDataTable").</summary>
    public string Table { get; init; } = "";
    /// <summary>The file as the game read it (its full path where known).</summary>
    public string File { get; init; } = "";

    /// <summary>"row 3, Timing (line 21, column 14)"; empty when nothing is known.</summary>
    public string Where
    {
        get
        {
            string at = Row > 0 && Field != null ? $"row {Row}, {Field}" : Row > 0 ? $"row {Row}" : Field ?? "";
            if (Line <= 0) return at;
            string place = Column > 0 ? $"line {Line}, column {Column}" : $"line {Line}";
            return at.Length > 0 ? $"{at} ({place})" : place;
        }
    }

    /// <summary>A table text without its rows.</summary>
    public static readonly TableFault NO_ROWS = new("there is no \"Elements\": [ ] list of rows");

    /// <summary>A fault known only by the loader's words about the file ("is empty", "was not found").</summary>
    public static TableFault OfFile(string loaderWhy)
    {
        string why = loaderWhy.Trim();
        // The loader's reasons may start with the file's own quoted path: it is shown on its own line.
        if (why.StartsWith('"'))
        {
            int close = why.IndexOf('"', 1);
            if (close > 0) why = why[(close + 1)..].TrimStart();
        }
        return new TableFault(why switch
        {
            "is empty" => "the file is empty",
            _ when why.Contains("not found", StringComparison.Ordinal) || why.Contains("could not be loaded", StringComparison.Ordinal) => "the file is not there",
            _ => "the file " + why,
        });
    }

    /// <summary>The key written twice, from "the key \"PosX\" is written twice in $.Elements[1] (row 2)".</summary>
    public static TableFault OfDuplicateKey(string twice)
    {
        int open = twice.IndexOf('"'), close = open >= 0 ? twice.IndexOf('"', open + 1) : -1;
        string? key = close > open ? twice[(open + 1)..close] : null;
        int at = twice.IndexOf(" in ", StringComparison.Ordinal);
        int row = at >= 0 ? RowOfPath(twice[(at + 4)..], out _) : 0;
        return new TableFault(key != null ? $"the name \"{key}\" is written twice in one row" : "a name is written twice in one row", row, key);
    }

    /// <summary>Reads a parser's fault on a table text whose rows are of <paramref name="rowType"/>.</summary>
    public static TableFault OfParse(Exception e, string text, Type rowType)
    {
        var json = e as JsonException;
        string message = e.Message;
        string? path = json?.Path;
        int row = path != null ? RowOfPath(path, out string? field) : 0;
        field = path != null && row > 0 ? FieldOfPath(path) : null;
        int line = 0, column = 0;
        if (json?.LineNumber is long ln && ln >= 0)
        {
            line = (int)ln + 1;
            column = json.BytePositionInLine is long bp ? ColumnOf(text, (int)ln, (int)bp) : 0;
        }
        string kind = KindOf(rowType, field);
        string? token = line > 0 ? TokenAt(text, line, column) ?? ValueAfter(text, line, field) : null;
        string what;

        if (message.Contains("is an invalid start of a value", StringComparison.Ordinal))
        {
            char c = message.Length > 1 && message[0] == '\'' ? message[1] : '\0';
            what = c is ',' or '}' or ']' ? kind + " is missing" : Unexpected(token, kind);
        }
        else if (message.Contains("is an invalid JSON literal", StringComparison.Ordinal))
            what = Unexpected(token, kind);
        else if (message.Contains("is not a whole number", StringComparison.Ordinal))
            what = $"{field ?? "the value"} should be a whole number, not {message[..message.IndexOf(" is not a whole number", StringComparison.Ordinal)]}";
        else if (message.Contains("could not be converted to", StringComparison.Ordinal))
            what = Mistyped(message, field, kind, token, rowType);
        else if (message.Contains("trailing comma", StringComparison.Ordinal))
            what = "a comma too many before a } or ]";
        else if (message.Contains("Expected either ',', '}', or ']'", StringComparison.Ordinal) || message.Contains("Expected either ',' or ']'", StringComparison.Ordinal) || message.Contains("Expected either ',' or '}'", StringComparison.Ordinal))
            what = "a comma is missing between two values";
        else if (message.Contains("Expected a ':'", StringComparison.Ordinal))
            what = "a colon (:) is missing after a name";
        else if (message.Contains("invalid start of a property name", StringComparison.Ordinal))
            what = "a name is not in double quotes";
        else if (message.Contains("within a JSON string", StringComparison.Ordinal) || message.Contains("Expected end of string", StringComparison.Ordinal))
            what = "a text in quotes is not closed";
        else if (message.Contains("Expected depth to be zero", StringComparison.Ordinal) || message.Contains("reached end of data", StringComparison.Ordinal))
            what = "the file ends too soon: a closing } or ] is missing";
        else if (message.Contains("after a single JSON value", StringComparison.Ordinal))
            what = "unexpected text after the table's closing }";
        else if (message.Contains("maximum configured depth", StringComparison.Ordinal))
            what = "the rows are nested too deep";
        else
            what = "the file is not a valid table";
        return new TableFault(what, row, field, line, column);
    }

    private static string Unexpected(string? token, string kind)
        => (token != null ? $"unexpected text {Quoted(token)}" : "unexpected text") + (kind != "a value" ? $" where {kind} should be" : "")
           + (kind == "a text" ? " (text goes in double quotes)" : "");

    private static string Mistyped(string message, string? field, string kind, string? token, Type rowType)
    {
        if (field != null) return $"{field} should be {kind}" + (token != null ? $", not {Quoted(token)}" : "");
        // A whole row or the table itself of the wrong shape.
        string rowName = rowType.FullName ?? rowType.Name;
        if (message.Contains(rowName + "[]", StringComparison.Ordinal)) return "\"Elements\" should be a list of rows in [ ]";
        if (message.Contains(rowName, StringComparison.Ordinal)) return "a row should be a { } with its values";
        return "the file should be one { } holding \"Elements\": [ rows ]";
    }

    private static string Quoted(string token) => token.StartsWith('"') ? token : "\"" + token + "\"";

    /// <summary>"a number", "a whole number", "a text", "true or false" for a row member; "a value" when unknown.</summary>
    private static string KindOf(Type rowType, string? field)
    {
        if (field == null) return "a value";
        var f = rowType.GetField(field, BindingFlags.Public | BindingFlags.Instance);
        var t = f?.FieldType;
        if (t == null) return "a value";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short)) return "a whole number";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(string)) return "a text";
        if (t == typeof(bool)) return "true or false";
        return "a value";
    }

    /// <summary>The row (from 1) of a path into "$.Elements[i]...", else 0.</summary>
    private static int RowOfPath(string path, out string? field)
    {
        field = null;
        const string ROWS = "$.Elements[";
        if (!path.StartsWith(ROWS, StringComparison.Ordinal)) return 0;
        int end = path.IndexOf(']', ROWS.Length);
        if (end < 0 || !int.TryParse(path.AsSpan(ROWS.Length, end - ROWS.Length), out int index)) return 0;
        return index + 1;
    }

    /// <summary>"Timing" of "$.Elements[2].Timing"; null for the row itself.</summary>
    private static string? FieldOfPath(string path)
    {
        int end = path.IndexOf(']');
        if (end < 0 || end + 2 > path.Length || path[end + 1] != '.') return null;
        string rest = path[(end + 2)..];
        int stop = rest.IndexOfAny(new[] { '.', '[', ' ', '(' });
        return stop >= 0 ? rest[..stop] : rest;
    }

    /// <summary>The column (from 1, in characters) of a byte offset within a line (both from 0).</summary>
    private static int ColumnOf(string text, int line, int bytes)
    {
        int start = LineStart(text, line);
        if (start < 0) return 0;
        int i = start, counted = 0;
        while (i < text.Length && text[i] != '\n' && counted < bytes)
        {
            counted += Encoding.UTF8.GetByteCount(text.AsSpan(i, char.IsSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1));
            i += char.IsSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
        }
        return i - start + 1;
    }

    private static int LineStart(string text, int line)
    {
        int at = 0;
        for (int l = 0; l < line; l++)
        {
            at = text.IndexOf('\n', at);
            if (at < 0) return -1;
            at++;
        }
        return at;
    }

    /// <summary>The value written after "field": on a line (from 1), where the parser points past it.</summary>
    private static string? ValueAfter(string text, int line, string? field)
    {
        if (field == null) return null;
        int start = LineStart(text, line - 1);
        if (start < 0) return null;
        int end = text.IndexOf('\n', start);
        string l = text[start..(end < 0 ? text.Length : end)];
        int name = l.IndexOf("\"" + field + "\"", StringComparison.Ordinal);
        int colon = name < 0 ? -1 : l.IndexOf(':', name + field.Length + 2);
        if (colon < 0) return null;
        int at = colon + 1;
        while (at < l.Length && char.IsWhiteSpace(l[at])) at++;
        return TokenAt(l, 1, at + 1);
    }

    /// <summary>The word written at a line and column (from 1), up to a separator, at most 24 characters; null at a separator.</summary>
    private static string? TokenAt(string text, int line, int column)
    {
        int start = LineStart(text, line - 1);
        if (start < 0 || column < 1) return null;
        int i = start + column - 1;
        if (i >= text.Length) return null;
        int end = i;
        if (text[i] == '"')
        {
            end = text.IndexOf('"', i + 1);
            end = end < 0 ? Math.Min(text.Length, i + 24) : end + 1;
        }
        else
            while (end < text.Length && end - i < 24 && !char.IsWhiteSpace(text[end]) && text[end] is not (',' or '}' or ']' or ':' or '{' or '[')) end++;
        return end > i ? text[i..Math.Min(end, i + 24)] : null;
    }
}
