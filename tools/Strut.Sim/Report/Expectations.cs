/*
 * Holds a report to clear-rate bounds read from a JSON file. Load checks the whole file and gives
 * back either an Expectations with all its bounds or null with the reason, so Check can rely on
 * valid stages, names and ranges. Check then looks up each bound's persona in the report and
 * returns a line for each miss; an empty list means all bounds hold.
 */
using System.Globalization;
using System.Text.Json;

namespace Strut.Sim.Report;

/// <summary>
/// An expect file: a list of <c>{"stage": 1, "persona": "casual", "min": 0.4, "max": 0.9}</c>,
/// clear-rate bounds (either may be left out) that a report must keep.
/// </summary>
public sealed class Expectations
{
    public sealed class Bound
    {
        public int Stage { get; set; }
        public string Persona { get; set; } = "";
        /// <summary>
        /// Null leaves that side open.
        /// </summary>
        public double? Min { get; set; }
        public double? Max { get; set; }
    }

    public List<Bound> Bounds { get; } = new();

    /// <summary>
    /// Ignoring case lets "stage" in the file fill Stage; comments and trailing commas are allowed
    /// because the file is written by hand or kept like a source file.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads an expect file; null with one line saying what is wrong.</summary>
    public static Expectations? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var bounds = JsonSerializer.Deserialize<List<Bound>>(File.ReadAllText(path), s_json);
            // The JSON literal null parses without an error but gives no list.
            if (bounds == null) { problem = $"--expect: \"{path}\" holds no list of bounds"; return null; }
            var e = new Expectations();
            foreach (var b in bounds)
            {
                // A bound that leaves out its stage gets 0 and one that leaves out its persona
                // gets an empty name, so both are caught here.
                if (b == null || b.Stage < 1 || string.IsNullOrEmpty(b.Persona)) { problem = $"--expect: \"{path}\": every bound needs a stage (1 or more) and a persona"; return null; }
                // A comparison with null is false, so a side left out passes each of these tests.
                if (b.Min is < 0 or > 1 || b.Max is < 0 or > 1 || (b.Min > b.Max)) { problem = $"--expect: \"{path}\": stage {b.Stage} {b.Persona}: min and max are rates from 0 to 1, min <= max"; return null; }
                e.Bounds.Add(b);
            }
            return e;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"--expect: cannot read \"{path}\": {x.Message}";
            return null;
        }
    }

    /// <summary>One line per bound that does not hold (a stage or persona the report lacks included).</summary>
    public List<string> Check(RunReport report)
    {
        var misses = new List<string>();
        foreach (var b in Bounds)
        {
            // A stage or persona that is absent gives null and counts as a miss, so a bound cannot
            // pass because nothing was played.
            var stats = report.Find(b.Stage)?.Find(b.Persona);
            if (stats == null) { misses.Add($"stage {b.Stage}: {b.Persona} was not played"); continue; }
            double rate = stats.ClearRate;
            // The limits themselves are allowed: a rate of 0.4 meets a min of 0.4. The unrounded
            // rate is compared; the interval appears in the message only.
            if ((b.Min is double min && rate < min) || (b.Max is double max && rate > max))
            {
                var (low, high) = stats.Interval;
                misses.Add(string.Format(CultureInfo.InvariantCulture, "stage {0}: {1} cleared {2:0.###} ({3} of {4}, 95% interval {5:0.###}-{6:0.###}), expected {7}",
                    b.Stage, b.Persona, rate, stats.Clears, stats.Plays, low, high, Range(b)));
            }
        }
        return misses;
    }

    /// <summary>
    /// Words the bound for the message: 0.4 and 0.9 give "0.4 to 0.9", and 0.4 alone "at least
    /// 0.4".
    /// </summary>
    private static string Range(Bound b) => (b.Min, b.Max) switch
    {
        (double min, double max) => string.Format(CultureInfo.InvariantCulture, "{0:0.###} to {1:0.###}", min, max),
        (double min, null) => string.Format(CultureInfo.InvariantCulture, "at least {0:0.###}", min),
        (null, double max) => string.Format(CultureInfo.InvariantCulture, "at most {0:0.###}", max),
        _ => "any rate",
    };
}
