using Strut.Bench.Benchmarks;

namespace Strut.Bench;

/// <summary>
/// Runs the benchmarks (all, or those whose names contain --only), prints a table and writes
/// bench/results.json. New benchmarks implement <see cref="IBenchmark"/> and join the list below.
/// Exit code 0 when every goal holds, 3 when one does not.
/// </summary>
public static class Program
{
    private static readonly IBenchmark[] s_all =
    {
        new FrameStepBench(),
        new VolumeStepBench(),
        new TemplateCopyBench(),
        new PlayBench(),
        new StageBench(),
        new ScaleBench(),
        new StackBench(),
        new WindowBench(),
        new DrawPoseBench(),
        new CourseStartBench(),
        new ReloadBench(),
        new SoakMemoryBench(),
        new ReplayBench(),
        new SimBench(),
    };

    public static int Main(string[] args)
    {
        string? only = null;
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else
            {
                Console.Error.WriteLine($"Strut.Bench: unknown argument \"{args[i]}\" (use --only NAME, --out FILE)");
                return 2;
            }
        }
#if DEBUG
        Console.WriteLine("note: a Debug build; run with -c Release for figures that mean something");
#endif
        var report = new BenchReport();
        Console.WriteLine(BenchReport.Header);
        foreach (var b in s_all)
            if (only == null || b.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) b.Run(report);

        output ??= Path.Combine(RepositoryRoot(), "bench", "results.json");
        report.WriteJson(output);
        Console.WriteLine($"written {output}");
        return report.AllHold ? 0 : 3;
    }

    /// <summary>The folder holding Strut.slnx, searched up from here and from the executable.</summary>
    internal static string RepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Strut.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
