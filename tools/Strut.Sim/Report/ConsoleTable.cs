/*
 * Lays a report out as fixed-width text, a heading and then a line per persona within each stage,
 * working out the money lost per play and the mean steps from the sums in PersonaStats.
 */
using System.Globalization;
using System.Text;

namespace Strut.Sim.Report;

/// <summary>The report as a text table for the console: one line per stage and persona.</summary>
public static class ConsoleTable
{
    public static string Format(RunReport report)
    {
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-5} {1,-10} {2,7} {3,7} {4,7}  {5,-15} {6,-22} {7,9} {8,9}",
            "stage", "persona", "plays", "clears", "rate", "95% interval", "winning outfit path", "lost/play", "steps"));
        foreach (var s in report.Stages)
        {
            foreach (var p in s.Personas)
            {
                var (low, high) = p.Interval;
                // Losses are summed over all thorns and divided by all plays, so 6 lost in 4 plays
                // shows 1.50.
                int lost = 0;
                foreach (var t in p.Thorns.Values) lost += t.Lost;
                // The interval takes 13 characters and three spaces follow it, which fills the
                // 15-wide heading column and its gap. Change both format strings together.
                sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-5} {1,-10} {2,7} {3,7} {4,7:P1}  [{5:0.000},{6:0.000}]   {7,-22} {8,9:0.00} {9,9:0}",
                    s.Stage, p.Name, p.Plays, p.Clears, p.ClearRate, low, high, p.WinningPath() ?? "-",
                    p.Plays > 0 ? (double)lost / p.Plays : 0.0, p.StepsCount > 0 ? (double)p.StepsSum / p.StepsCount : 0.0));
            }
        }
        return sb.ToString();
    }
}
