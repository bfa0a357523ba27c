/*
 * Converts a RunReport to the bytes of report.json and back. Write goes down from the report to
 * its stages and their personas, and Read, ReadStage and ReadPersona follow the same shape, so a
 * member renamed or dropped on one side must change on the other. Shares, means and intervals are
 * written for whoever reads the file; reading takes the counts and sums alone. Fractions pass
 * through Round, and lists built from dictionaries are sorted before writing, which keeps the
 * output stable.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Strut.Sim.Play;

namespace Strut.Sim.Report;

/// <summary>
/// report.json: written member by member in a fixed order with rounded fractions, so the same
/// plays give the same bytes; read back for merging. Rates and intervals are worked out from the
/// counts at each write, never read.
/// </summary>
public static class ReportJson
{
    /// <summary>
    /// Read refuses any other number, so raise it when a change to the members would make older
    /// files misread.
    /// </summary>
    public const int FORMAT = 1;

    public static byte[] Write(RunReport report)
    {
        var buffer = new ArrayBufferWriter<byte>(1 << 16);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FORMAT);
            w.WriteString("source", report.Source);
            w.WriteNumber("seed", report.Seed);
            w.WriteNumber("plays", report.PlaysAsked);
            if (report.Data != null) w.WriteString("data", report.Data); else w.WriteNull("data");
            // Written for a partial report only; Merger takes a report without it for a whole run.
            if (report.Shard is { } shard) w.WriteString("shard", $"{shard.Index}/{shard.Count}");
            w.WriteStartArray("stages");
            foreach (var s in report.Stages) WriteStage(w, s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // One byte more than the JSON, for the newline that ends the file.
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    /// <summary>
    /// Writes the course once for all its personas. The lane's edges are not here but in each
    /// persona's map, from where ReadStage takes them back.
    /// </summary>
    private static void WriteStage(Utf8JsonWriter w, RunReport.StageReport s)
    {
        var l = s.Layout;
        w.WriteStartObject();
        w.WriteNumber("stage", s.Stage);
        w.WriteNumber("goalTiming", Round(l.GoalTiming, 4));
        w.WriteNumber("goalRow", l.GoalRow);
        w.WriteNumber("speed", Round(l.Speed, 4));
        w.WriteNumber("money", l.Money);
        w.WriteStartArray("gateRows");
        // Gates get no posX, so it comes back as 0.
        foreach (var g in l.Gates) { w.WriteStartObject(); w.WriteNumber("row", g.Id); w.WriteNumber("timing", Round(g.Timing, 4)); w.WriteEndObject(); }
        w.WriteEndArray();
        w.WriteStartArray("thornRows");
        foreach (var t in l.Thorns) { w.WriteStartObject(); w.WriteNumber("row", t.Id); w.WriteNumber("timing", Round(t.Timing, 4)); w.WriteNumber("posX", Round(t.PosX, 4)); w.WriteEndObject(); }
        w.WriteEndArray();
        w.WriteStartArray("personas");
        foreach (var p in s.Personas) WritePersona(w, p);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WritePersona(Utf8JsonWriter w, PersonaStats p)
    {
        w.WriteStartObject();
        w.WriteString("name", p.Name);
        w.WriteNumber("plays", p.Plays);
        w.WriteNumber("clears", p.Clears);
        // Derived, like "ci" below: ReadPersona skips both, so editing them in a file has no
        // effect on a merge.
        w.WriteNumber("clearRate", Round(p.ClearRate, 4));
        var (low, high) = p.Interval;
        w.WriteStartArray("ci");
        w.WriteNumberValue(Round(low, 4));
        w.WriteNumberValue(Round(high, 4));
        w.WriteEndArray();
        w.WriteNumber("stuck", p.Stuck);

        w.WriteStartArray("outfitPaths");
        // A copy, since the dictionary itself stays ordered by name.
        var paths = new List<KeyValuePair<string, PersonaStats.PathStats>>(p.Paths);
        // Most played first; the name breaks ties so the order never depends on how counts were added.
        paths.Sort((a, b) => a.Value.Plays != b.Value.Plays ? b.Value.Plays.CompareTo(a.Value.Plays) : string.CompareOrdinal(a.Key, b.Key));
        foreach (var (key, path) in paths)
        {
            // A path "A/B/C" gives shirts A, skirt B and heels C. A shorter path leaves the rest
            // empty, and the whole key is kept in "path", the one that is read back.
            var parts = key.Split('/');
            w.WriteStartObject();
            w.WriteString("path", key);
            w.WriteString("shirts", parts.Length > 0 ? parts[0] : "");
            w.WriteString("skirt", parts.Length > 1 ? parts[1] : "");
            w.WriteString("heels", parts.Length > 2 ? parts[2] : "");
            w.WriteNumber("plays", path.Plays);
            w.WriteNumber("clears", path.Clears);
            w.WriteNumber("clearRate", Round(path.Plays > 0 ? (double)path.Clears / path.Plays : 0.0, 4));
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("gates");
        // Listed in the order a runner meets them, not by row id as the dictionary holds them.
        foreach (var (row, g) in SortedByTiming(p.Gates, g => g.Timing))
        {
            w.WriteStartObject();
            w.WriteNumber("row", row);
            w.WriteNumber("group", g.Group);
            w.WriteNumber("timing", Round(g.Timing, 4));
            w.WriteNumber("plays", g.Plays);
            w.WriteNumber("moneyIn", g.Money);
            // The mean is over plays that went through this gate, not all plays of the persona.
            w.WriteNumber("meanMoneyIn", Round(g.Plays > 0 ? (double)g.Money / g.Plays : 0.0, 3));
            w.WriteNumber("emptyHanded", g.Empty);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("thorns");
        foreach (var (row, t) in SortedByTiming(p.Thorns, t => t.Timing))
        {
            w.WriteStartObject();
            w.WriteNumber("row", row);
            w.WriteNumber("timing", Round(t.Timing, 4));
            w.WriteNumber("posX", Round(t.PosX, 4));
            w.WriteNumber("hits", t.Hits);
            w.WriteNumber("moneyLost", t.Lost);
            // Divided by all plays, not by hits: 10 lost in 4 plays gives 2.5 even if only two
            // plays touched the thorn.
            w.WriteNumber("meanMoneyLost", Round(p.Plays > 0 ? (double)t.Lost / p.Plays : 0.0, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartObject("steps");
        w.WriteNumber("count", p.StepsCount);
        w.WriteNumber("sum", p.StepsSum);
        // With no finished play StepsMin is still int.MaxValue, so 0 is written; ReadPersona turns
        // it back.
        w.WriteNumber("min", p.StepsCount > 0 ? p.StepsMin : 0);
        w.WriteNumber("max", p.StepsMax);
        w.WriteNumber("mean", Round(p.StepsCount > 0 ? (double)p.StepsSum / p.StepsCount : 0.0, 2));
        w.WriteEndObject();

        var map = p.Map;
        w.WriteStartObject("map");
        w.WriteNumber("lanes", map.Lanes);
        w.WriteNumber("laneLeft", Round(map.LaneLeft, 4));
        w.WriteNumber("laneRight", Round(map.LaneRight, 4));
        w.WriteNumber("cellTiming", Round(FailureMap.CELL_TIMING, 4));
        w.WriteNumber("cells", map.Cells);
        // The position in LAYER_NAMES is also the index into Layers and the value of the Layer
        // enum, so the three must keep the same order.
        for (int layer = 0; layer < FailureMap.LAYER_NAMES.Length; layer++)
        {
            // One line per timing cell: the lanes left to right.
            w.WriteStartArray(FailureMap.LAYER_NAMES[layer]);
            var counts = map.Layers[layer];
            // Each row is built as text because the indented writer would put every number on a
            // line of its own.
            var row = new StringBuilder(map.Lanes * 3);
            for (int c = 0; c < map.Cells; c++)
            {
                row.Clear().Append('[');
                for (int lane = 0; lane < map.Lanes; lane++)
                {
                    if (lane > 0) row.Append(',');
                    // Counts lie cell after cell: with 20 lanes, cell 2 and lane 3 are at 2 * 20 +
                    // 3 = 43.
                    row.Append(counts[c * map.Lanes + lane]);
                }
                row.Append(']');
                // Validation can be skipped because the text holds nothing but brackets, commas
                // and integers. Anything else appended to it would go into the file unchecked.
                w.WriteRawValue(row.ToString(), skipInputValidation: true);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Copies the rows into a list ordered by the timing the given function picks out, for both
    /// gates and thorns.
    /// </summary>
    private static List<KeyValuePair<int, T>> SortedByTiming<T>(SortedDictionary<int, T> rows, Func<T, float> timing)
    {
        var list = new List<KeyValuePair<int, T>>(rows);
        // List.Sort does not keep equal items in place, so rows with the same timing are ordered
        // by id to get the same output each time.
        list.Sort((a, b) => timing(a.Value) != timing(b.Value) ? timing(a.Value).CompareTo(timing(b.Value)) : a.Key.CompareTo(b.Key));
        return list;
    }

    /// <summary>
    /// Utf8JsonWriter throws on NaN and infinity, so these become 0. Halves go to the even digit:
    /// 0.125 to two digits is 0.12.
    /// </summary>
    private static double Round(double v, int digits) => double.IsFinite(v) ? Math.Round(v, digits, MidpointRounding.ToEven) : 0.0;

    /// <summary>Reads a report back (its counts; the rates are worked out again). Throws InvalidDataException on a file that is not one.</summary>
    public static RunReport Read(ReadOnlySpan<byte> bytes, string origin)
    {
        try
        {
            var doc = JsonDocument.Parse(bytes.ToArray());
            var root = doc.RootElement;
            // Checked first, so a file of another format gets this message and not one about a
            // missing member. The catch below does not list InvalidDataException, so this one
            // leaves unchanged.
            if (!root.TryGetProperty("format", out var format) || format.GetInt32() != FORMAT)
                throw new InvalidDataException($"{origin} is not a report of this simulator (format {FORMAT})");
            // "data" may be null but must be there, as GetProperty throws when a member is
            // missing.
            var report = new RunReport
            {
                Seed = root.GetProperty("seed").GetInt32(),
                PlaysAsked = root.GetProperty("plays").GetInt32(),
                Data = root.GetProperty("data").ValueKind == JsonValueKind.String ? root.GetProperty("data").GetString() : null,
                Source = root.GetProperty("source").GetString() ?? "simulated",
            };
            if (root.TryGetProperty("shard", out var shard))
            {
                // "2/4" becomes Index 2 and Count 4. Text without a slash fails at parts[1] and is
                // reported as unreadable.
                var parts = shard.GetString()!.Split('/');
                report.Shard = (int.Parse(parts[0]), int.Parse(parts[1]));
            }
            foreach (var s in root.GetProperty("stages").EnumerateArray()) report.Stages.Add(ReadStage(s));
            return report;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{origin} is not a readable report: {e.Message}");
        }
    }

    /// <summary>
    /// Rebuilds the layout from the file, then the personas on it. Pickups stay empty because the
    /// file does not hold them.
    /// </summary>
    private static RunReport.StageReport ReadStage(JsonElement s)
    {
        var personas = s.GetProperty("personas");
        // The edges come from the first persona's map, as all personas of a stage run the same
        // course; a stage with no personas keeps 0 and 0.
        float left = 0f, right = 0f;
        foreach (var p in personas.EnumerateArray())
        {
            left = p.GetProperty("map").GetProperty("laneLeft").GetSingle();
            right = p.GetProperty("map").GetProperty("laneRight").GetSingle();
            break;
        }
        var layout = new StageLayout
        {
            Stage = s.GetProperty("stage").GetInt32(),
            GoalTiming = s.GetProperty("goalTiming").GetSingle(),
            GoalRow = s.GetProperty("goalRow").GetInt32(),
            Speed = s.GetProperty("speed").GetSingle(),
            Money = s.GetProperty("money").GetInt32(),
            LaneLeft = left,
            LaneRight = right,
        };
        foreach (var g in s.GetProperty("gateRows").EnumerateArray())
            layout.Gates.Add(new StageLayout.Row(g.GetProperty("row").GetInt32(), g.GetProperty("timing").GetSingle(), 0f));
        foreach (var t in s.GetProperty("thornRows").EnumerateArray())
            layout.Thorns.Add(new StageLayout.Row(t.GetProperty("row").GetInt32(), t.GetProperty("timing").GetSingle(), t.GetProperty("posX").GetSingle()));
        var stage = new RunReport.StageReport(layout);
        foreach (var p in personas.EnumerateArray()) stage.Personas.Add(ReadPersona(p));
        return stage;
    }

    /// <summary>
    /// Fills the map first, because PersonaStats takes it in its constructor, then the counts.
    /// </summary>
    private static PersonaStats ReadPersona(JsonElement p)
    {
        var m = p.GetProperty("map");
        var map = new FailureMap(m.GetProperty("laneLeft").GetSingle(), m.GetProperty("laneRight").GetSingle(), m.GetProperty("cells").GetInt32());
        // The lane count must match before any cell is filled, since the index is worked out from
        // map.Lanes and other widths would put counts in the wrong cells.
        if (m.GetProperty("lanes").GetInt32() != map.Lanes) throw new InvalidDataException($"a map of {m.GetProperty("lanes").GetInt32()} lanes (this simulator draws {map.Lanes})");
        for (int layer = 0; layer < FailureMap.LAYER_NAMES.Length; layer++)
        {
            int c = 0;
            foreach (var row in m.GetProperty(FailureMap.LAYER_NAMES[layer]).EnumerateArray())
            {
                int lane = 0;
                // A row or cell too many that runs past the end of the array throws
                // IndexOutOfRangeException, which Read reports as an unreadable file.
                foreach (var v in row.EnumerateArray()) map.Layers[layer][c * map.Lanes + lane++] = v.GetInt32();
                c++;
            }
        }
        // This constructor sets no layout and adds no gates or thorns, so the dictionaries hold
        // just what the file lists.
        var stats = new PersonaStats(p.GetProperty("name").GetString()!, map)
        {
            Plays = p.GetProperty("plays").GetInt32(),
            Clears = p.GetProperty("clears").GetInt32(),
            Stuck = p.GetProperty("stuck").GetInt32(),
        };
        foreach (var path in p.GetProperty("outfitPaths").EnumerateArray())
            stats.Paths[path.GetProperty("path").GetString()!] = new PersonaStats.PathStats { Plays = path.GetProperty("plays").GetInt32(), Clears = path.GetProperty("clears").GetInt32() };
        // Only the sums are taken; "meanMoneyIn" is worked out again at the next write.
        foreach (var g in p.GetProperty("gates").EnumerateArray())
            stats.Gates[g.GetProperty("row").GetInt32()] = new PersonaStats.GateStats
            {
                Group = g.GetProperty("group").GetInt32(), Timing = g.GetProperty("timing").GetSingle(),
                Plays = g.GetProperty("plays").GetInt32(), Money = g.GetProperty("moneyIn").GetInt32(), Empty = g.GetProperty("emptyHanded").GetInt32(),
            };
        foreach (var t in p.GetProperty("thorns").EnumerateArray())
            stats.Thorns[t.GetProperty("row").GetInt32()] = new PersonaStats.ThornStats
            {
                Timing = t.GetProperty("timing").GetSingle(), PosX = t.GetProperty("posX").GetSingle(),
                Hits = t.GetProperty("hits").GetInt32(), Lost = t.GetProperty("moneyLost").GetInt32(),
            };
        var steps = p.GetProperty("steps");
        stats.StepsCount = steps.GetProperty("count").GetInt32();
        stats.StepsSum = steps.GetProperty("sum").GetInt64();
        // Adding reports takes the smaller StepsMin, so the 0 written for a persona with no
        // finished play must not come back as 0: merged with a shard whose least is 900, it would
        // give 0 instead of 900.
        stats.StepsMin = stats.StepsCount > 0 ? steps.GetProperty("min").GetInt32() : int.MaxValue;
        stats.StepsMax = steps.GetProperty("max").GetInt32();
        return stats;
    }
}
