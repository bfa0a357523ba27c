using Strut.Content;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// Objects stacked at one spot: stage 1 plus N rows of one kind at the same timing and lane
/// (thorns, then money), played with the steering bot. The money stack is touched all in one
/// step; that step has its own budget, and the frames after it must stay steady. STRUT_BENCH_STACK
/// sets N (20,000 unless given: try small N first, under a GC heap limit).
/// </summary>
public sealed class StackBench : IBenchmark
{
    public const int STACKED = 20000;
    public const float TIMING = 1f;
    public const float POS_X = 0.5f;
    public const int FRAMES = 900;
    public const double SECONDS = 30;

    public string Name => "stack";

    public void Run(BenchReport report)
    {
        int n = int.TryParse(Environment.GetEnvironmentVariable("STRUT_BENCH_STACK"), out var v) && v > 0 ? v : STACKED;
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-stack-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Courses.TitleWorld(dir, null, 1);
            var stage1 = Courses.Shipped()[0];
            string data = Path.Combine(dir, "data");
            // Stage 1 as it ships first, so the play starts from its title and no pile meets the last one.
            Courses.WriteTable(data, stage1, Stacked(stage1, StageObjectType.Thorns, n), Stacked(stage1, StageObjectType.Money, n));
            Measure(report, dir, data, 2, $"stacked {n:N0} thorns");
            Measure(report, dir, data, 3, $"stacked {n:N0} money");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The rows plus count objects of one kind at one spot.</summary>
    public static List<StageDataTable.Data> Stacked(List<StageDataTable.Data> rows, StageObjectType kind, int count)
    {
        var result = new List<StageDataTable.Data>(rows.Count + count);
        for (int i = 0; i < count; i++) result.Add(new StageDataTable.Data { ObjectType = (int)kind, Timing = TIMING, PosX = POS_X });
        result.AddRange(rows);
        result.Sort((a, b) => a.Timing.CompareTo(b.Timing));
        for (int i = 0; i < result.Count; i++) result[i].Id = i + 1;
        return result;
    }

    private static void Measure(BenchReport report, string dir, string data, int stageId, string name)
    {
        var f = DensePlay.Run(dir, data, stageId, FRAMES, SECONDS);
        report.Add($"{name}: build", f.BuildMs, "ms", Goal.AtMost(1000));
        report.Add($"{name}: slowest step (the game's, bot left out)", f.WorstFrameMs, "ms", Goal.AtMost(250));
        report.Add($"{name}: headless play ({f.Frames} frames, bot included)", f.Fps, "fps", Goal.AtLeast(60));
        report.Add($"{name}: peak GC heap", f.PeakHeapBytes / 1048576.0, "MB", Goal.Below(1024));
        Console.WriteLine($"    {name}: slowest frame {f.WorstFrame}, carried at the end {f.Carried}");
    }
}
