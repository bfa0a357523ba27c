/*
 * Runs whole simulations on small courses and checks their reports. The Sim helper fixes stage and
 * seed, so tests vary only the plays, personas, workers and shard. Two tests look at outcomes: a
 * course that cannot be cleared and one the expert nearly always clears. The other two check
 * repeatability, comparing written files or report bytes between runs that split the same plays
 * differently.
 */
using Strut.Sim.Personas;
using Strut.Sim.Play;
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Play;

/// <summary>Whole simulated runs over short stages of the tests' own (a few plays each, so the suite stays quick).</summary>
public class SimulationTests
{
    private static List<Persona> AllPersonas()
    {
        var mix = PersonaMix.Load(PersonaMix.PathFor(null), out var problem);
        Assert.True(mix != null, problem);
        return mix!.Personas;
    }

    /// <summary>
    /// The seed is the same for every run made here, which is what lets two runs be compared byte
    /// for byte. Two workers are the default, so most tests also run plays in parallel.
    /// </summary>
    private static Simulation Sim(string data, int plays, IReadOnlyList<Persona>? personas = null, int workers = 2, (int, int)? shard = null)
        => new() { Stages = new[] { 1 }, Personas = personas ?? AllPersonas(), Plays = plays, Seed = 7, DataDir = data, Workers = workers, Shard = shard };

    [Fact]
    public void AStageWithNoMoneyIsNeverClearedByAnyPersona()
    {
        using var data = new TempDir("strut-sim-");
        TestCourses.Write(data, TestCourses.NoMoney());
        var report = Sim(data.Path, plays: 2).Run();

        var stage = Assert.Single(report.Stages);
        Assert.Equal(AllPersonas().Count, stage.Personas.Count);
        Assert.All(stage.Personas, p =>
        {
            Assert.Equal(2, p.Plays);
            Assert.Equal(0, p.Clears);
            // A play without money must still reach an end; failing to clear is not the same as
            // getting stuck.
            Assert.Equal(0, p.Stuck);
            // Both plays must have taken the same path, since a single key is expected for each
            // persona.
            Assert.Equal("First/First/First", Assert.Single(p.Paths).Key);
        });
    }

    [Fact]
    public void AStageCarpetedWithMoneyBeforeEveryGateGroupIsClearedByTheExpertInNineteenOfTwentyPlaysOrMore()
    {
        using var data = new TempDir("strut-sim-");
        TestCourses.Write(data, TestCourses.Carpeted());
        var expert = AllPersonas().Where(p => p.Name == "expert").ToList();
        var stats = Sim(data.Path, plays: 20, expert).Run().Stages[0].Personas[0];

        Assert.Equal(20, stats.Plays);
        // One failure in 20 is allowed, so 19 clears pass and 18 do not.
        Assert.True(stats.Clears >= 19, $"{stats.Clears} of 20 cleared");
        // Both gate groups were reached carrying money.
        Assert.All(stats.Gates.Values, g => Assert.True(g.Money >= 12 * g.Plays, $"group {g.Group}: {g.Money} money in {g.Plays} plays"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(15)] // a worker a play, each in its own world while the collector is held off
    public void TheSameSeedsGiveTheSameReportBytesAndChartPixelsOnOneWorkerOrSeveral(int workers)
    {
        using var data = new TempDir("strut-sim-");
        using var out_ = new TempDir("strut-sim-out-");
        TestCourses.Write(data, TestCourses.ThornOnTheLine());
        ReportFiles.Write(out_.Combine("one"), Sim(data.Path, plays: 3, workers: 1).Run());
        ReportFiles.Write(out_.Combine("many"), Sim(data.Path, plays: 3, workers: workers).Run());
        // The collector is back as it was once the plays are done.
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);

        // Names are sorted because the order of a directory listing is not guaranteed.
        var files = Directory.GetFiles(out_.Combine("one")).Select(Path.GetFileName).Order().ToList();
        Assert.Contains(ReportFiles.REPORT, files);
        Assert.Contains(ReportFiles.MapFile(1, "casual"), files);
        // The sets of names must match first, as the loop below walks only the first folder and
        // would miss an extra file in the second.
        Assert.Equal(files, Directory.GetFiles(out_.Combine("many")).Select(Path.GetFileName).Order().ToList());
        foreach (var f in files) Assert.Equal(File.ReadAllBytes(out_.Combine("one/" + f)), File.ReadAllBytes(out_.Combine("many/" + f)));
    }

    [Fact]
    public void FourShardsMergedGiveTheSameReportAsOneRunOfTheSamePlays()
    {
        using var data = new TempDir("strut-sim-");
        using var out_ = new TempDir("strut-sim-out-");
        TestCourses.Write(data, TestCourses.ThornOnTheLine());
        // Two personas with 5 plays each make 10 plays, which four shards cannot share evenly, so
        // uneven parts are covered.
        var personas = AllPersonas().Where(p => p.Name is "casual" or "greedy").ToList();
        var whole = ReportJson.Write(Sim(data.Path, plays: 5, personas).Run());

        var dirs = new List<string>();
        for (int i = 1; i <= 4; i++)
        {
            var part = Sim(data.Path, plays: 5, personas, shard: (i, 4)).Run();
            Assert.Equal((i, 4), part.Shard);
            string dir = out_.Combine($"shard{i}");
            ReportFiles.Write(dir, part);
            dirs.Add(dir);
        }
        // The shards are handed over last first, so the merge has to give the same report whatever
        // order the folders come in.
        dirs.Reverse();
        var merged = ReportJson.Write(Merger.Merge(dirs));
        // Decoding both to text makes a mismatch show as readable JSON instead of byte values.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(whole), System.Text.Encoding.UTF8.GetString(merged));
    }
}
