using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Strut.Soak.Tests;

/// <summary>
/// Real copies of the game on one data folder (a lock per process proves nothing with threads):
/// autoplay with a one-stage table, so every clear is a clear of the last stage.
/// </summary>
public class SharedSaveFolderSoakTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-soak-save-");

    public SharedSaveFolderSoakTests()
    {
        // The shipped tables with the stage parameter table cut to its first row: the last stage is 1.
        string shipped = Path.Combine(Path.GetDirectoryName(StrutProcess.Executable)!, "Resources", "DataTable");
        string tables = Directory.CreateDirectory(Path.Combine(DataDir, "DataTable")).FullName;
        File.Copy(Path.Combine(shipped, "StageDataTable.json"), Path.Combine(tables, "StageDataTable.json"));
        var param = JsonDocument.Parse(File.ReadAllText(Path.Combine(shipped, "StageParamTable.json"))).RootElement;
        var first = param.GetProperty("Elements")[0].GetRawText();
        File.WriteAllText(Path.Combine(tables, "StageParamTable.json"), "{\"Elements\":[" + first + "]}");
    }

    public void Dispose() => m_dir.Delete(true);

    private string DataDir => Path.Combine(m_dir.FullName, "tables");
    private string SaveDir => Path.Combine(m_dir.FullName, "save");
    private string SaveFile => Path.Combine(SaveDir, "savedata.json");

    private Process Start(int copy, int frames, string trace)
        => StrutProcess.Start(new[] { "--headless", "--autoplay", "--frames", frames.ToString(), "--seed", (copy + 1).ToString(),
            "--data", DataDir, "--save-dir", SaveDir, "--trace", trace }).Process;

    /// <summary>The trace's complete lines (a killed copy may leave a half line at the end).</summary>
    private static List<JsonElement> Events(string trace) => TraceFile.Events(trace);

    private static IEnumerable<JsonElement> Named(List<JsonElement> events, string name)
        => events.Where(e => e.GetProperty("event").GetString() == name);

    private static readonly Regex s_record = new("^\\{\"clearCount\":(0|[1-9][0-9]*)\\}$");

    private int StoredCount()
    {
        var m = s_record.Match(File.ReadAllText(SaveFile));
        Assert.True(m.Success, "not a save record: " + File.ReadAllText(SaveFile));
        return int.Parse(m.Groups[1].Value);
    }

    [Fact]
    public void FourCopiesClearingAtOnceCountEveryClearAndSendTheFirstOneOnce()
    {
        const int COPIES = 4;
        var traces = Enumerable.Range(0, COPIES).Select(c => Path.Combine(m_dir.FullName, $"t{c}.jsonl")).ToArray();
        var copies = Enumerable.Range(0, COPIES).Select(c => Start(c, 60_000, traces[c])).ToArray();
        foreach (var p in copies)
        {
            Assert.True(p.WaitForExit(300_000), "a copy of the game did not end");
            Assert.Equal(0, p.ExitCode);
        }

        var saved = new List<int>();
        int analytics = 0;
        foreach (var trace in traces)
        {
            var events = Events(trace);
            var writes = Named(events, "save_written").Select(e => e.GetProperty("clearCount").GetInt32()).ToList();
            int clears = Named(events, "goal_result").Count(e => e.GetProperty("result").GetString() == "Success");
            // Every clear was saved, but one whose save was still ahead when the frames ran out.
            Assert.InRange(writes.Count, clears - 1, clears);
            Assert.True(writes.Count > 10, $"{trace}: only {writes.Count} clears");
            saved.AddRange(writes);
            analytics += Named(events, "analytics").Count();
            Assert.Empty(Named(events, "error"));
        }

        // Each write added one to what the one before it stored: 1, 2, ... N, each once.
        Assert.Equal(Enumerable.Range(1, saved.Count), saved.Order());
        Assert.Equal(saved.Count, StoredCount());
        Assert.Equal(2, analytics);
        var lines = File.ReadAllLines(Path.Combine(SaveDir, "analytics.jsonl"));
        Assert.Equal(new[] { "social", "attribution" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("service").GetString()));

        // One log each: the first owns strut.log, the others write their own.
        var names = Directory.GetFiles(SaveDir).Select(Path.GetFileName).ToList();
        Assert.Contains("strut.log", names);
        var others = names.Where(n => Regex.IsMatch(n!, "^strut\\.[0-9]+\\.log$")).ToList();
        Assert.Equal(COPIES - 1, others.Count);
        foreach (var log in others.Append("strut.log"))
            Assert.Single(File.ReadAllLines(Path.Combine(SaveDir, log!)), l => l.Contains("info: seed"));
        Assert.DoesNotContain(names, n => n!.EndsWith(".tmp"));
    }

    /// <summary>Waits until every copy has traced its first line (or ended).</summary>
    private static void WaitUntilPlaying(string[] traces, Process[] copies)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        for (int k = 0; k < traces.Length; k++)
            while (!copies[k].HasExited && !(File.Exists(traces[k]) && new FileInfo(traces[k]).Length > 0) && DateTime.UtcNow < until)
                Thread.Sleep(10);
    }

    [Fact]
    public void KillNineAtRandomMomentsOfFiftyPlaysNeverLeavesAnInvalidOrLowerCount()
    {
        const int PLAYS = 50;
        var random = new Random(14);
        int count = 0, writes = 0;
        for (int play = 0; play < PLAYS; play++)
        {
            // Two copies at once, each killed at its own moment, so a copy also dies holding the lock.
            var traces = new[] { Path.Combine(m_dir.FullName, $"k{play}a.jsonl"), Path.Combine(m_dir.FullName, $"k{play}b.jsonl") };
            var copies = new[] { Start(play * 2, 1_000_000, traces[0]), Start(play * 2 + 1, 1_000_000, traces[1]) };
            var kills = new[] { random.Next(300, 2500), random.Next(300, 2500) };
            // The moments count from when both copies play: a loaded machine starts a process slowly,
            // and a kill before the first step tests nothing.
            WaitUntilPlaying(traces, copies);
            var clock = Stopwatch.StartNew();
            for (int k = 0; k < 2; k++)
            {
                int wait = kills[k] - (int)clock.ElapsedMilliseconds;
                if (wait > 0) Thread.Sleep(wait);
                copies[k].Kill();
            }
            foreach (var p in copies) Assert.True(p.WaitForExit(30_000));

            int tracedWrites = traces.Sum(t => Named(Events(t), "save_written").Count());
            Assert.Empty(traces.SelectMany(t => Named(Events(t), "error")));
            if (!File.Exists(SaveFile)) { Assert.Equal(0, tracedWrites); continue; }
            int now = StoredCount();
            Assert.True(now >= count + tracedWrites, $"play {play}: the count went from {count} to {now} with {tracedWrites} saves traced");
            count = now;
            writes += tracedWrites;
        }

        Assert.True(writes > PLAYS / 2, $"only {writes} saves in {PLAYS} plays: the kills came too early to test anything");
        foreach (var line in File.ReadAllLines(Path.Combine(SaveDir, "analytics.jsonl")))
            JsonDocument.Parse(line);
        Assert.InRange(File.ReadAllLines(Path.Combine(SaveDir, "analytics.jsonl")).Length, 2, 2);
    }
}
