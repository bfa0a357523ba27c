using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// A replay of a 10-minute bot play (36,000 frames) whose frame times wander like a window's
/// (1/60 s, give or take a fifth, seeded): the file's size, and the bytes recording adds to a
/// frame (capture and write only; the game's own frame is not counted). Each drawn frame runs the
/// steps the step clock owes it, as a window's does.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public const int FRAMES = 36000;
    public const double SIZE_GOAL_BYTES = 1_000_000;

    public string Name => "replay";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-replay-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var w = new World(1);
            w.Files = new Files(dir);
            GameContent.Install(w, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play, SaveDir = dir, Headless = true });
            w.Scenes.LoadScene(GameContent.FIRST_SCENE);
            var jitter = new Random(1);
            string path = Path.Combine(dir, "ten-minutes.rpl");
            long recordBytes = 0;
            long size;
            using (var writer = new ReplayWriter(path, "{\"bench\":true}"))
            {
                var frame = new ReplayFrame();
                for (int f = 0; f < FRAMES; f++)
                {
                    frame.Dt = GameTime.FIXED_DELTA * (0.8f + 0.4f * (float)jitter.NextDouble());
                    int steps = w.BeginDrawnFrame(frame.Dt);
                    for (int s = 0; s < steps; s++)
                    {
                        GameContent.BeforeFrame(w);
                        w.Step(GameTime.FIXED_DELTA);
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        ReplayInput.Capture(w, ref frame);
                        frame.Kind = s == 0 ? ReplayFrame.RecordKind.Frame : ReplayFrame.RecordKind.NextStep;
                        writer.Write(frame, w.Input.TypedChars);
                        if (f >= 60) recordBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                    if (steps > 0) continue;
                    frame.Kind = ReplayFrame.RecordKind.IdleFrame;
                    writer.Write(frame, default);
                }
                writer.Finish();
                size = writer.Length;
            }
            report.Add($"replay: file of a 10-minute bot play ({FRAMES} frames, window-like frame times)", size, "bytes", Goal.Below(SIZE_GOAL_BYTES));
            report.Add("replay: allocated by recording a frame", recordBytes / (double)(FRAMES - 60), "bytes/frame", Goal.AtMost(0));
            w.Trace.Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
