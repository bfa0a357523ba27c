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
            var w = TitleWorld(dir, null, 1);
            var stage = w.FindFirst<Stage>()!;
            var shipped = new List<List<StageDataTable.Data>>();
            for (int id = 1; ; id++)
            {
                var rows = StageDataTable.Instance!.GetDataListFromStageId(id);
                if (rows == null || rows.Count == 0) break;
                shipped.Add(new List<StageDataTable.Data>(rows));
            }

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
            for (int i = 1; i < shipped.Count; i++) if (Length(shipped[i]) > Length(shipped[longestIndex])) longestIndex = i;
            var longest = shipped[longestIndex];
            string data = Path.Combine(dir, "data");
            WriteTable(data, longest, Repeated(longest, LENGTH_FACTOR));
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

    /// <summary>A world waiting at the title (the tables loaded, the first stage built), no bot.</summary>
    private static World TitleWorld(string dir, string? data, int stage, bool bot = false)
    {
        var w = new World(1);
        w.Files = new Files(dir);
        GameContent.Install(w, new LaunchOptions { Autoplay = bot ? LaunchOptions.AutoplayMode.Play : LaunchOptions.AutoplayMode.Off, Stage = stage, SaveDir = dir, DataDir = data, Headless = true });
        w.Scenes.LoadScene(GameContent.FIRST_SCENE);
        for (int f = 0; f < 1000; f++)
        {
            GameContent.BeforeFrame(w);
            w.Step(GameTime.FIXED_DELTA);
            if (w.FindFirst<GameMain>()?.CurrentState == GameMain.GameState.TitleWait) return w;
        }
        throw new InvalidOperationException("the game never reached its title");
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
        var w = TitleWorld(dir, data, stage, bot: true);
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

    private static float Length(List<StageDataTable.Data> rows)
    {
        float end = 0;
        foreach (var r in rows) end = MathF.Max(end, r.Timing);
        return end;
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

    /// <summary>The rows laid end to end factor times (only the last goal kept).</summary>
    private static List<StageDataTable.Data> Repeated(List<StageDataTable.Data> rows, int factor)
    {
        float length = Length(rows);
        var result = new List<StageDataTable.Data>();
        for (int k = 0; k < factor; k++)
            foreach (var r in rows)
            {
                if (r.ObjectType == (int)StageObjectType.Goal && k < factor - 1) continue;
                result.Add(new StageDataTable.Data { Id = result.Count + 1, StageId = 2, ObjectType = r.ObjectType, Timing = r.Timing + k * length, PosX = r.PosX });
            }
        return result;
    }

    private static void WriteTable(string data, List<StageDataTable.Data> first, List<StageDataTable.Data> second)
    {
        string tables = Path.Combine(data, "DataTable");
        Directory.CreateDirectory(tables);
        var all = new List<object>();
        int id = 1;
        foreach (var r in first) all.Add(new { Id = id++, StageId = 1, r.ObjectType, r.Timing, r.PosX });
        foreach (var r in second) all.Add(new { Id = id++, StageId = 2, r.ObjectType, r.Timing, r.PosX });
        File.WriteAllText(Path.Combine(tables, "StageDataTable.json"), JsonSerializer.Serialize(new { Elements = all }));
    }
}
