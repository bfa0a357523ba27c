using System.Text.RegularExpressions;

namespace Strut.Bench.Benchmarks;

public sealed partial class WindowBench
{
    /// <summary>
    /// The game's frame against a bare raylib frame of the same draws (the same mesh calls and
    /// instances, sprites, particles and screens, with no step, gathering or batching), the two
    /// drawn in turn in one process (--bench-bare), all rasteriser threads; best of the runs.
    /// </summary>
    private static void BareFrame(BenchReport report, string exe, string save, string root)
    {
        double best = double.MaxValue, game = 0, bare = 0;
        for (int i = 0; i < RUNS; i++)
        {
            string? output = RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" \"{exe}\" --autoplay --stage {STAGE} --fixed-step --frames {FRAMES} --bench-bare --seed 1 --save-dir \"{save}\"", root);
            var m = output == null ? null : BareLine().Match(output);
            if (m == null || !m.Success) { Console.WriteLine("    window, bare frame: no figures in the output"); return; }
            double ratio = Num(m.Groups[3]);
            Console.WriteLine($"    window: game frame {m.Groups[1].Value} ms, bare raylib frame of the same draws {m.Groups[2].Value} ms ({ratio:0.000})");
            if (ratio < best) (best, game, bare) = (ratio, Num(m.Groups[1]), Num(m.Groups[2]));
        }
        report.Add($"window: a frame of stage {STAGE} / a bare raylib frame of the same draws, in turn in one run (all threads, best of {RUNS})", best, "ratio", Goal.AtMost(1.0));
        report.Add("window: that game frame (step, draw, swap)", game, "ms");
        report.Add("window: that bare raylib frame (the same draws and swap)", bare, "ms");
    }

    [GeneratedRegex(@"bench-bare: game frame ([\d.]+) ms, bare frame of the same draws ([\d.]+) ms, ratio ([\d.]+)")]
    private static partial Regex BareLine();
}
