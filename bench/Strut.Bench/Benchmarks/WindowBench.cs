using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The game in its window under Xvfb at 540 x 960, frame cap off (--bench-fps), the bot playing the
/// longest shipped stage with fixed steps: frames per second and draws per frame over the run, and
/// the time from process start to the first drawn title frame. Skipped when xvfb-run is missing.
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
        var fps = new List<double>();
        var startup = new List<double>();
        double work = 0, meshCalls = 0, sprites = 0;
        try
        {
            for (int i = 0; i < RUNS; i++)
            {
                string? output = RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" \"{exe}\" --autoplay --stage {STAGE} --fixed-step --frames {FRAMES} --bench-fps --seed 1 --save-dir \"{save}\"", root);
                if (output == null) { Console.WriteLine("    window: xvfb-run not available; skipped"); return; }
                var m = FpsLine().Match(output);
                var s = StartupLine().Match(output);
                if (!m.Success || !s.Success) { Console.WriteLine("    window: no figures in the output:\n" + output); return; }
                fps.Add(Num(m.Groups[1]));
                work = Num(m.Groups[2]); meshCalls = Num(m.Groups[3]); sprites = Num(m.Groups[4]);
                startup.Add(Num(s.Groups[1]));
            }
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        fps.Sort();
        startup.Sort();
        report.Add($"window 540x960 under Xvfb, stage {STAGE} autoplay, cap off (median of {RUNS})", fps[RUNS / 2], "fps", Goal.AtLeast(200));
        report.Add("window: work a frame (input, step, draw; no swap)", work, "ms");
        report.Add("window: mesh draw calls a frame", meshCalls, "calls");
        report.Add("window: billboard sprites a frame", sprites, "sprites");
        report.Add($"start-up: process start to the first drawn title frame (median of {RUNS})", startup[RUNS / 2], "s", Goal.AtMost(0.5));
    }

    private static double Num(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"bench-fps: ([\d.]+) fps, ([\d.]+) ms work, ([\d.]+) mesh draw calls, ([\d.]+) sprites")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"bench-startup: first title frame ([\d.]+) s")]
    private static partial Regex StartupLine();

    private static bool Build(string root)
        => RunProcess("dotnet", "build -c Release -v q --nologo src/Desktop/Desktop.csproj", root) is { } o && !o.Contains(" error ");

    /// <summary>Standard output of a finished process, or null when it could not be started.</summary>
    private static string? RunProcess(string file, string args, string dir)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir, UseShellExecute = false };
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
