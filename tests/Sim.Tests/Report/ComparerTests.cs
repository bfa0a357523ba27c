/*
 * Compares two hand-built reports through Comparer.Describe and checks the text of the lines it
 * returns. ReportOf fills in clears and plays directly, so no simulation runs and the expected
 * percentages are exact.
 */
using Strut.Sim.Play;
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Report;

public class ComparerTests
{
    private static RunReport ReportOf(params (string Persona, int Clears, int Plays)[] rows)
    {
        var layout = new StageLayout { Stage = 1, LaneLeft = -5, LaneRight = 5, Speed = 20, GoalTiming = 10 };
        var stage = new RunReport.StageReport(layout);
        foreach (var (persona, clears, plays) in rows) stage.Personas.Add(new PersonaStats(persona, layout) { Plays = plays, Clears = clears });
        var report = new RunReport();
        report.Stages.Add(stage);
        return report;
    }

    [Fact]
    public void EachStageAndPersonaShowsBothRatesWithIntervalsTheChangeAndWhetherItIsBeyondNoise()
    {
        var a = ReportOf(("casual", 500, 1000), ("expert", 990, 1000), ("idle", 0, 1000));
        // Without an idle row here, that persona has nothing to compare with and must be marked as
        // only in A.
        var b = ReportOf(("casual", 600, 1000), ("expert", 985, 1000));
        var lines = Comparer.Describe(a, b);

        Assert.Equal(4, lines.Count);
        Assert.Contains("50.0% [46.9%,53.1%]", lines[1]);
        Assert.Contains("60.0% [56.9%,63.0%]", lines[1]);
        Assert.Contains("+10.0%", lines[1]);
        Assert.EndsWith("yes", lines[1]);
        // 99.0% against 98.5% over 1000 plays each is a half-point change, too small to count as
        // beyond noise.
        Assert.EndsWith("no", lines[2]);
        Assert.Contains("only in A", lines[3]);
    }
}
