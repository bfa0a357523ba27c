using System.Runtime.InteropServices;

namespace Strut.Desktop.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end a window run the way the close button does: the loop sees
/// <see cref="Received"/>, leaves, and settings are stored on the way out; the exit code is then
/// the shell's 128 + the signal's number. Should the loop not get round to it (the window blocked
/// in the system), the process ends by itself after a grace period.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private static readonly TimeSpan GRACE = TimeSpan.FromSeconds(5);
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    private readonly List<PosixSignalRegistration> m_registrations = new();
    private volatile int m_received;
    private Timer? m_grace;

    private StopSignals() { }

    /// <summary>The number of the first stop signal received, or 0.</summary>
    public int Received => m_received;

    /// <summary>The exit code that tells a stop by that signal.</summary>
    public int ExitCode => 128 + m_received;

    public static StopSignals Listen()
    {
        var s = new StopSignals();
        if (OperatingSystem.IsWindows()) return s;
        s.Add(PosixSignal.SIGTERM, SIGTERM);
        s.Add(PosixSignal.SIGINT, SIGINT);
        s.Add(PosixSignal.SIGHUP, SIGHUP);
        return s;
    }

    private void Add(PosixSignal signal, int number)
    {
        try { m_registrations.Add(PosixSignalRegistration.Create(signal, c => OnSignal(c, number))); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
    }

    private void OnSignal(PosixSignalContext context, int number)
    {
        // A second signal is not held back: the system's own action ends the process at once.
        if (m_received != 0) return;
        context.Cancel = true;
        m_received = number;
        m_grace = new Timer(_ => Environment.Exit(128 + number), null, GRACE, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        m_grace?.Dispose();
        foreach (var r in m_registrations) r.Dispose();
        m_registrations.Clear();
    }
}
