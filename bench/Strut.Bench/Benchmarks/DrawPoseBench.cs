using System.Diagnostics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// What drawing between steps costs a window frame: a bot play of the longest shipped stage at
/// 144 Hz frame times, with the poses kept as a window keeps them. Per drawn frame, the renderer's
/// reads of the drawn components' world matrices as they were (the last step's) and the same reads
/// through the draw poses (the frame's poses worked out, then each matrix), timed in turns in one
/// run; and the capture at each step's start. Both must allocate nothing.
/// </summary>
public sealed class DrawPoseBench : IBenchmark
{
    public const int STAGE = 5;
    public const int MAX_FRAMES = 30000;
    public const float FRAME_TIME = 1f / 144f;
    /// <summary>What the poses may add to a drawn frame (a window frame's work is about 4 ms).</summary>
    public const double ADDED_GOAL_MS = 0.1;

    public string Name => "drawpose";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "strut-bench-poses-" + Environment.ProcessId);
        try
        {
            Play(dir); // warm-up: the JIT's work is nobody's frame
            var o = Play(dir);
            report.Add($"draw poses ({o.Frames} drawn frames, {o.Drawn:0} components a frame): last step's matrices", o.PlainMs * 1000.0, "us/frame");
            report.Add("draw poses: matrices between steps", o.PosedMs * 1000.0, "us/frame");
            report.Add("draw poses: between steps / last step's", o.PosedMs / o.PlainMs, "ratio");
            report.Add("draw poses: added to a drawn frame (with the step captures)", o.PosedMs - o.PlainMs + o.CaptureMs * o.StepsPerFrame, "ms/frame", Goal.Below(ADDED_GOAL_MS));
            report.Add("draw poses: allocated (captures and posed reads)", o.Bytes / (double)o.Frames, "bytes/frame", Goal.AtMost(0));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Outcome
    {
        public int Frames;
        public double Drawn, PlainMs, PosedMs, CaptureMs, StepsPerFrame;
        public long Bytes;
    }

    private static Outcome Play(string dir)
    {
        Directory.CreateDirectory(dir);
        var w = new World(1);
        w.Files = new Files(dir);
        w.DrawPoses.Enabled = true;
        GameContent.Install(w, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play, Stage = STAGE, SaveDir = dir });
        w.Scenes.LoadScene(GameContent.FIRST_SCENE);
        var drawn = new List<Component>(4096);
        var sprites = new List<Component>(1024);
        var plain = new Stopwatch();
        var posed = new Stopwatch();
        var capture = new Stopwatch();
        var o = new Outcome();
        long steps = 0, components = 0;
        float sink = 0f;
        Measure.SettleGc();
        for (int f = 0; f < MAX_FRAMES; f++)
        {
            int owed = w.BeginDrawnFrame(FRAME_TIME);
            for (int s = 0; s < owed; s++)
            {
                GameContent.BeforeFrame(w);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                capture.Start();
                w.DrawPoses.CaptureStepStart();
                capture.Stop();
                o.Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                w.Step(GameTime.FIXED_DELTA);
                steps++;
            }
            var state = w.FindFirst<GameMain>()?.CurrentState;
            if (state is GameMain.GameState.Success or GameMain.GameState.Failed) break;
            var camera = w.DrawingCamera;
            if (camera == null) continue;

            // What the renderer would draw: the components along the camera's reach.
            float z = camera.Node.Position.Z;
            w.Draws.CollectMeshes(z - 20f, z + camera.FarClip, drawn);
            w.Draws.CollectSprites(z - 20f, z + camera.FarClip, sprites);
            drawn.AddRange(sprites);
            components += drawn.Count;
            o.Frames++;
            // In turns, so neither gets the warmer caches every time.
            if ((f & 1) == 0) { sink += Plain(w, drawn, plain); sink += Posed(w, drawn, posed, o); }
            else { sink += Posed(w, drawn, posed, o); sink += Plain(w, drawn, plain); }
        }
        if (sink == 12345f) Console.WriteLine(sink);
        o.Drawn = components / (double)Math.Max(1, o.Frames);
        o.PlainMs = plain.Elapsed.TotalMilliseconds / Math.Max(1, o.Frames);
        o.PosedMs = posed.Elapsed.TotalMilliseconds / Math.Max(1, o.Frames);
        o.CaptureMs = capture.Elapsed.TotalMilliseconds / Math.Max(1, steps);
        o.StepsPerFrame = steps / (double)Math.Max(1, o.Frames);
        return o;
    }

    private static float Plain(World w, List<Component> drawn, Stopwatch clock)
    {
        float sum = 0f;
        clock.Start();
        var camera = w.DrawingCamera!.Node;
        sum += camera.Position.Z + camera.Rotation.W;
        for (int i = 0; i < drawn.Count; i++) sum += drawn[i].Node.WorldMatrix.M41;
        clock.Stop();
        return sum;
    }

    private static float Posed(World w, List<Component> drawn, Stopwatch clock, Outcome o)
    {
        float sum = 0f;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        var poses = w.DrawPoses;
        poses.BeginDraw(w.Clock.Alpha);
        poses.DrawPose(w.DrawingCamera!.Node, out var eye, out var look);
        sum += eye.Z + look.W;
        for (int i = 0; i < drawn.Count; i++) sum += poses.DrawMatrix(drawn[i].Node).M41;
        clock.Stop();
        o.Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        return sum;
    }
}
