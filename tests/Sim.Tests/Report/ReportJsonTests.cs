/*
 * Checks that a simulated report survives its JSON form, both for the simulator's own reader and
 * for the course editor's failure map overlay. Both tests start from Simulated, a small fixed-seed
 * run, so the maps hold real play data.
 */
using Strut.Desktop.Editor;
using Strut.Sim.Personas;
using Strut.Sim.Play;
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Report;

public class ReportJsonTests
{
    private static RunReport Simulated(TempDir data)
    {
        TestCourses.Write(data, TestCourses.ThornOnTheLine());
        var personas = PersonaMix.Load(PersonaMix.PathFor(null), out _)!.Personas.Where(p => p.Name is "greedy" or "idle").ToList();
        return new Simulation { Stages = new[] { 1 }, Personas = personas, Plays = 2, Seed = 3, DataDir = data.Path, Workers = 2 }.Run();
    }

    [Fact]
    public void AReportReadBackAndWrittenAgainIsTheSameBytes()
    {
        using var data = new TempDir("strut-sim-");
        var bytes = ReportJson.Write(Simulated(data));
        // Comparing bytes rather than objects also catches a change in field order or number
        // formatting.
        Assert.Equal(bytes, ReportJson.Write(ReportJson.Read(bytes, "report")));
    }

    [Fact]
    public void TheCourseEditorReadsEveryLayerOfTheFailureMapOfASimulatedReport()
    {
        using var data = new TempDir("strut-sim-");
        var report = Simulated(data);
        var bytes = ReportJson.Write(report);
        foreach (var layer in FailureMap.LAYER_NAMES)
        {
            var overlay = FailureMapOverlay.Load(bytes, 1, layer, out var why);
            Assert.True(overlay != null, why);
            int filled = 0;
            // The overlay is loaded without naming a persona, so filled cells are summed over all
            // of them. A layer nobody filled must give an empty overlay, not a failed load.
            foreach (var p in report.Stages[0].Personas) filled += p.Map.Layers[(int)Enum.Parse<FailureMap.Layer>(layer, ignoreCase: true)].Count(v => v > 0);
            Assert.Equal(filled > 0, overlay!.Cells.Count > 0);
        }
    }
}
