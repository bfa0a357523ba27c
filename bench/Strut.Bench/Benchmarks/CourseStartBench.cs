/*
 * Measures how start-up time grows with course length by launching the built game as a separate
 * process and reading the time it prints. Run builds the game, writes one table holding both
 * courses, then plays them alternately and reports the difference of the medians. A failed build,
 * a missing xvfb-run or output without the expected line ends the run with a console message and
 * no figure.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The whole process from start to the first title frame that shows the built course, for stage 5
/// ten times over and a hundred times over, played in turn under Xvfb (medians): what a long course
/// adds to the wait before the title shows it. Skipped when xvfb-run is missing.
/// </summary>
public sealed partial class CourseStartBench : IBenchmark
{
    public const int STAGE = 5;
    public const int RUNS = 5;

    public string Name => "course-start";

    public void Run(BenchReport report)
    {
        string root = Program.RepositoryRoot();
        string exe = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "strut");
        if (!WindowBench.Build(root)) { Console.WriteLine("    course start: the Desktop build failed; skipped"); return; }
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-course-start-" + Environment.ProcessId);
        string save = Path.Combine(dir, "save");
        Directory.CreateDirectory(save);
        try
        {
            // Called for its side effect: it loads the stage tables that Shipped reads, so it must
            // come first. The returned world is not needed.
            Courses.TitleWorld(dir, null, 1);
            var baseRows = Courses.Shipped()[STAGE - 1];
            var ten = Courses.Repeated(baseRows, 10);
            var hundred = Courses.Repeated(baseRows, 100);
            string data = Path.Combine(dir, "data");
            // WriteTable numbers stages by argument position, so the tenfold course becomes stage
            // 1 and the hundredfold one stage 2, as the loop below expects.
            Courses.WriteTable(data, ten, hundred);
            var up10 = new List<double>();
            var up100 = new List<double>();
            for (int i = 0; i < RUNS; i++)
            {
                // Alternating the two courses spreads any drift in the machine's speed over both
                // sets of times.
                foreach (int stage in new[] { 1, 2 })
                {
                    string? output = WindowBench.RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" \"{exe}\" --autoplay --data \"{data}\" --stage {stage} --fixed-step --frames 30 --bench-fps --seed 1 --save-dir \"{save}\"", root);
                    if (output == null) { Console.WriteLine("    course start: xvfb-run not available; skipped"); return; }
                    var m = BuiltLine().Match(output);
                    if (!m.Success) { Console.WriteLine("    course start: no figures in the output:\n" + output); return; }
                    (stage == 1 ? up10 : up100).Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
            }
            // Sorting puts the median at index RUNS / 2, which is 2 of 0 to 4 for five runs.
            up10.Sort();
            up100.Sort();
            Console.WriteLine($"    course start: {ten.Count:N0}-row course {up10[RUNS / 2]:0.000} s, {hundred.Count:N0}-row course {up100[RUNS / 2]:0.000} s (medians)");
            report.Add($"start-up: the {hundred.Count:N0}-row course's first built title frame after the {ten.Count:N0}-row one's (medians of {RUNS})", up100[RUNS / 2] - up10[RUNS / 2], "s", Goal.AtMost(0.15));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Group 1 captures the seconds; the text must match what the game prints under --bench-fps.
    /// </summary>
    [GeneratedRegex(@"bench-startup: first title frame with the course built ([\d.]+) s")]
    private static partial Regex BuiltLine();
}
