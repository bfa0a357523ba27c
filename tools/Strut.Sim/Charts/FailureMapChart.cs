using System.Globalization;
using Strut.Sim.Report;
using static Strut.Sim.Charts.Canvas;

namespace Strut.Sim.Charts;

/// <summary>
/// A stage's failure map drawn from above, the run going up the picture: one panel per layer
/// (picked, lost, spent, where failing plays fell short), each cell coloured by its share of the
/// layer's busiest cell, over the road with its gate rows (lines) and thorn rows (marks).
/// </summary>
public static class FailureMapChart
{
    public const int CELL_W = 8;
    public const int CELL_H = 5;
    private const int MARGIN = 28;
    private const int GAP = 16;
    private const int TITLE = 34;

    private static readonly Rgb BACKGROUND = new(250, 248, 244);
    private static readonly Rgb ROAD = new(226, 222, 214);
    private static readonly Rgb INK = new(60, 56, 70);
    private static readonly Rgb GATE = new(120, 90, 200);
    private static readonly Rgb THORN = new(30, 30, 30);
    private static readonly Rgb[] LAYER_COLOURS = { new(40, 160, 80), new(220, 50, 50), new(50, 100, 220), new(240, 140, 20) };

    /// <summary>The map of every persona of a stage added together.</summary>
    public static FailureMap Sum(RunReport.StageReport stage)
    {
        var first = stage.Personas[0].Map;
        var sum = new FailureMap(first.LaneLeft, first.LaneRight, first.Cells);
        foreach (var p in stage.Personas) sum.Add(p.Map);
        return sum;
    }

    public static Canvas Draw(RunReport.StageReport stage, FailureMap map, string caption)
    {
        int panelW = map.Lanes * CELL_W, panelH = map.Cells * CELL_H;
        int layers = FailureMap.LAYER_NAMES.Length;
        var canvas = new Canvas(MARGIN * 2 + layers * panelW + (layers - 1) * GAP, TITLE + panelH + MARGIN + 14, BACKGROUND);
        canvas.Text(MARGIN, 8, caption, INK, 2);
        int top = TITLE;
        for (int layer = 0; layer < layers; layer++)
        {
            int left = MARGIN + layer * (panelW + GAP);
            canvas.Fill(left, top, panelW, panelH, ROAD);
            var counts = map.Layers[layer];
            int max = 0, total = 0;
            foreach (int v in counts) { max = Math.Max(max, v); total += v; }
            for (int c = 0; c < map.Cells; c++)
                for (int lane = 0; lane < map.Lanes; lane++)
                {
                    int v = counts[c * map.Lanes + lane];
                    if (v == 0) continue;
                    // A square-root scale, so a thin trail still shows beside a busy cell.
                    double t = 0.15 + 0.85 * Math.Sqrt((double)v / max);
                    canvas.Fill(left + lane * CELL_W, top + panelH - (c + 1) * CELL_H, CELL_W, CELL_H, Rgb.Lerp(ROAD, LAYER_COLOURS[layer], t));
                }
            foreach (var g in stage.Layout.Gates)
            {
                int y = top + panelH - (int)Math.Round(g.Timing / FailureMap.CELL_TIMING * CELL_H);
                canvas.Fill(left, y, panelW, 1, GATE);
            }
            foreach (var th in stage.Layout.Thorns)
            {
                int y = top + panelH - (int)Math.Round(th.Timing / FailureMap.CELL_TIMING * CELL_H);
                int x = left + (int)Math.Round(Math.Clamp(th.PosX, 0f, 1f) * (panelW - 4));
                canvas.Fill(x, y - 2, 4, 4, THORN);
            }
            canvas.Text(left, top + panelH + 4, $"{FailureMap.LAYER_NAMES[layer]} {total}", LAYER_COLOURS[layer]);
        }
        // The timing ruler: a tick every 5 s of running.
        for (float s = 0f; s <= map.Cells * FailureMap.CELL_TIMING; s += 5f)
        {
            int y = top + panelH - (int)Math.Round(s / FailureMap.CELL_TIMING * CELL_H);
            canvas.Fill(MARGIN - 6, y, 4, 1, INK);
            canvas.Text(2, Math.Max(top, y - 3), ((int)s).ToString(CultureInfo.InvariantCulture), INK);
        }
        return canvas;
    }
}
