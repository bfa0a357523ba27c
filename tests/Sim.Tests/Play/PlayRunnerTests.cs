/*
 * Runs single plays and compares what their records say with independent evidence: the world's
 * trace, the course layout or the files written. Most tests write a small course to a temporary
 * folder and play it; the last-stage test passes no folder and uses the shipped data. Records are
 * folded into persona statistics, whose failure map and thorn totals must agree with the counts
 * taken here.
 */
using Strut.Engine;
using Strut.Sim.Personas;
using Strut.Sim.Play;
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Play;

public class PlayRunnerTests
{
    /// <summary>
    /// Loads the shipped mix afresh on each call; the name must be one it lists, as a missing one
    /// would come back as null.
    /// </summary>
    private static Persona Named(string name) => PersonaMix.Load(PersonaMix.PathFor(null), out _)!.Find(name)!;

    [Theory]
    [InlineData("greedy")]
    [InlineData("casual")]
    public void TheFailureMapsDensitiesAddUpToTheTracesCounts(string persona)
    {
        using var data = new TempDir("strut-sim-");
        TestCourses.Write(data, TestCourses.ThornOnTheLine());
        World? world = null;
        // The callback keeps hold of the world and turns capture on, so the trace can still be
        // read once the play has returned.
        var record = PlayRunner.Play(1, Named(persona), 3, 4, data.Path, prepare: w => { world = w; w.Trace.Capture(); });
        var lines = world!.Trace.Captured!;
        int Count(string name) => lines.Count(l => l.Contains($"\"event\":\"{name}\""));
        // Adds up an integer field over the lines of one event: drops of 2 and 3 give 5, where
        // Count gives 2. A line lacking the field makes the parse throw, so a renamed field cannot
        // pass as zero.
        int Sum(string name, string field) => lines.Where(l => l.Contains($"\"event\":\"{name}\"")).Sum(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, $"\"{field}\":(-?\\d+)").Groups[1].Value));

        var stats = new PersonaStats(persona, record.Layout!);
        stats.Add(record, record.Layout!.Speed);
        var map = stats.Map;
        Assert.True(record.Finished);
        // Without a pickup the equality below could hold as 0 = 0.
        Assert.True(Count("money_picked") > 0);
        Assert.Equal(Count("money_picked"), map.Total(FailureMap.Layer.Picked));
        // Money lost is compared by amount, since one drop can lose several; pickups and spends
        // are one per event.
        Assert.Equal(Sum("money_dropped", "count"), map.Total(FailureMap.Layer.Lost));
        Assert.Equal(Count("money_spent"), map.Total(FailureMap.Layer.Spent));
        Assert.Equal(Count("thorn_hit"), stats.Thorns.Values.Sum(t => t.Hits));
        Assert.Equal(Sum("money_dropped", "count"), stats.Thorns.Values.Sum(t => t.Lost));
    }

    [Fact]
    public void WhereAFailingPlayFellShortCountsWhatItLostEveryPickupItNeverTookAndEveryGateGroupItReachedEmptyHanded()
    {
        using var data = new TempDir("strut-sim-");
        TestCourses.Write(data, TestCourses.ThornOnTheLine());
        var record = PlayRunner.Play(1, Named("idle"), 3, 4, data.Path);
        var stats = new PersonaStats("idle", record.Layout!);
        stats.Add(record, record.Layout!.Speed);

        Assert.False(record.Cleared);
        // A mark can stand for several pieces, so counts are summed rather than marks counted.
        int lost = record.Marks.Where(m => m.Kind == PlayRecord.MarkKind.Lost).Sum(m => m.Count);
        int neverTaken = record.Layout!.Pickups.Count(p => !record.PickedRows.Contains(p.Id));
        int empty = record.Gates.Count(g => g.CarriedIn == 0);
        // Makes sure the idle play really hit the thorn and dropped money, so that the lost term
        // takes part in the sum.
        Assert.True(lost > 0);
        // With 2 lost, 5 never taken and 1 group reached empty-handed, the layer must total 8.
        Assert.Equal(lost + neverTaken + empty, stats.Map.Total(FailureMap.Layer.Short));
    }

    [Fact]
    public void AClearOfTheLastStageWritesNothingToDisk()
    {
        // A folder left by an earlier run would fail the last check, so it is removed first.
        if (Directory.Exists(PlayRunner.MEMORY_FOLDER)) Directory.Delete(PlayRunner.MEMORY_FOLDER, true);
        World? world = null;
        // The shipped last stage, cleared by the expert and played on through the ending: the save
        // and the first-clear event are written, in memory.
        var record = PlayRunner.Play(5, Named("expert"), 1, 1, null, prepare: w => { world = w; w.Trace.Capture(); }, stepsAfterJudging: 900);
        // The save and the event come only after a clear, so this must hold for the rest to mean
        // anything.
        Assert.True(record.Cleared);
        Assert.Contains(world!.Trace.Captured!, l => l.Contains("\"event\":\"save_written\""));
        // The files are looked up in the port itself, which shows they were written there and not
        // merely skipped.
        var port = Assert.IsType<MemoryFilePort>(world.Files.Port);
        Assert.Contains(port.Files.Keys, k => k.EndsWith("savedata.json", StringComparison.Ordinal));
        Assert.Contains(port.Files.Keys, k => k.EndsWith("analytics.jsonl", StringComparison.Ordinal));
        Assert.False(Directory.Exists(PlayRunner.MEMORY_FOLDER));
    }

    [Fact]
    public void DataWithoutAGoalIsUnplayableWithTheGamesOwnReason()
    {
        using var data = new TempDir("strut-sim-");
        // Only a start and one piece of money are placed, so the course loads but has nowhere to
        // finish.
        TestCourses.Write(data, new[] { (TestCourses.START, 0f, 0.5f), (TestCourses.MONEY, 1f, 0.5f) });
        var e = Assert.Throws<PlayRunner.UnplayableException>(() => PlayRunner.Play(1, Named("expert"), 1, 1, data.Path));
        Assert.Contains("no goal", e.Message);
    }
}
