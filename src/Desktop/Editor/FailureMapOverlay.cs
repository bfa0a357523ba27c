using System.Text.Json;
using Raylib_cs;

namespace Strut.Desktop.Editor;

/// <summary>
/// One layer of the balance simulator's failure map for one stage, summed over its personas, as
/// coloured cells for the map: the more money there, the stronger the colour. Read from the
/// simulator's report.json (stages[].personas[].map: lanes x timing cells per layer).
/// </summary>
public sealed class FailureMapOverlay
{
    public static readonly string[] LAYERS = { "lost", "short", "picked", "spent" };
    private static readonly Color[] TINTS = { new(230, 30, 40, 255), new(140, 40, 200, 255), new(30, 160, 70, 255), new(40, 90, 230, 255) };

    public readonly record struct Cell(double TimingFrom, double TimingTo, double PosXFrom, double PosXTo, Color Color);

    public string Layer { get; }
    public List<Cell> Cells { get; } = new();

    private FailureMapOverlay(string layer) => Layer = layer;

    /// <summary>The layer of a stage from a report, or null with why (no such stage, not a report).</summary>
    public static FailureMapOverlay? Load(byte[] report, int stage, string layer, out string? why)
    {
        why = null;
        int tint = Array.IndexOf(LAYERS, layer);
        try
        {
            using var doc = JsonDocument.Parse(report);
            foreach (var s in doc.RootElement.GetProperty("stages").EnumerateArray())
            {
                if (s.GetProperty("stage").GetInt32() != stage) continue;
                int lanes = 0, cells = 0;
                double left = -5, right = 5, cellTiming = 0.25;
                double[]? sum = null;
                foreach (var p in s.GetProperty("personas").EnumerateArray())
                {
                    if (!p.TryGetProperty("map", out var m)) continue;
                    lanes = m.GetProperty("lanes").GetInt32();
                    cells = m.GetProperty("cells").GetInt32();
                    left = m.GetProperty("laneLeft").GetDouble();
                    right = m.GetProperty("laneRight").GetDouble();
                    cellTiming = m.GetProperty("cellTiming").GetDouble();
                    sum ??= new double[lanes * cells];
                    if (sum.Length != lanes * cells) continue;
                    int c = 0;
                    foreach (var row in m.GetProperty(layer).EnumerateArray())
                    {
                        int lane = 0;
                        foreach (var v in row.EnumerateArray()) { if (c < cells && lane < lanes) sum[c * lanes + lane] += v.GetDouble(); lane++; }
                        c++;
                    }
                }
                if (sum == null) { why = $"the report has no map for stage {stage}"; return null; }
                double max = 0;
                foreach (double v in sum) max = Math.Max(max, v);
                var overlay = new FailureMapOverlay(layer);
                if (max <= 0) return overlay;
                for (int c = 0; c < cells; c++)
                    for (int lane = 0; lane < lanes; lane++)
                    {
                        double v = sum[c * lanes + lane];
                        if (v <= 0) continue;
                        // Units across the lane to PosX (the builder's inset of half a unit at each side).
                        double x0 = left + (right - left) * lane / lanes, x1 = left + (right - left) * (lane + 1) / lanes;
                        var col = TINTS[Math.Max(0, tint)];
                        byte alpha = (byte)(40 + 180 * Math.Sqrt(v / max));
                        overlay.Cells.Add(new Cell(c * cellTiming, (c + 1) * cellTiming, ToPosX(x0), ToPosX(x1), new Color(col.R, col.G, col.B, alpha)));
                    }
                return overlay;
            }
            why = $"the report has no stage {stage}";
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            why = "it is not a simulator report (" + e.Message + ")";
            return null;
        }
    }

    private static double ToPosX(double units) => (units + CourseMapView.LANE_WIDTH * 0.5 - CourseMapView.POS_INSET) / (CourseMapView.LANE_WIDTH - 2 * CourseMapView.POS_INSET);
}
