using System.Diagnostics;
using Strut.Desktop.Platform;

namespace Strut.Desktop.Tests;

/// <summary>Runs the built executable as a child process, under a virtual display when asked.</summary>
public static class StrutProcess
{
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr)
    {
        public string[] ErrorLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static string Executable => typeof(Strut.Desktop.Program).Assembly.Location;

    public static Outcome Run(IEnumerable<string> args, bool window = false, bool removeDisplay = false, string? workDir = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.WorkingDirectory = workDir ?? Path.GetTempPath();
        bool virtualDisplay = window && !DisplayProbe.HasDisplay(out _);
        if (virtualDisplay)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within a minute");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}
