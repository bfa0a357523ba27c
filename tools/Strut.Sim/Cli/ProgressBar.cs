using System.Diagnostics;

namespace Strut.Sim.Cli;

/// <summary>A one-line bar on stderr, redrawn at most a few times a second from any worker.</summary>
public sealed class ProgressBar
{
    public const int WIDTH = 30;
    private static readonly long REDRAW_TICKS = Stopwatch.Frequency / 5;

    private readonly TextWriter m_out;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly object m_lock = new();
    // One redraw interval before the start, so the first report draws (and no subtraction overflows).
    private long m_lastDraw = -REDRAW_TICKS;
    private int m_done, m_total;

    private ProgressBar(TextWriter output) { m_out = output; }

    /// <summary>A bar when asked for, or by default when stderr is a terminal; else null.</summary>
    public static ProgressBar? For(bool? enabled, TextWriter stderr)
        => enabled ?? !Console.IsErrorRedirected ? new ProgressBar(stderr) : null;

    public void Report(int done, int total)
    {
        long now = m_clock.ElapsedTicks;
        if (done < total && now - Interlocked.Read(ref m_lastDraw) < REDRAW_TICKS) return;
        lock (m_lock)
        {
            if (done < m_done) return;
            m_done = done;
            m_total = total;
            m_lastDraw = now;
            Draw();
        }
    }

    public void Done()
    {
        lock (m_lock) { if (m_total > 0) { Draw(); m_out.WriteLine(); } }
    }

    private void Draw()
    {
        int filled = m_total > 0 ? (int)((long)m_done * WIDTH / m_total) : 0;
        double seconds = m_clock.Elapsed.TotalSeconds;
        double rate = seconds > 0 ? m_done / seconds : 0;
        m_out.Write($"\r[{new string('#', filled)}{new string('.', WIDTH - filled)}] {m_done}/{m_total} plays, {seconds:0}s, {rate:0} a second  ");
        m_out.Flush();
    }
}
