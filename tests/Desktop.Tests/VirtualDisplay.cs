using System.Diagnostics;

namespace Strut.Desktop.Tests;

/// <summary>
/// A private X server for window tests on machines without a screen. Xvfb picks a free display
/// itself (-displayfd), which avoids the race of "xvfb-run -a" when several runs start at once.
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
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process server;
        try { server = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            return (null, "Xvfb is not installed (apt-get install xvfb)");
        }
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            return (null, "Xvfb did not report a display");
        }
        s_server = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { s_server?.Kill(); } catch (InvalidOperationException) { } };
        return (":" + line.Result.Trim(), "");
    }
}
