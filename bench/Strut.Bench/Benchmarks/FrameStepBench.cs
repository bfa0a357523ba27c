/*
 * Steps a generated course until it is warm, then times each further step and counts the bytes
 * allocated across them all. Only the stepping thread's allocations are counted.
 */
using System.Diagnostics;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>Whole frames of a course-sized scene: time and bytes allocated per frame in steady state.</summary>
public sealed class FrameStepBench : IBenchmark
{
    public const int NODES = 2000;
    public const int VOLUMES = 500;
    public const float LENGTH = 1000f;
    public const int WARM_FRAMES = 600;
    public const int MEASURED_FRAMES = 3000;

    public string Name => "frame";

    public void Run(BenchReport report)
    {
        var world = CourseScene.Build(NODES, VOLUMES, LENGTH);
        for (int i = 0; i < WARM_FRAMES; i++) world.Step(GameTime.FIXED_DELTA);
        Measure.SettleGc();

        // Allocated before the byte counter is first read, so that neither the array nor the
        // stopwatch is charged to the frames.
        var frameMs = new double[MEASURED_FRAMES];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            sw.Restart();
            world.Step(GameTime.FIXED_DELTA);
            frameMs[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(frameMs);

        string scene = $"{NODES} nodes, {VOLUMES} volumes";
        report.Add($"frame step ({scene}): median", frameMs[MEASURED_FRAMES / 2], "ms", Goal.Below(2.0));
        // With 3000 sorted times this is index 2970, leaving 29 entries above it.
        report.Add($"frame step ({scene}): 99th percentile", frameMs[MEASURED_FRAMES * 99 / 100], "ms", Goal.Below(4.0));
        report.Add($"frame step ({scene}): allocated", allocated / (double)MEASURED_FRAMES, "bytes/frame", Goal.AtMost(0));
        var runner = world.FindFirst<CourseScene.Runner>()!;
        // Has no goal; it shows that the runner really met trigger volumes. The count runs from
        // the building of the scene, warm-up included.
        report.Add("frame step: volume entries seen by the runner", runner.Entries, "entries");
    }
}
