using System.Collections;
using System.Text.Json;
using Strut.Engine;

/// <summary>
/// Loads the JSON text of the two data tables from the resource folder "DataTable". A loaded
/// text is kept (per world, so worlds run side by side never share one) and never cleared.
/// Failures are logged as errors naming the file and what is wrong; nothing is thrown.
/// </summary>
public static class DataTableImport
{
    public enum Table { StageParam = 0, StageData = 1, MAX = 2 }

    public static readonly string DATA_TABLE_PATH = "DataTable";
    public static readonly string[] JSON_CLASS_NAMES = { "StageParamTable", "StageDataTable" };

    /// <summary>The loaded texts of one world, indexed by <see cref="Table"/>.</summary>
    private sealed class LoadedTexts
    {
        public readonly string[] Texts = { "", "" };
        public readonly bool[] Loaded = new bool[(int)Table.MAX];
        public readonly TableFault?[] Faults = new TableFault?[(int)Table.MAX];
    }

    private static LoadedTexts Store
    {
        get
        {
            var world = World.Current;
            if (!world.TryGetSingleton<LoadedTexts>(out var store))
            {
                store = new LoadedTexts();
                world.SetSingleton(store);
            }
            return store;
        }
    }

    /// <summary>Resource path of a table, e.g. "DataTable/StageDataTable".</summary>
    public static string GetResourcePath(Table table) => DATA_TABLE_PATH + "/" + JSON_CLASS_NAMES[(int)table];

    /// <summary>Loads a table's text; the first completion check is made in the frame it starts.</summary>
    public static IEnumerator LoadTableData(Table table)
    {
        var world = World.Current;
        string path = GetResourcePath(table);
        var request = world.Resources.LoadTextAsync(path, BoundedRead.TABLE_MAX_BYTES);
        while (!request.IsDone) yield return null;
        var store = Store;
        if (request.Asset == null)
        {
            string why = request.Error ?? $"\"{path}\" could not be loaded";
            world.Log.Error($"{JSON_CLASS_NAMES[(int)table]}: {why}");
            var fault = store.Faults[(int)table] = TableFault.OfFile(why) with { Table = JSON_CLASS_NAMES[(int)table], File = world.Resources.ResolveTextFile(path) ?? FileOf(why) ?? path };
            world.Log.ShowAs(OnScreen(table, fault));
            yield break;
        }
        store.Texts[(int)table] = request.Asset;
        store.Loaded[(int)table] = true;
    }

    /// <summary>Replaces a table's loaded text (a live reload of a changed file).</summary>
    internal static void SetTableData(Table table, string text)
    {
        var store = Store;
        store.Texts[(int)table] = text;
        store.Loaded[(int)table] = true;
        store.Faults[(int)table] = null;
    }

    /// <summary>What keeps a table from loading, in words for the screen; null once it has loaded or before it is tried.</summary>
    public static TableFault? GetFault(Table table) => Store.Faults[(int)table];

    /// <summary>Records why a changed file was refused (a live reload), so the screen says the latest fault.</summary>
    internal static void SetFault(Table table, TableFault fault) => Store.Faults[(int)table] = fault;

    /// <summary>The quoted path a loader's reason starts with, or null.</summary>
    private static string? FileOf(string why)
    {
        if (!why.StartsWith('"')) return null;
        int close = why.IndexOf('"', 1);
        return close > 1 ? why[1..close] : null;
    }

    /// <summary>The loaded text of a table; empty before its load has finished.</summary>
    public static string GetTableData(Table table) => Store.Texts[(int)table];

    /// <summary>True once the table's text has been read (it may still be empty).</summary>
    public static bool IsTextLoaded(Table table) => Store.Loaded[(int)table];

    /// <summary>
    /// Parses a loaded table text into its row container. On failure logs one error naming the
    /// file and the fault and returns false.
    /// </summary>
    internal static bool TryParse<TTable>(Table table, Func<TTable, Array?> elements, out TTable parsed) where TTable : class
    {
        parsed = null!;
        var world = World.Current;
        string name = JSON_CLASS_NAMES[(int)table];
        if (!IsTextLoaded(table)) return false; // the load itself already reported why
        string file = world.Resources.ResolveTextFile(GetResourcePath(table)) ?? GetResourcePath(table);
        if (TryParseText(GetTableData(table), elements, out parsed, out string why, out var fault)) return true;
        world.Log.Error($"{name}: \"{file}\" {why}");
        var said = Store.Faults[(int)table] = fault! with { Table = name, File = file };
        world.Log.ShowAs(OnScreen(table, said));
        return false;
    }

    /// <summary>
    /// What the error strip says of a table that did not load: the file, where and what in words,
    /// what it means for play and what to do ("StageParamTable.json, row 1, SkirtClearLevel:
    /// SkirtClearLevel should be a whole number, not \"six\". ...").
    /// </summary>
    public static string OnScreen(Table table, TableFault fault)
    {
        string where = fault.Where;
        string file = Path.GetFileName(fault.File);
        string meaning = table == Table.StageParam ? "The stages play without their clear levels." : "The game cannot start.";
        return $"{file}{(where.Length > 0 ? ", " + where : "")}: {fault.What}. {meaning} Fix the file, then start again (or save it, while the data is watched).";
    }

    /// <summary>
    /// Parses a table text into its row container; on failure says why ("is empty", "is not valid
    /// table JSON: ...", "has no \"Elements\" array") and returns false. Logs nothing.
    /// </summary>
    internal static bool TryParseText<TTable>(string text, Func<TTable, Array?> elements, out TTable parsed, out string why) where TTable : class
        => TryParseText(text, elements, out parsed, out why, out _);

    /// <summary>As above; a failure also says what is wrong in a designer's words (file and table left to the caller).</summary>
    internal static bool TryParseText<TTable>(string text, Func<TTable, Array?> elements, out TTable parsed, out string why, out TableFault? fault) where TTable : class
        => TryParseText(text, null, elements, out parsed, out why, out fault);

    /// <summary>
    /// As above, from the text's UTF-8 bytes when the caller has them (made here otherwise). The
    /// parsers read bytes: from a string they would each rent a buffer for its UTF-8 copy, and for a
    /// large table those pooled buffers stay in memory after the parse.
    /// </summary>
    internal static bool TryParseText<TTable>(string text, byte[]? utf8, Func<TTable, Array?> elements, out TTable parsed, out string why, out TableFault? fault) where TTable : class
    {
        parsed = null!;
        why = "";
        fault = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "is empty";
            fault = TableFault.OfFile(why);
            return false;
        }
        try
        {
            utf8 ??= Utf8Of(text);
            parsed = Json.FromJson<TTable>(utf8, Json.Tables);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            why = $"is not valid table JSON: {e.Message}{RowOf(e as JsonException)}";
            fault = TableFault.OfParse(e, text, RowTypeOf(typeof(TTable)));
            return false;
        }
        var rows = parsed == null ? null : elements(parsed);
        if (rows == null || (rows.Length == 0 && !HasElementsMember(utf8)))
        {
            why = "has no \"Elements\" array";
            fault = TableFault.NO_ROWS;
            return false;
        }
        // A key written twice would be taken last-wins without a word: a mistake to report, as in a parameter file.
        if (FindDuplicateKey(utf8) is { } twice)
        {
            why = "is not valid table JSON: " + twice;
            fault = TableFault.OfDuplicateKey(twice);
            return false;
        }
        return true;
    }

    /// <summary>
    /// A text's UTF-8 bytes, for the parsers. A broken UTF-16 text (a lone surrogate) throws, as
    /// the parsers' own conversion would, rather than being read with a replacement character.
    /// </summary>
    internal static byte[] Utf8Of(string text) => s_strictUtf8.GetBytes(text);

    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The row type of a table container: the element type of its "Elements" member.</summary>
    private static Type RowTypeOf(Type table)
        => table.GetField("Elements")?.FieldType.GetElementType() ?? typeof(object);

    /// <summary>"the key \"Timing\" is written twice in $.Elements[3] (row 4)", or null.</summary>
    private static string? FindDuplicateKey(byte[] utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 64 });
            string? twice = Json.FindDuplicateKey(doc.RootElement, "$");
            if (twice == null) return null;
            const string ROWS = "$.Elements[";
            int at = twice.IndexOf(ROWS, StringComparison.Ordinal);
            if (at >= 0)
            {
                int start = at + ROWS.Length, end = twice.IndexOf(']', start);
                if (end > 0 && int.TryParse(twice.AsSpan(start, end - start), out int index)) twice += $" (row {index + 1})";
            }
            return twice;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>" (row 4, $.Elements[3].ObjectType)" for a fault inside a row, when the message does not say where already.</summary>
    private static string RowOf(JsonException? e)
    {
        string? path = e?.Path;
        if (string.IsNullOrEmpty(path) || e!.Message.Contains(path, StringComparison.Ordinal)) return "";
        const string ROWS = "$.Elements[";
        if (path.StartsWith(ROWS, StringComparison.Ordinal))
        {
            int end = path.IndexOf(']', ROWS.Length);
            if (end > 0 && int.TryParse(path.AsSpan(ROWS.Length, end - ROWS.Length), out int index))
                return $" (row {index + 1}, {path})";
        }
        return $" ({path})";
    }

    /// <summary>
    /// True when the root object names "Elements" (a table without it reads as an empty one, and
    /// every stage would silently have no rows).
    /// </summary>
    private static bool HasElementsMember(byte[] utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("Elements", out _);
        }
        catch (JsonException) { return false; }
    }
}
