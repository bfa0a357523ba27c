/*
 * Checks both halves of the --expect option: loading the JSON bounds and holding a report against
 * them. Load returns null and sets a one-line problem when the file is unusable, otherwise an
 * object whose Check returns one line per bound that fails. The reports come from ReportOf, which
 * holds a single row: casual on stage 2.
 */
using Strut.Sim.Play;
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Report;

public class ExpectationsTests
{
    private static RunReport ReportOf(int clears, int plays)
    {
        var layout = new StageLayout { Stage = 2, LaneLeft = -5, LaneRight = 5, Speed = 20, GoalTiming = 10 };
        var stage = new RunReport.StageReport(layout);
        stage.Personas.Add(new PersonaStats("casual", layout) { Plays = plays, Clears = clears });
        var report = new RunReport();
        report.Stages.Add(stage);
        return report;
    }

    /// <summary>
    /// The rate is 5/10 = 0.5 throughout. The last two cases name a stage or persona the report
    /// lacks; their bounds would admit any rate, yet the absent row still counts as a miss.
    /// </summary>
    [Theory]
    [InlineData("{\"stage\":2,\"persona\":\"casual\",\"min\":0.4,\"max\":0.9}", 5, 10, 0)]
    [InlineData("{\"stage\":2,\"persona\":\"casual\",\"min\":0.6}", 5, 10, 1)]
    [InlineData("{\"stage\":2,\"persona\":\"casual\",\"max\":0.4}", 5, 10, 1)]
    [InlineData("{\"stage\":3,\"persona\":\"casual\",\"min\":0}", 5, 10, 1)]
    [InlineData("{\"stage\":2,\"persona\":\"idle\",\"max\":1}", 5, 10, 1)]
    public void EveryBoundThatDoesNotHoldIsOneLineNamingTheStage(string bound, int clears, int plays, int misses)
    {
        using var dir = new TempDir("strut-sim-");
        var e = Expectations.Load(dir.Write("expect.json", "[" + bound + "]"), out var problem);
        Assert.True(e != null, problem);
        var lines = e!.Check(ReportOf(clears, plays));
        Assert.Equal(misses, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("stage ", l));
    }

    /// <summary>
    /// In order: broken JSON, a stage below 1, a minimum above the maximum, and a rate above 1.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[{\"stage\":0,\"persona\":\"casual\"}]")]
    [InlineData("[{\"stage\":1,\"persona\":\"casual\",\"min\":0.9,\"max\":0.1}]")]
    [InlineData("[{\"stage\":1,\"persona\":\"casual\",\"min\":1.5}]")]
    public void ABadExpectFileIsRefusedInOneLine(string text)
    {
        using var dir = new TempDir("strut-sim-");
        Assert.Null(Expectations.Load(dir.Write("expect.json", text), out var problem));
        Assert.StartsWith("--expect:", problem);
    }
}
