using System.Globalization;
using Strut.Sim.Cli;

namespace Strut.Sim.Report;

/// <summary>
/// Plays two data folders alike (same stages, personas, plays and seeds) and says, stage by stage
/// and persona by persona, how the clear rate moved and whether the move is beyond noise.
/// The two reports go to OUT/a and OUT/b.
/// </summary>
public static class Comparer
{
    public static int Run(SimOptions options, string a, string b, TextWriter stdout, TextWriter stderr)
    {
        var simA = Program.Plan(options, a, stderr, out int code);
        if (simA == null) return code;
        var simB = Program.Plan(options, b, stderr, out code);
        if (simB == null) return code;
        var ra = simA.Run();
        var rb = simB.Run();
        ReportFiles.Write(Path.Combine(options.OutDir, "a"), ra);
        ReportFiles.Write(Path.Combine(options.OutDir, "b"), rb);
        var lines = Describe(ra, rb);
        foreach (var line in lines) stdout.WriteLine(line);
        File.WriteAllLines(Path.Combine(options.OutDir, "compare.txt"), lines);
        return Program.EXIT_OK;
    }

    public static List<string> Describe(RunReport a, RunReport b)
    {
        var lines = new List<string>
        {
            string.Format(CultureInfo.InvariantCulture, "{0,-5} {1,-10} {2,-24} {3,-24} {4,8}  {5}", "stage", "persona", "A rate [95%]", "B rate [95%]", "change", "beyond noise"),
        };
        foreach (var sa in a.Stages)
        {
            var sb = b.Find(sa.Stage);
            foreach (var pa in sa.Personas)
            {
                var pb = sb?.Find(pa.Name);
                if (pb == null) { lines.Add($"{sa.Stage,-5} {pa.Name,-10} only in A"); continue; }
                bool differ = Wilson.Differ(pa.Clears, pa.Plays, pb.Clears, pb.Plays);
                lines.Add(string.Format(CultureInfo.InvariantCulture, "{0,-5} {1,-10} {2,-24} {3,-24} {4,8:+0.0%;-0.0%;0.0%}  {5}",
                    sa.Stage, pa.Name, Rate(pa), Rate(pb), pb.ClearRate - pa.ClearRate, differ ? "yes" : "no"));
            }
        }
        return lines;
    }

    private static string Rate(PersonaStats p)
    {
        var (low, high) = p.Interval;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0%} [{1:0.0%},{2:0.0%}]", p.ClearRate, low, high);
    }
}
