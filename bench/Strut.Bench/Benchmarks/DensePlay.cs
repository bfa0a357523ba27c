using System.Diagnostics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// Plays a crowded stage of a data folder from the title of stage 1 with the steering bot and
/// measures it: the build (the builder's Create and the frame that takes the new objects in), the
/// slowest frame, frames a second over the play, and the largest GC heap seen (sampled after the
/// build and every frame, so a stage that only grows memory for a moment still shows).
/// </summary>
public static class DensePlay
{
    public readonly record struct Figures(double BuildMs, double WorstFrameMs, int WorstFrame, double Fps, int Frames, long PeakHeapBytes, int Carried);

    public static Figures Run(string dir, string data, int stageId, int frames, double seconds)
    {
        var w = Courses.TitleWorld(dir, data, 1, LaunchOptions.AutoplayMode.Play);
        var stage = w.FindFirst<Stage>()!;
        var list = new List<StageDataTable.Data>(StageDataTable.Instance!.GetDataListFromStageId(stageId)!);
        Measure.SettleGc();
        long peak = GC.GetTotalMemory(false);
        var sw = Stopwatch.StartNew();
        stage.Create(StageParamTable.Instance!.GetData(1), list);
        peak = Math.Max(peak, GC.GetTotalMemory(false));
        w.Step(GameTime.FIXED_DELTA);
        double build = sw.Elapsed.TotalMilliseconds;
        peak = Math.Max(peak, GC.GetTotalMemory(false));

        int played = 0, worstAt = 0;
        double worst = 0;
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        for (int f = 0; f < frames && total.Elapsed.TotalSeconds < seconds; f++)
        {
            GameContent.BeforeFrame(w);
            frame.Restart();
            w.Step(GameTime.FIXED_DELTA);
            double ms = frame.Elapsed.TotalMilliseconds;
            if (ms > worst) { worst = ms; worstAt = f + 1; }
            played++;
            long heap = GC.GetTotalMemory(false);
            if (heap > peak) peak = heap;
        }
        double fps = played / total.Elapsed.TotalSeconds;
        var player = w.FindFirst<Player>();
        return new Figures(build, worst, worstAt, fps, played, peak, player?.HaveMoneyList.Count ?? 0);
    }
}
