namespace Strut.Desktop.App;

/// <summary>
/// Tells a stall from a slow frame: a gap between two drawn frames holding more than a second in
/// which the process did no work of its own (it was stopped, or the machine slept). Work the game
/// does itself, however long (a stage build, a reload, the first draw), runs on the processor and
/// does not count; a wait the host knows is its own (a fullscreen switch) is excused by the host.
/// </summary>
internal sealed class StallWatch
{
    public const double STALL_SECONDS = 1.0;

    private long m_lastFrame;
    private TimeSpan m_lastCpu;
    private double m_excused;
    private bool m_started;

    /// <summary>Seconds the game waited on purpose since the last frame began (not a stall).</summary>
    public void Excuse(long fromTimestamp, long toTimestamp)
        => m_excused += (toTimestamp - fromTimestamp) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>At a frame's start (a Stopwatch timestamp): true when the gap since the last frame's start was a stall.</summary>
    public bool Check(long now)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        bool stalled = false;
        if (m_started)
        {
            double wall = (now - m_lastFrame) / (double)System.Diagnostics.Stopwatch.Frequency;
            stalled = IsStall(wall, (cpu - m_lastCpu).TotalSeconds, m_excused);
        }
        m_started = true;
        m_lastFrame = now;
        m_lastCpu = cpu;
        m_excused = 0;
        return stalled;
    }

    /// <summary>A gap of wall seconds in which the process ran cpu seconds and waited excused seconds on purpose.</summary>
    public static bool IsStall(double wall, double cpu, double excused) => wall - cpu - excused > STALL_SECONDS;
}
