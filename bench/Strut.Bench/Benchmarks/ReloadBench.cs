using System.Diagnostics;
using System.Runtime;
using Strut.Content;
using Strut.Content.Watch;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// Live reload of a stage table of 100,000 more rows (money on stage 5) during a headless run of
/// stage 1 with the steering bot, as the window's watch reports it: the longest frame while the
/// table is read and checked, the longest from the report until 4 s after it is taken (the Retry
/// rebuild under the fade included), and the GC heap after a compacting collection once the old
/// table is put back, against the heap before the reload. Then with stage 5 itself in play: the
/// longest frame through its rebuild behind the fade (built a share a frame), the frame after it
/// when the whole course joins the play, and the longest frame of the rebuild with the old table back.
/// </summary>
public sealed class ReloadBench : IBenchmark
{
    public const int EXTRA_ROWS = 100_000;
    public const double FRAME_BUDGET_MS = 1000.0 / 30;
    private const string TABLE = "DataTable/StageDataTable.json";
    private const int AFTER_FRAMES = 240;
    private const int GROWN_STAGE = 5;

    public string Name => "reload";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-reload-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Courses.TitleWorld(dir, null, 1);
            var shipped = Courses.Shipped();
            string data = Path.Combine(dir, "data");
            Courses.WriteTable(data, shipped.ToArray());
            // Both tables written before anything is measured: the writing's own buffers are not the game's.
            string table = Path.Combine(data, TABLE), old = Path.Combine(dir, "old.json"), big = Path.Combine(dir, "big.json");
            File.Copy(table, old);
            WriteBig(Path.Combine(dir, "big"), shipped);
            File.Move(Path.Combine(dir, "big", TABLE), big);
            shipped.Clear();

            var w = Courses.TitleWorld(dir, data, 1, LaunchOptions.AutoplayMode.Play);
            var reload = WatchRoot.Install(w, data, isDataFolder: true);
            var main = w.FindFirst<GameMain>()!;
            for (int f = 0; f < 2000 && main.CurrentState != GameMain.GameState.Game; f++) Frame(w);
            for (int f = 0; f < 60; f++) Frame(w);
            long before = CompactedHeap();

            File.Copy(big, table, overwrite: true);
            var (checkMs, checkFrames, worstChecking, worstAll) = Reload(w, reload);
            Console.WriteLine($"    reload: checked in {checkMs:0} ms while {checkFrames} frames played");

            File.Copy(old, table, overwrite: true);
            Reload(w, reload);
            long after = CompactedHeap();
            Console.WriteLine($"    reload: GC heap {before / 1048576.0:0.0} MB before, {after / 1048576.0:0.0} MB with the old table back");

            report.Add($"reload of a table of {EXTRA_ROWS:N0} more rows: longest frame while it is read and checked", worstChecking, "ms", Goal.AtMost(FRAME_BUDGET_MS));
            report.Add($"reload of a table of {EXTRA_ROWS:N0} more rows: longest frame up to 4 s after it is taken (rebuild included)", worstAll, "ms", Goal.AtMost(FRAME_BUDGET_MS));
            report.Add($"reload of a table of {EXTRA_ROWS:N0} more rows: GC heap with the old table back / before", after / (double)before, "ratio", Goal.AtMost(1.1));

            // The stage in play is the one that grows: its rebuild behind the fade is the large one.
            var grown = Courses.TitleWorld(dir, data, GROWN_STAGE, LaunchOptions.AutoplayMode.Play);
            var grownReload = WatchRoot.Install(grown, data, isDataFolder: true);
            var grownMain = grown.FindFirst<GameMain>()!;
            for (int f = 0; f < 2000 && grownMain.CurrentState != GameMain.GameState.Game; f++) Frame(grown);
            File.Copy(big, table, overwrite: true);
            var up = Rebuild(grown, grownReload);
            Console.WriteLine($"    reload, stage {GROWN_STAGE} in play: built in {up.BuildFrames} frames ({up.BuildMs:0} ms), {up.Money:N0} money; longest frame {up.WorstMs:0.0} ms, then {up.JoinMs:0.0} ms as it joins the play");
            File.Copy(old, table, overwrite: true);
            var down = Rebuild(grown, grownReload);
            Console.WriteLine($"    reload, stage {GROWN_STAGE} in play, old table back: built in {down.BuildFrames} frames ({down.BuildMs:0} ms), {down.Money:N0} money; longest frame {down.WorstMs:0.0} ms");
            report.Add($"reload, stage {GROWN_STAGE} in play grown by {EXTRA_ROWS:N0} money: longest frame from the report to the end of its build behind the fade", up.WorstMs, "ms", Goal.AtMost(FRAME_BUDGET_MS));
            report.Add($"reload, stage {GROWN_STAGE} in play grown by {EXTRA_ROWS:N0} money: the frame after the build (the whole course joins the play)", up.JoinMs, "ms", Goal.AtMost(FRAME_BUDGET_MS));
            report.Add($"reload, stage {GROWN_STAGE} in play, its {EXTRA_ROWS:N0} more money taken away again: longest frame until the fade comes in", Math.Max(down.WorstMs, down.JoinMs), "ms", Goal.AtMost(FRAME_BUDGET_MS));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private readonly record struct Rebuilt(double WorstMs, double JoinMs, int BuildFrames, double BuildMs, int Money);

    /// <summary>
    /// Reports the table and plays on until the rebuilt stage's fade has begun to come in: the
    /// longest frame up to the end of the build behind the fade, the frame after it (when the new
    /// course joins the play: its copies start, meet volumes and tick), and the frames and time the
    /// main loop spent building.
    /// </summary>
    private static Rebuilt Rebuild(World w, DataReload reload)
    {
        var main = w.FindFirst<GameMain>()!;
        reload.Request(TABLE);
        var sw = Stopwatch.StartNew();
        var frame = new Stopwatch();
        var building = new Stopwatch();
        double worst = 0, join = 0;
        int buildFrames = 0;
        bool loaded = false;
        while (sw.Elapsed.TotalSeconds < 300)
        {
            var state = main.CurrentState;
            if (state == GameMain.GameState.LoadWait && !loaded) { loaded = true; building.Start(); }
            frame.Restart();
            Frame(w);
            double ms = frame.Elapsed.TotalMilliseconds;
            if (state == GameMain.GameState.LoadWait) buildFrames++;
            if (loaded && main.CurrentState != GameMain.GameState.LoadWait) building.Stop();
            if (loaded && state == GameMain.GameState.FadeIn)
            {
                join = ms;
                break;
            }
            worst = Math.Max(worst, ms);
            if (reload.ChecksRunning > 0) Thread.Sleep(1);
        }
        var stage = w.FindFirst<Stage>()!;
        return new Rebuilt(worst, join, buildFrames, building.Elapsed.TotalMilliseconds, stage.CreateMoneyList.Count);
    }

    private static void WriteBig(string into, List<List<StageDataTable.Data>> shipped)
    {
        var big = shipped.Select(s => new List<StageDataTable.Data>(s)).ToArray();
        for (int i = 0; i < EXTRA_ROWS; i++)
            big[4].Add(new StageDataTable.Data { ObjectType = (int)StageObjectType.Money, Timing = 1f + i * 0.001f, PosX = (i % Courses.LANES) / (float)(Courses.LANES - 1) });
        Courses.WriteTable(into, big);
    }

    private static (double checkMs, int checkFrames, double worstChecking, double worstAll) Reload(World w, DataReload reload)
    {
        reload.Request(TABLE);
        var sw = Stopwatch.StartNew();
        double worstChecking = 0, worstAll = 0;
        int checkFrames = 0;
        var frame = new Stopwatch();
        while (reload.PendingCount > 0 && sw.Elapsed.TotalSeconds < 120)
        {
            frame.Restart();
            Frame(w);
            double ms = frame.Elapsed.TotalMilliseconds;
            worstAll = Math.Max(worstAll, ms);
            if (reload.ChecksRunning > 0 || reload.PendingCount > 0)
            {
                worstChecking = Math.Max(worstChecking, ms);
                checkFrames++;
            }
            // A headless frame takes microseconds: do not spin the check's thread out of its core.
            if (reload.ChecksRunning > 0) Thread.Sleep(1);
        }
        double checkMs = sw.Elapsed.TotalMilliseconds;
        for (int f = 0; f < AFTER_FRAMES; f++)
        {
            frame.Restart();
            Frame(w);
            worstAll = Math.Max(worstAll, frame.Elapsed.TotalMilliseconds);
        }
        return (checkMs, checkFrames, worstChecking, worstAll);
    }

    private static void Frame(World w)
    {
        GameContent.BeforeFrame(w);
        w.Step(GameTime.FIXED_DELTA);
    }

    private static long CompactedHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }
}
