using System.Diagnostics;

namespace Strut.Testing;

/// <summary>
/// Starts a private Xvfb. It picks a free display itself (-displayfd), which avoids the race of
/// "xvfb-run -a" when several runs start at once.
/// </summary>
public static class XServer
{
    /// <summary>The run asks that no window test skips (CI sets it): a missing tool fails instead.</summary>
    public const string REQUIRE_VARIABLE = "STRUT_REQUIRE_DISPLAY";

    public static bool Required => Environment.GetEnvironmentVariable(REQUIRE_VARIABLE) == "1";

    /// <summary>The server and its DISPLAY value (":N"), or null with the reason in one line.</summary>
    public static Process? TryStart(out string display, out string reason)
    {
        display = "";
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process server;
        try { server = Process.Start(psi) ?? throw new System.ComponentModel.Win32Exception(); }
        catch (System.ComponentModel.Win32Exception)
        {
            reason = "Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            reason = "Xvfb did not report a display";
            return null;
        }
        reason = "";
        display = ":" + line.Result.Trim();
        return server;
    }
}
