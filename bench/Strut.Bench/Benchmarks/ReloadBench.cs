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
/// table is put back, against the heap before the reload.
/// </summary>
public sealed class ReloadBench : IBenchmark
{
    public const int EXTRA_ROWS = 100_000;
    public const double FRAME_BUDGET_MS = 1000.0 / 30;
    private const string TABLE = "DataTable/StageDataTable.json";
    private const int AFTER_FRAMES = 240;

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
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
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
