using System.Diagnostics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// Whether a frame costs what is near the girl rather than the course's length or density:
/// stage 5 and the same course 10 and 100 times over (goal at the far end), each played from
/// its title with the idle bot (taps only) and with the steering bot, timed over the same number
/// of running frames (the bot's own work included: it stands for the player's machine too); the
/// build time of the 100x course; and the dense stages (stage 1 plus 20,000 thorns or 100,000
/// money in seven lanes along its first 12 s): build time and headless frames a second of a play.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    public const int BASE_STAGE = 5;
    public const int COMPARED_FRAMES = 900;
    public const int DENSE_THORNS = 20000;
    public const int DENSE_MONEY = 100000;
    public const int DENSE_FRAMES = 900;
    public const double DENSE_SECONDS = 30;

    public string Name => "scale";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-scale-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var w = Courses.TitleWorld(dir, null, 1);
            var shipped = Courses.Shipped();
            var baseRows = shipped[BASE_STAGE - 1];
            var ten = Courses.Repeated(baseRows, 10);
            var hundred = Courses.Repeated(baseRows, 100);
            var thorns = Courses.Dense(shipped[0], StageObjectType.Thorns, DENSE_THORNS);
            var money = Courses.Dense(shipped[0], StageObjectType.Money, DENSE_MONEY);
            string data = Path.Combine(dir, "data");
            Courses.WriteTable(data, baseRows, ten, hundred, thorns, money);
            Console.WriteLine($"    courses written to {data} (stages 1 to 5: stage {BASE_STAGE}, 10x, 100x, dense thorns, dense money)");

            var stage = w.FindFirst<Stage>()!;
            double build = BuildMs(w, stage, hundred, 5);
            report.Add($"stage build: {hundred.Count:N0}-row course (stage {BASE_STAGE} x100)", build, "ms", Goal.AtMost(100));

            foreach (var bot in new[] { LaunchOptions.AutoplayMode.Idle, LaunchOptions.AutoplayMode.Play })
            {
                string who = bot == LaunchOptions.AutoplayMode.Play ? "steering bot" : "idle bot";
                // Warm once, so no course is charged for the JIT; then the three plays frame by frame in turn,
                // so a busy machine slows them alike and the ratios hold.
                RunningFrameMs(dir, data, bot);
                var ms = RunningFrameMs(dir, data, bot);
                report.Add($"running frame, {who}: stage {BASE_STAGE}", ms[0] * 1000, "us");
                report.Add($"running frame, {who}: 10x course", ms[1] * 1000, "us");
                report.Add($"running frame, {who}: 100x course", ms[2] * 1000, "us");
                report.Add($"running frame, {who}: 10x / stage {BASE_STAGE}", ms[1] / ms[0], "ratio", Goal.AtMost(1.5));
                report.Add($"running frame, {who}: 100x / stage {BASE_STAGE}", ms[2] / ms[0], "ratio", Goal.AtMost(2));
                report.Add($"running frame, {who}: 100x / 10x", ms[2] / ms[1], "ratio", Goal.AtMost(1.5));
            }

            Dense(report, dir, data, 4, $"dense stage, {DENSE_THORNS:N0} thorns");
            Dense(report, dir, data, 5, $"dense stage, {DENSE_MONEY:N0} money");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Median of several builds; the destroyed copies of each build are flushed by an untimed frame.</summary>
    public static double BuildMs(World w, Stage stage, List<StageDataTable.Data> rows, int builds)
    {
        var samples = new double[builds];
        var sw = new Stopwatch();
        stage.Create(null, rows);
        w.Step(GameTime.FIXED_DELTA);
        for (int i = 0; i < builds; i++)
        {
            sw.Restart();
            stage.Create(null, rows);
            samples[i] = sw.Elapsed.TotalMilliseconds;
            w.Step(GameTime.FIXED_DELTA);
        }
        Array.Sort(samples);
        return samples[builds / 2];
    }

    /// <summary>
    /// Median time of the bot's turn and the step over the first running frames of a play of each
    /// of stages 1 to 3 of the data folder, the three played a frame each in turn.
    /// </summary>
    private static double[] RunningFrameMs(string dir, string data, LaunchOptions.AutoplayMode bot)
    {
        const int COURSES = 3;
        var worlds = new World[COURSES];
        var mains = new GameMain[COURSES];
        var samples = new List<double>[COURSES];
        for (int i = 0; i < COURSES; i++)
        {
            worlds[i] = Courses.TitleWorld(dir, data, i + 1, bot);
            mains[i] = worlds[i].FindFirst<GameMain>()!;
            samples[i] = new List<double>(COMPARED_FRAMES);
        }
        var sw = new Stopwatch();
        for (int f = 0; f < 20000; f++)
        {
            bool done = true;
            for (int i = 0; i < COURSES; i++)
            {
                var w = worlds[i];
                if (samples[i].Count >= COMPARED_FRAMES) continue;
                done = false;
                bool running = mains[i].CurrentState == GameMain.GameState.Game;
                sw.Restart();
                GameContent.BeforeFrame(w);
                w.Step(GameTime.FIXED_DELTA);
                double ms = sw.Elapsed.TotalMilliseconds;
                if (running) samples[i].Add(ms);
            }
            if (done) break;
        }
        var result = new double[COURSES];
        for (int i = 0; i < COURSES; i++)
        {
            samples[i].Sort();
            result[i] = samples[i][samples[i].Count / 2];
        }
        return result;
    }

    /// <summary>
    /// Build time (the builder's Create and the frame that takes the new objects in) of a dense stage
    /// made at the title of stage 1, then frames a second of the steered play from there, over
    /// DENSE_FRAMES frames or DENSE_SECONDS of wall time, whichever comes first.
    /// </summary>
    private static void Dense(BenchReport report, string dir, string data, int stageId, string name)
    {
        var w = Courses.TitleWorld(dir, data, 1, LaunchOptions.AutoplayMode.Play);
        var stage = w.FindFirst<Stage>()!;
        var list = new List<StageDataTable.Data>(StageDataTable.Instance!.GetDataListFromStageId(stageId)!);
        Measure.SettleGc();
        var sw = Stopwatch.StartNew();
        stage.Create(StageParamTable.Instance!.GetData(1), list);
        double build = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        w.Step(GameTime.FIXED_DELTA);
        double first = sw.Elapsed.TotalMilliseconds;
        report.Add($"{name}: build", (build + first) / 1000, "s", Goal.AtMost(1));
        Console.WriteLine($"    {name}: Create {build:0} ms, first frame {first:0} ms");

        int frames = 0;
        sw.Restart();
        for (int f = 0; f < DENSE_FRAMES && sw.Elapsed.TotalSeconds < DENSE_SECONDS; f++)
        {
            GameContent.BeforeFrame(w);
            w.Step(GameTime.FIXED_DELTA);
            frames++;
        }
        double fps = frames / sw.Elapsed.TotalSeconds;
        var player = w.FindFirst<Player>();
        report.Add($"{name}: headless play ({frames} frames, bot included)", fps, "fps", Goal.AtLeast(60));
        Console.WriteLine($"    {name}: state {w.FindFirst<GameMain>()?.CurrentState}, carried {player?.HaveMoneyList.Count}, girl at z {player?.MyTransform.Position.Z:0}");
    }
}
