using System.Diagnostics;
using Strut.Desktop.Renderer;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.App;

/// <summary>
/// For the benchmark (--bench-bare): after each of the game's frames, one frame of the same draws
/// alone (the last frame's mesh calls and instances, sprites and passes, through raylib and
/// nothing else), so the game's frame and a bare raylib frame of the same picture are timed in
/// turn, in one process on one display. The line at the end gives both.
/// </summary>
public sealed class BareFrameBench
{
    private const int WARM_FRAMES = 60;
    private int m_frames;
    private long m_gameTicks, m_bareTicks;
    private long m_lastBareEnd;

    /// <summary>
    /// Right after the game's frame is shown: draws the bare one and times both. The game's frame is
    /// all that ran since the last bare frame ended (its steps, gathering, drawing and swap, and
    /// whatever of the next frame ran while the rasteriser finished this one).
    /// </summary>
    public void AfterFrame(SceneRenderer renderer, long gameEnd)
    {
        BeginDrawing();
        renderer.DrawAgain();
        EndDrawing();
        long bareEnd = Stopwatch.GetTimestamp();
        long gameStart = m_lastBareEnd;
        m_lastBareEnd = bareEnd;
        if (++m_frames <= WARM_FRAMES) return;
        m_gameTicks += gameEnd - gameStart;
        m_bareTicks += bareEnd - gameEnd;
    }

    public string Line()
    {
        int measured = m_frames - WARM_FRAMES;
        if (measured <= 0 || m_bareTicks <= 0) return "bench-bare: too few frames";
        double game = m_gameTicks * 1000.0 / Stopwatch.Frequency / measured;
        double bare = m_bareTicks * 1000.0 / Stopwatch.Frequency / measured;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench-bare: game frame {game:0.000} ms, bare frame of the same draws {bare:0.000} ms, ratio {game / bare:0.000}");
    }
}
