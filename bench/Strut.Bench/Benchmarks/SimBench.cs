using System.Diagnostics;
using Strut.Content;
using Strut.Engine;
using Strut.Sim.Personas;
using Strut.Sim.Play;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The balance simulator: what a simulated play costs beside the same headless autoplay run
/// (stage 5, the steering bot, from the first frame to the judging at the goal, one thread,
/// taken in turn, best of three), and how its plays scale with cores (the same plays on all
/// cores and on one worker in the same run, best of three each).
/// </summary>
public sealed class SimBench : IBenchmark
{
    public const int STAGE = 5;
    public const int COST_PLAYS = 6;
    public const int ROUNDS = 3;
    public const double COST_GOAL = 1.2;
    public const double EFFICIENCY_GOAL = 0.7;

    public string Name => "sim";

    public void Run(BenchReport report)
    {
        var expert = PersonaMix.Load(PersonaMix.PathFor(null), out _)!.Find("expert")!;
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-sim-" + Environment.ProcessId);
        try
        {
            // Warm both paths first so that neither pays for the JIT.
            Autoplay(dir);
            PlayRunner.Play(STAGE, expert, 1, 1, null);
            double bestAuto = double.MaxValue, bestSim = double.MaxValue;
            for (int r = 0; r < ROUNDS; r++)
            {
                bestAuto = Math.Min(bestAuto, Time(() => { for (int i = 0; i < COST_PLAYS; i++) Autoplay(dir); }));
                bestSim = Math.Min(bestSim, Time(() => { for (int i = 0; i < COST_PLAYS; i++) PlayRunner.Play(STAGE, expert, 1, i, null); }));
            }
            report.Add($"sim stage {STAGE}: a headless autoplay run to the judging", bestAuto / COST_PLAYS, "ms");
            report.Add($"sim stage {STAGE}: a simulated play (expert, trace read, files in memory)", bestSim / COST_PLAYS, "ms");
            report.Add($"sim stage {STAGE}: simulated play / autoplay run", bestSim / bestAuto, "ratio", Goal.AtMost(COST_GOAL));
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlayRunner.Play(STAGE, expert, 1, 1, null);
            report.Add($"sim stage {STAGE}: allocated by one simulated play (world, scene, trace reading)", (GC.GetAllocatedBytesForCurrentThread() - before) / 1e6, "MB");

            int cores = Environment.ProcessorCount;
            int plays = cores * 4;
            double one = double.MaxValue, all = double.MaxValue;
            for (int r = 0; r < ROUNDS; r++)
            {
                one = Math.Min(one, Time(() => Simulate(expert, plays, 1)));
                all = Math.Min(all, Time(() => Simulate(expert, plays, cores)));
            }
            report.Add($"sim stage {STAGE}: {plays} plays on 1 worker", one, "ms");
            report.Add($"sim stage {STAGE}: {plays} plays on {cores} workers", all, "ms");
            report.Add($"sim stage {STAGE}: parallel efficiency on {cores} workers (speed-up / workers)", one / all / cores, "ratio", Goal.AtLeast(EFFICIENCY_GOAL));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Simulate(Persona persona, int plays, int workers)
        => new Simulation { Stages = new[] { STAGE }, Personas = new[] { persona }, Plays = plays, Seed = 1, Workers = workers }.Run();

    private static double Time(Action a)
    {
        Measure.SettleGc();
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The steering bot's headless play of the stage, as the desktop runs it, to the judging at the goal.</summary>
    private static void Autoplay(string dir)
    {
        Directory.CreateDirectory(dir);
        var w = new World(1);
        w.Files = new Files(dir);
        w.Screen.SetResolution(540, 960);
        GameContent.Install(w, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play, Stage = STAGE, SaveDir = dir, Headless = true });
        w.Scenes.LoadScene(GameContent.FIRST_SCENE);
        GameMain? main = null;
        for (int f = 0; f < PlayRunner.STEPS_MAX; f++)
        {
            GameContent.BeforeFrame(w);
            w.Step(GameTime.FIXED_DELTA);
            if (!main.IsAlive()) main = w.FindFirst<GameMain>();
            if (main != null && main.CurrentState is GameMain.GameState.Success or GameMain.GameState.Failed) break;
        }
    }
}
