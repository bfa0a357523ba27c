using System.Diagnostics;

namespace Strut.Bench;

/// <summary>Timing and allocation helpers. Times are wall clock on this thread.</summary>
public static class Measure
{
    /// <summary>Runs an action many times and returns the median milliseconds per call over a few rounds.</summary>
    public static double MedianMsPerCall(Action action, int callsPerRound, int rounds = 5)
    {
        var samples = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < callsPerRound; i++) action();
            samples[r] = sw.Elapsed.TotalMilliseconds / callsPerRound;
        }
        Array.Sort(samples);
        return samples[rounds / 2];
    }

    public static void SettleGc()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
