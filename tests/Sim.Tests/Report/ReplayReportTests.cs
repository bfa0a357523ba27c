/*
 * Feeds a folder of recordings to the simulator's --replays option and checks which ones reach the
 * report. Record makes real recordings by running the game headless on autoplay; the test then
 * adds a truncated copy and a plain text file beside them. One bad recording must cost only
 * itself: the run still exits 0 and the good play is counted under the persona "players".
 */
using Strut.Content;
using Strut.Desktop.App;
using Strut.Desktop.Replay;
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Report;

/// <summary>Players' recordings fed through the report, made here with the game's own recorder.</summary>
public class ReplayReportTests
{
    /// <summary>Frames of a recording that reaches the judging of shipped stage 1 (its run ends near frame 1,300).</summary>
    private const int FRAMES = 1500;

    /// <summary>
    /// Plays stage 1 and leaves the recording at path. A null dataDir uses the shipped tables. Both
    /// usings end before the method returns, session first and then host, so the caller opens the
    /// file only after the recorder is disposed.
    /// </summary>
    private static void Record(string path, string saveDir, string? dataDir)
    {
        var options = new LaunchOptions
        {
            Headless = true, Frames = FRAMES, Autoplay = LaunchOptions.AutoplayMode.Play, RecordPath = path,
            SaveDir = saveDir, DataDir = dataDir, Stage = 1,
        };
        using var host = GameHost.Create(options, window: false, out var failure);
        Assert.True(host != null, failure);
        using var session = ReplaySession.Begin(host!.World, options, null, out failure);
        Assert.True(session != null, failure);
        Assert.Equal(0, HeadlessRunner.Run(host, options.Frames, session));
    }

    [Fact]
    public void ATruncatedOrForeignRecordingIsOneLineAndSkippedAndTheRestAreCounted()
    {
        using var dir = new TempDir("strut-sim-replays-");
        using var other = new TempDir("strut-sim-");
        // A playable course, so this recording is sound in itself and is refused only because its
        // tables differ from those used for the replay.
        TestCourses.Write(other, TestCourses.Carpeted());
        string replays = dir.Combine("replays");
        Directory.CreateDirectory(replays);
        Record(Path.Combine(replays, "a-good.rpl"), dir.Combine("save1"), null);
        Record(Path.Combine(replays, "b-other-data.rpl"), dir.Combine("save2"), other.Path);
        var good = File.ReadAllBytes(Path.Combine(replays, "a-good.rpl"));
        // Keeps the first two thirds of the bytes, so the file begins like a valid recording and
        // breaks off partway.
        File.WriteAllBytes(Path.Combine(replays, "c-cut.rpl"), good[..(good.Length * 2 / 3)]);
        File.WriteAllText(Path.Combine(replays, "d-not-a-replay.rpl"), "hello");

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // No --data is passed, so the recordings are replayed on the shipped tables, which only
        // those made with a null dataDir match.
        int code = Program.Run(new[] { "--replays", replays, "--out", dir.Combine("out") }, stdout, stderr);

        Assert.Equal(0, code);
        var lines = stderr.ToString().Trim().Split('\n');
        var skipped = lines.Where(l => l.Contains("skipped:")).ToList();
        Assert.Equal(3, skipped.Count);
        Assert.Contains(skipped, l => l.Contains("b-other-data.rpl") && l.Contains("recorded with another DataTable/"));
        Assert.Contains(skipped, l => l.Contains("c-cut.rpl"));
        Assert.Contains(skipped, l => l.Contains("d-not-a-replay.rpl"));
        Assert.Contains("1 of 4 recordings played", stderr.ToString());
        var report = ReportFiles.Read(dir.Combine("out"));
        var players = Assert.Single(Assert.Single(report.Stages).Personas);
        Assert.Equal("players", players.Name);
        Assert.Equal(1, players.Plays);
        Assert.Equal(1, players.Clears);
        // Shows that the recording was really played through, since the map is filled by pickups
        // and not by the file's mere presence.
        Assert.True(players.Map.Total(FailureMap.Layer.Picked) > 0);
    }
}
