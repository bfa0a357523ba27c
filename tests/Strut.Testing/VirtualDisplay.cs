using System.Diagnostics;

namespace Strut.Testing;

/// <summary>
/// A private X server for window tests on machines without a screen (see <see cref="XServer"/>).
/// One server serves the whole test run and is killed when the process exits.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string Reason)> s_started = new(Start);
    private static Process? s_server;

    /// <summary>The DISPLAY value of the private server (started on first use); null with the reason when it cannot start.</summary>
    public static string? TryGet(out string reason)
    {
        var (display, why) = s_started.Value;
        reason = why;
        return display;
    }

    private static (string?, string) Start()
    {
        var server = XServer.TryStart(out string display, out string reason);
        if (server == null) return (null, reason);
        s_server = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { s_server?.Kill(); } catch (InvalidOperationException) { } };
        return (display, "");
    }
}
