/*
 * Turns a RunReport into one Canvas in which each stage is a group of bars and each persona keeps
 * one slot and one colour across all groups. Draw first collects the persona names, because their
 * number sets the group width, the canvas size and the legend rows. It then paints the grid, the
 * bars with their whiskers, and the legend, in that order, so later shapes cover earlier ones.
 * Heights are measured up from the baseline at TOP + PLOT_H, while canvas y grows downwards.
 */
using System.Globalization;
using Strut.Sim.Report;
using static Strut.Sim.Charts.Canvas;

namespace Strut.Sim.Charts;

/// <summary>Clear rates as bars, stage by stage, one bar per persona, with the 95 % interval as a whisker.</summary>
public static class ClearRateChart
{
    private const int BAR = 16;
    private const int BAR_GAP = 4;
    private const int GROUP_GAP = 24;
    private const int PLOT_H = 240;
    private const int LEFT = 40;
    private const int TOP = 40;

    private static readonly Rgb BACKGROUND = new(250, 248, 244);
    private static readonly Rgb INK = new(60, 56, 70);
    private static readonly Rgb GRID = new(222, 218, 210);
    private static readonly Rgb[] PALETTE = { new(120, 90, 200), new(40, 160, 80), new(240, 140, 20), new(50, 100, 220), new(150, 150, 150), new(220, 50, 50), new(30, 170, 170) };

    public static Canvas Draw(RunReport report)
    {
        var names = new List<string>();
        // Names keep the order in which they first appear; this index later picks both slot and
        // colour.
        foreach (var s in report.Stages) foreach (var p in s.Personas) if (!names.Contains(p.Name)) names.Add(p.Name);
        int groupW = Math.Max(1, names.Count) * (BAR + BAR_GAP);
        int width = LEFT + report.Stages.Count * (groupW + GROUP_GAP) + 20;
        int legendY = TOP + PLOT_H + 26;
        // Four legend entries fit a row, so the count is rounded up: 5 names give (5 + 3) / 4 = 2
        // rows.
        var canvas = new Canvas(Math.Max(width, 120 + names.Count * 90 / 2), legendY + 14 * ((names.Count + 3) / 4) + 10, BACKGROUND);
        canvas.Text(LEFT, 10, "CLEAR RATE, 95% INTERVAL", INK, 2);
        for (int pct = 0; pct <= 100; pct += 25)
        {
            int y = TOP + PLOT_H - pct * PLOT_H / 100;
            canvas.Fill(LEFT - 4, y, canvas.Width - LEFT - 10, 1, GRID);
            canvas.Text(4, y - 3, pct.ToString(CultureInfo.InvariantCulture) + "%", INK);
        }
        for (int si = 0; si < report.Stages.Count; si++)
        {
            var stage = report.Stages[si];
            int gx = LEFT + si * (groupW + GROUP_GAP);
            for (int n = 0; n < names.Count; n++)
            {
                var p = stage.Find(names[n]);
                // A persona without plays here leaves its slot empty, so the other bars stay in
                // line with their colours.
                if (p == null || p.Plays == 0) continue;
                int x = gx + n * (BAR + BAR_GAP);
                int h = (int)Math.Round(p.ClearRate * PLOT_H);
                // A rate of 0.5 gives h = 120 and a top at y = 160; a rate of 0 still shows as one
                // pixel row.
                canvas.Fill(x, TOP + PLOT_H - h, BAR, Math.Max(h, 1), PALETTE[n % PALETTE.Length]);
                var (low, high) = p.Interval;
                // The higher rate has the smaller y, so the whisker is filled from yHigh down to
                // yLow, both ends included.
                int yLow = TOP + PLOT_H - (int)Math.Round(low * PLOT_H), yHigh = TOP + PLOT_H - (int)Math.Round(high * PLOT_H);
                canvas.Fill(x + BAR / 2 - 1, yHigh, 2, Math.Max(1, yLow - yHigh + 1), INK);
                canvas.Fill(x + 3, yHigh, BAR - 6, 1, INK);
                canvas.Fill(x + 3, yLow, BAR - 6, 1, INK);
            }
            canvas.Text(gx, TOP + PLOT_H + 6, "STAGE " + stage.Stage.ToString(CultureInfo.InvariantCulture), INK);
        }
        for (int n = 0; n < names.Count; n++)
        {
            int x = LEFT + (n % 4) * 110, y = legendY + (n / 4) * 14;
            canvas.Fill(x, y, 10, 8, PALETTE[n % PALETTE.Length]);
            canvas.Text(x + 14, y, names[n], INK);
        }
        return canvas;
    }
}
