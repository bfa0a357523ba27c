using System.Runtime.InteropServices;

namespace Strut.Desktop.App;

/// <summary>
/// Tells a stall from a slow frame: a gap between two drawn frames holding more than a second in
/// which the process did no work of its own (it was stopped, or the machine slept). Work the game
/// does itself, however long (a stage build, a reload, a draw), runs on the processor and does not
/// count; waits the host knows are its own are excused: a fullscreen switch whole, a wait on the
/// display server (presenting a frame, asking for the monitor) up to a second a frame, since a
/// busy display server may keep a frame waiting but a stop inside that wait is still a stop.
/// Where the system tells a stop itself, that is all it takes, and a loaded machine that merely
/// runs the game late never pauses it: a stopped process is continued with a signal (SIGCONT, Linux
/// and macOS), and a machine that slept shows as the wall clock running ahead of the steady one.
/// </summary>
internal sealed class StallWatch : IDisposable
{
    public const double STALL_SECONDS = 1.0;
    /// <summary>The most of a frame's waits on the display server taken as the game's own work.</summary>
    public const double DISPLAY_WAIT_EXCUSED = 1.0;

    private long m_lastFrame;
    private DateTime m_lastWall;
    private TimeSpan m_lastCpu;
    private double m_excused;
    private double m_displayWait;
    private bool m_started;
    private volatile bool m_continued;
    private readonly PosixSignalRegistration? m_continue;

    /// <param name="listenForContinue">Hear the system's continue signal where there is one (off: gaps without work alone tell).</param>
    public StallWatch(bool listenForContinue = true)
    {
        if (!listenForContinue || OperatingSystem.IsWindows()) return;
        try { m_continue = PosixSignalRegistration.Create(PosixSignal.SIGCONT, _ => m_continued = true); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
    }

    /// <summary>The last stall: seconds between the two frames and seconds the process worked in them.</summary>
    public (double Gap, double Worked) LastStall { get; private set; }

    /// <summary>Time between two Stopwatch timestamps the game waited on purpose since the last frame began (not a stall).</summary>
    public void Excuse(long fromTimestamp, long toTimestamp)
        => m_excused += (toTimestamp - fromTimestamp) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Time between two Stopwatch timestamps spent waiting on the display server.</summary>
    public void DisplayWait(long fromTimestamp, long toTimestamp)
        => m_displayWait += (toTimestamp - fromTimestamp) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>At a frame's start (a Stopwatch timestamp and the wall clock): true when the gap since the last frame's start was a stall.</summary>
    public bool Check(long now, DateTime wallNow)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        bool stalled = m_started && StalledSinceLast(now, wallNow, cpu);
        Restart(now, wallNow, cpu);
        return stalled;
    }

    /// <summary>
    /// Just before the frame's steps: true when the process stood still since this frame's check
    /// (a stop landing there would otherwise let the frame's steps play on after the continue).
    /// A stall told here is not told again at the next frame's check.
    /// </summary>
    public bool StoodStillSinceCheck(long now, DateTime wallNow)
    {
        // Most frames: too short to be anything, and no need to ask the system for the process's time.
        if (!m_started || GapSinceLast(now, wallNow) <= STALL_SECONDS) return false;
        var cpu = Environment.CpuUsage.TotalTime;
        if (!StalledSinceLast(now, wallNow, cpu)) return false;
        Restart(now, wallNow, cpu);
        return true;
    }

    private double GapSinceLast(long now, DateTime wallNow)
        => Math.Max((now - m_lastFrame) / (double)System.Diagnostics.Stopwatch.Frequency, (wallNow - m_lastWall).TotalSeconds);

    /// <summary>Whether the time since the last reference point was a stall; if so, kept as <see cref="LastStall"/>.</summary>
    private bool StalledSinceLast(long now, DateTime wallNow, TimeSpan cpu)
    {
        double steady = (now - m_lastFrame) / (double)System.Diagnostics.Stopwatch.Frequency;
        double wall = (wallNow - m_lastWall).TotalSeconds;
        double gap = Math.Max(steady, wall);
        double worked = (cpu - m_lastCpu).TotalSeconds;
        // The machine slept: the wall clock ran on while the steady one stood still.
        bool slept = wall - steady > STALL_SECONDS;
        bool stalled = m_continue != null
            // The continue signal's handler runs on a thread of its own and may not have run yet.
            ? slept || (gap > STALL_SECONDS && (m_continued || AwaitContinue()))
            : slept || IsStall(gap, worked, m_excused + Math.Min(m_displayWait, DISPLAY_WAIT_EXCUSED));
        if (stalled) LastStall = (gap, worked);
        return stalled;
    }

    /// <summary>Measures from here on; a continue signal already heard is spent.</summary>
    private void Restart(long now, DateTime wallNow, TimeSpan cpu)
    {
        m_started = true;
        m_continued = false;
        m_lastFrame = now;
        m_lastWall = wallNow;
        m_lastCpu = cpu;
        m_excused = 0;
        m_displayWait = 0;
    }

    /// <summary>After a long gap, a little while for a continue signal that is on its way (a quarter of a second at most: a loaded machine runs the signal's thread late).</summary>
    private bool AwaitContinue()
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 4;
        while (!m_continued && System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.Sleep(1);
        bool continued = m_continued;
        m_continued = false;
        return continued;
    }

    /// <summary>Whether stops are told by the system's signal (else by gaps without work).</summary>
    public bool HearsContinue => m_continue != null;

    /// <summary>A gap of so many seconds in which the process ran cpu seconds and waited excused seconds on purpose.</summary>
    public static bool IsStall(double gap, double cpu, double excused) => gap - cpu - excused > STALL_SECONDS;

    public void Dispose() => m_continue?.Dispose();
}
