using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The physics step alone at 1,000 and 10,000 volumes. The course grows with the count (one
/// volume per unit, as on a real course), so the ratio shows how the broad phase scales; the
/// same 10,000 packed into the short course are listed too, without a goal.
/// </summary>
public sealed class VolumeStepBench : IBenchmark
{
    public const int STEPS_PER_ROUND = 100;

    public string Name => "volumes";

    public void Run(BenchReport report)
    {
        double small = StepMs(1000, 1000f);
        double large = StepMs(10000, 10000f);
        double packed = StepMs(10000, 1000f);
        report.Add("volume step: 1,000 volumes (1,000-unit course)", small, "ms");
        report.Add("volume step: 10,000 volumes (10,000-unit course)", large, "ms");
        report.Add("volume step: 10x volumes / 1x", large / small, "ratio", Goal.Below(20));
        report.Add("volume step: 10,000 volumes packed in 1,000 units", packed, "ms");
    }

    private static double StepMs(int volumes, float length)
    {
        var world = CourseScene.Build(volumes + 1, volumes, length);
        // Move the runner and turn the pickups between steps, as frames would.
        var runner = world.FindFirst<CourseScene.Runner>()!.Node;
        float z = 0f;
        void Step()
        {
            z = (z + 0.5f) % length;
            runner.LocalPosition = new System.Numerics.Vector3(0, 0, z);
            world.Physics.Step();
        }
        for (int i = 0; i < 50; i++) Step();
        return Measure.MedianMsPerCall(Step, STEPS_PER_ROUND);
    }
}
