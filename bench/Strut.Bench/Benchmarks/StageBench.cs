using System.Diagnostics;
using System.Text.Json;
using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The stage builder: build time of each shipped stage and of a generated 5,000-row stage, and
/// the frame time of a generated stage ten times longer than the longest shipped one against
/// that one (both played by the bot over the same number of running frames).
/// </summary>
public sealed class StageBench : IBenchmark
{
    public const int GENERATED_ROWS = 5000;
    public const int LENGTH_FACTOR = 10;
    public const int BUILDS = 20;
    public const int COMPARED_FRAMES = 1200;

    public string Name => "stage";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-stage-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var w = Courses.TitleWorld(dir, null, 1);
            var stage = w.FindFirst<Stage>()!;
            var shipped = Courses.Shipped();

            double largest = 0;
            int largestRows = 0;
            for (int i = 0; i < shipped.Count; i++)
            {
                double ms = BuildMs(w, stage, StageParamTable.Instance!.GetData(i + 1), shipped[i]);
                report.Add($"stage build: stage {i + 1} ({shipped[i].Count} rows)", ms, "ms");
                if (shipped[i].Count > largestRows) { largestRows = shipped[i].Count; largest = ms; }
            }
            report.Add($"stage build: largest shipped stage ({largestRows} rows)", largest, "ms", Goal.AtMost(2));
            var generated = Generated(GENERATED_ROWS);
            report.Add($"stage build: generated {GENERATED_ROWS:N0}-row stage", BuildMs(w, stage, StageParamTable.Instance!.GetData(1), generated, builds: 3), "ms");

            // The longest shipped stage as stage 1 and the same ten times over as stage 2 of a data folder.
            int longestIndex = 0;
            for (int i = 1; i < shipped.Count; i++) if (Courses.Length(shipped[i]) > Courses.Length(shipped[longestIndex])) longestIndex = i;
            var longest = shipped[longestIndex];
            string data = Path.Combine(dir, "data");
            Courses.WriteTable(data, longest, Courses.Repeated(longest, LENGTH_FACTOR));
            double baseMs = RunningFrameMs(dir, data, 1);
            double longMs = RunningFrameMs(dir, data, 2);
            report.Add($"running frame: stage {longestIndex + 1} ({longest.Count} rows)", baseMs * 1000, "us");
            report.Add($"running frame: the same {LENGTH_FACTOR}x longer ({longest.Count * LENGTH_FACTOR} rows)", longMs * 1000, "us");
            report.Add($"running frame: {LENGTH_FACTOR}x longer stage / shipped", longMs / baseMs, "ratio", Goal.AtMost(2));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Median of several builds; the destroyed copies of each build are flushed by an untimed frame.</summary>
    private static double BuildMs(World w, Stage stage, StageParamTable.Data? record, List<StageDataTable.Data> rows, int builds = BUILDS)
    {
        var samples = new double[builds];
        var sw = new Stopwatch();
        stage.Create(record, rows);
        w.Step(GameTime.FIXED_DELTA);
        for (int i = 0; i < builds; i++)
        {
            sw.Restart();
            stage.Create(record, rows);
            samples[i] = sw.Elapsed.TotalMilliseconds;
            w.Step(GameTime.FIXED_DELTA);
        }
        Array.Sort(samples);
        return samples[builds / 2];
    }

    /// <summary>Median step time of the first running frames of a play (the bot's work left out).</summary>
    private static double RunningFrameMs(string dir, string data, int stage)
    {
        var w = Courses.TitleWorld(dir, data, stage, LaunchOptions.AutoplayMode.Play);
        var samples = new List<double>(COMPARED_FRAMES);
        var sw = new Stopwatch();
        for (int f = 0; f < 20000 && samples.Count < COMPARED_FRAMES; f++)
        {
            GameContent.BeforeFrame(w);
            bool running = w.FindFirst<GameMain>()?.CurrentState == GameMain.GameState.Game;
            sw.Restart();
            w.Step(GameTime.FIXED_DELTA);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (running) samples.Add(ms);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }

    /// <summary>Money, gates and thorns in a repeating pattern, then the goal.</summary>
    private static List<StageDataTable.Data> Generated(int count)
    {
        var rows = new List<StageDataTable.Data>(count);
        for (int i = 0; i < count - 1; i++)
        {
            var type = (i % 25) switch { 0 => StageObjectType.Gate, 7 or 16 => StageObjectType.Thorns, _ => StageObjectType.Money };
            rows.Add(new StageDataTable.Data { Id = i + 1, StageId = 1, ObjectType = (int)type, Timing = 1f + i * 0.1f, PosX = (i % 7) / 6f });
        }
        rows.Add(new StageDataTable.Data { Id = count, StageId = 1, ObjectType = (int)StageObjectType.Goal, Timing = 1f + count * 0.1f, PosX = 0.5f });
        return rows;
    }

}
