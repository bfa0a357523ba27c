namespace Strut.Desktop.App;

/// <summary>
/// Tells a stall from a slow frame: a gap between two drawn frames holding more than a second in
/// which the process did no work of its own (it was stopped, or the machine slept). Work the game
/// does itself, however long (a stage build, a reload, a draw), runs on the processor and does not
/// count; a wait the host knows is its own (a fullscreen switch) is excused by the host. The gap is
/// the longer of the monotonic clock's and the wall clock's, since a machine's sleep stops the first.
/// </summary>
internal sealed class StallWatch
{
    public const double STALL_SECONDS = 1.0;

    private long m_lastFrame;
    private DateTime m_lastWall;
    private TimeSpan m_lastCpu;
    private double m_excused;
    private bool m_started;

    /// <summary>The last stall: seconds between the two frames and seconds the process worked in them.</summary>
    public (double Gap, double Worked) LastStall { get; private set; }

    /// <summary>Time between two Stopwatch timestamps the game waited on purpose since the last frame began (not a stall).</summary>
    public void Excuse(long fromTimestamp, long toTimestamp)
        => m_excused += (toTimestamp - fromTimestamp) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>At a frame's start (a Stopwatch timestamp and the wall clock): true when the gap since the last frame's start was a stall.</summary>
    public bool Check(long now, DateTime wallNow)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        bool stalled = false;
        if (m_started)
        {
            double gap = Math.Max((now - m_lastFrame) / (double)System.Diagnostics.Stopwatch.Frequency, (wallNow - m_lastWall).TotalSeconds);
            double worked = (cpu - m_lastCpu).TotalSeconds;
            stalled = IsStall(gap, worked, m_excused);
            if (stalled) LastStall = (gap, worked);
        }
        m_started = true;
        m_lastFrame = now;
        m_lastWall = wallNow;
        m_lastCpu = cpu;
        m_excused = 0;
        return stalled;
    }

    /// <summary>A gap of so many seconds in which the process ran cpu seconds and waited excused seconds on purpose.</summary>
    public static bool IsStall(double gap, double cpu, double excused) => gap - cpu - excused > STALL_SECONDS;
}
