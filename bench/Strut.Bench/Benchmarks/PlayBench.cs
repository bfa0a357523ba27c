using System.Diagnostics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// Autoplay plays of every shipped stage, driven as the hosts drive them: frames per second from
/// the scene load to the result screen, and bytes allocated in quiet frames (no trace event, no
/// log line: nothing picked up, spent, dropped, no state change). The bot's own work is timed and
/// counted apart and left out of both figures: it stands in for a player, it is not the game.
/// </summary>
public sealed class PlayBench : IBenchmark
{
    public const int MAX_STAGES = 20;
    public const int MAX_FRAMES = 20000;
    public const double FPS_GOAL = 20000;
    public const int WARM_PASSES = 2;

    public string Name => "play";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-" + Environment.ProcessId);
        try
        {
            // Untimed plays of every stage first, so that no stage is charged for the JIT; twice,
            // because the optimised recompiles of hot methods land in the background during the first.
            for (int pass = 0; pass < WARM_PASSES; pass++)
                for (int stage = 1; stage <= MAX_STAGES && Play(dir, stage, trace: false) != null; stage++) { }
            for (int stage = 1; stage <= MAX_STAGES; stage++)
            {
                var timed = Play(dir, stage, trace: false);
                if (timed == null) break;
                var quiet = Play(dir, stage, trace: true)!;
                report.Add($"play stage {stage}: headless frames ({timed.Frames} frames, bot excluded)", timed.Fps, "fps", Goal.AtLeast(FPS_GOAL));
                report.Add($"play stage {stage}: allocated in quiet frames ({quiet.QuietFrames} of {quiet.Frames})", quiet.QuietBytesPerFrame, "bytes/frame", Goal.AtMost(0));
                report.Add($"play stage {stage}: garbage collections during the play", timed.Collections, "count", Goal.AtMost(0));
                if (quiet.WorstFrame > 0 && quiet.QuietBytesPerFrame > 0)
                    Console.WriteLine($"    worst quiet frame {quiet.WorstFrame} ({quiet.WorstState}): {quiet.WorstBytes} bytes");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public sealed class Outcome
    {
        public int Frames;
        public double Fps;
        public int Collections;
        public int QuietFrames;
        public double QuietBytesPerFrame;
        public int WorstFrame;
        public long WorstBytes;
        public string WorstState = "";
    }

    /// <summary>Plays one stage to its result screen; null when the stage does not exist.</summary>
    public static Outcome? Play(string dir, int stage, bool trace)
    {
        Directory.CreateDirectory(dir);
        var w = new World(1);
        w.Files = new Files(dir);
        if (trace) w.Trace.Capture();
        int logLines = 0;
        w.Log.Lines.Subscribe((_, _) => logLines++);
        GameContent.Install(w, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play, Stage = stage, SaveDir = dir, Headless = true });
        w.Scenes.LoadScene(GameContent.FIRST_SCENE);

        Measure.SettleGc();
        int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var stepClock = new Stopwatch();
        var o = new Outcome();
        long quietBytes = 0;
        for (int f = 0; f < MAX_FRAMES; f++)
        {
            GameContent.BeforeFrame(w);
            int events = w.Trace.Captured?.Count ?? 0;
            int lines = logLines;
            long before = GC.GetAllocatedBytesForCurrentThread();
            stepClock.Start();
            w.Step(GameTime.FIXED_DELTA);
            stepClock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            o.Frames++;
            if (GameContent.TryGetExitRequest(w, out _, out _)) return null;
            var st = w.FindFirst<GameMain>()?.CurrentState ?? GameMain.GameState.None;
            if (trace && st == GameMain.GameState.Game && (w.Trace.Captured?.Count ?? 0) == events && logLines == lines && f > 0)
            {
                o.QuietFrames++;
                quietBytes += bytes;
                if (bytes > o.WorstBytes) { o.WorstBytes = bytes; o.WorstFrame = o.Frames; o.WorstState = w.FindFirst<GameMain>()?.CurrentState.ToString() ?? "-"; }
            }
            var state = w.FindFirst<GameMain>()?.CurrentState;
            if (state is GameMain.GameState.Success or GameMain.GameState.Failed) break;
        }
        o.Fps = o.Frames / stepClock.Elapsed.TotalSeconds;
        o.Collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        o.QuietBytesPerFrame = o.QuietFrames == 0 ? 0 : quietBytes / (double)o.QuietFrames;
        w.Trace.Dispose();
        return o;
    }
}
