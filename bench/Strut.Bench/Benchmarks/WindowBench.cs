using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The game in its window under Xvfb at 540 x 960, frame cap off (--bench-fps), the bot playing the
/// longest shipped stage with fixed steps, with all of the software rasteriser's threads and with
/// two (LP_NUM_THREADS=2, a cheap laptop without a GPU): frames per second (best of the runs: a
/// shared machine only slows runs down), bytes allocated a frame, draws per frame, and the time from
/// process start to the first drawn title frame. Skipped when xvfb-run is missing.
/// </summary>
public sealed partial class WindowBench : IBenchmark
{
    public const int STAGE = 5;
    public const int FRAMES = 1200;
    public const int RUNS = 3;

    public string Name => "window";

    public void Run(BenchReport report)
    {
        string root = Program.RepositoryRoot();
        string exe = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "strut");
        if (!Build(root)) { Console.WriteLine("    window: the Desktop build failed; skipped"); return; }
        string save = Path.Combine(Path.GetTempPath(), "strut-bench-window-" + Environment.ProcessId);
        // All of the software rasteriser's threads, then two: the stand-in for a cheap laptop.
        var all = new Figures();
        var two = new Figures();
        try
        {
            for (int i = 0; i < RUNS; i++)
            {
                if (!RunOnce(exe, save, root, null, all)) return;
                if (!RunOnce(exe, save, root, "2", two)) return;
            }
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        // A shared machine only ever slows a run down: the best of the runs is the nearest to the machine's own figure.
        report.Add($"window 540x960 under Xvfb, stage {STAGE} autoplay, cap off, all rasteriser threads (best of {RUNS})", all.Fps.Max(), "fps", Goal.AtLeast(150));
        report.Add($"window 540x960 under Xvfb, stage {STAGE} autoplay, cap off, LP_NUM_THREADS=2 (best of {RUNS})", two.Fps.Max(), "fps", Goal.AtLeast(60));
        report.Add("window: work a frame, all threads (input, step, draw; no swap; best)", all.Work.Min(), "ms");
        report.Add("window: work a frame, 2 threads (best)", two.Work.Min(), "ms");
        report.Add("window: bytes allocated a frame from the run's first frame (the girl running)", all.RunBytes.Max(), "bytes/frame", Goal.AtMost(0));
        report.Add("window: bytes allocated a frame after the first 60 (the title's own set-up included)", all.Bytes.Min(), "bytes/frame");
        report.Add("window: mesh draw calls a frame", all.MeshCalls, "calls");
        report.Add("window: billboard sprites a frame", all.Sprites, "sprites");
        all.Startup.Sort();
        report.Add($"start-up: process start to the first drawn title frame (median of {RUNS})", all.Startup[RUNS / 2], "s", Goal.AtMost(0.4));
        BareFrame(report, exe, save, root);
        LongCourse(report, exe, save, root);
    }

    /// <summary>
    /// A window frame of stage 5 against one of the same course a hundred times over (the same view,
    /// a course a hundred times longer), the two played in turn, best of the runs each.
    /// </summary>
    private static void LongCourse(BenchReport report, string exe, string save, string root)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-window-long-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Courses.TitleWorld(dir, null, 1);
            var baseRows = Courses.Shipped()[STAGE - 1];
            var hundred = Courses.Repeated(baseRows, 100);
            string data = Path.Combine(dir, "data");
            Courses.WriteTable(data, baseRows, hundred);
            double best1 = 0, best100 = 0;
            for (int i = 0; i < RUNS; i++)
            {
                foreach (int stage in new[] { 1, 2 })
                {
                    string? output = RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" \"{exe}\" --autoplay --data \"{data}\" --stage {stage} --fixed-step --frames {FRAMES} --bench-fps --seed 1 --save-dir \"{save}\"", root);
                    var m = output == null ? null : FpsLine().Match(output);
                    if (m == null || !m.Success) { Console.WriteLine("    window, long course: no figures in the output"); return; }
                    double fps = Num(m.Groups[1]);
                    if (stage == 1) best1 = Math.Max(best1, fps); else best100 = Math.Max(best100, fps);
                }
            }
            Console.WriteLine($"    window: stage {STAGE} {best1:0.#} fps, {hundred.Count:N0}-row course (stage {STAGE} x100) {best100:0.#} fps");
            report.Add($"window: a frame of the {hundred.Count:N0}-row course (stage {STAGE} x100) / one of stage {STAGE} (best of {RUNS} each)", best1 / best100, "ratio", Goal.AtMost(1.2));

        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Figures
    {
        public readonly List<double> Fps = new(), Work = new(), Bytes = new(), RunBytes = new(), Startup = new();
        public double MeshCalls, Sprites;
    }

    private static bool RunOnce(string exe, string save, string root, string? threads, Figures into)
    {
        string? output = RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" \"{exe}\" --autoplay --stage {STAGE} --fixed-step --frames {FRAMES} --bench-fps --seed 1 --save-dir \"{save}\"", root, threads);
        if (output == null) { Console.WriteLine("    window: xvfb-run not available; skipped"); return false; }
        var m = FpsLine().Match(output);
        var s = StartupLine().Match(output);
        // The player's build keeps info lines off the console: the figure is in strut.log then.
        var b = BytesLine().Match(output);
        if (!b.Success) b = BytesLine().Match(LastLogText(save));
        var r = RunBytesLine().Match(output);
        if (!m.Success || !s.Success || !b.Success || !r.Success) { Console.WriteLine("    window: no figures in the output:\n" + output); return false; }
        into.Fps.Add(Num(m.Groups[1]));
        into.Work.Add(Num(m.Groups[2]));
        into.MeshCalls = Num(m.Groups[3]);
        into.Sprites = Num(m.Groups[4]);
        into.Startup.Add(Num(s.Groups[1]));
        into.Bytes.Add(Num(b.Groups[1]));
        into.RunBytes.Add(Num(r.Groups[1]));
        Console.WriteLine($"    window ({(threads == null ? "all threads" : threads + " threads")}): {m.Groups[1].Value} fps, {m.Groups[2].Value} ms work, {b.Groups[1].Value} bytes a frame, {r.Groups[1].Value} from the run's first frame");
        return true;
    }

    private static string LastLogText(string save)
    {
        try { return File.ReadAllText(Path.Combine(save, "strut.log")).Split("\n").LastOrDefault(l => l.Contains("bytes allocated a frame")) ?? ""; }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    private static double Num(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"bench-fps: ([\d.]+) fps, ([\d.]+) ms work, ([\d.]+) mesh draw calls, ([\d.]+) sprites")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"bench-startup: first title frame ([\d.]+) s")]
    private static partial Regex StartupLine();

    [GeneratedRegex(@"after the first \d+: [\d.]+ ms of work a frame, ([\d.]+) bytes allocated a frame")]
    private static partial Regex BytesLine();

    [GeneratedRegex(@"from the run's first frame \(\d+, \d+ frames\): \d+ bytes allocated, ([\d.]+) a frame")]
    private static partial Regex RunBytesLine();

    internal static bool Build(string root)
        => RunProcess("dotnet", "build -c Release -v q --nologo src/Desktop/Desktop.csproj", root) is { } o && !o.Contains(" error ");

    /// <summary>Standard output of a finished process, or null when it could not be started.</summary>
    internal static string? RunProcess(string file, string args, string dir, string? rasteriserThreads = null)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir, UseShellExecute = false };
        if (rasteriserThreads != null) info.Environment["LP_NUM_THREADS"] = rasteriserThreads;
        try
        {
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            return output;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
