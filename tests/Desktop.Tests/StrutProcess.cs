using System.Diagnostics;

namespace Strut.Desktop.Tests;

/// <summary>Runs the built executable as a child process; a window run gets the window tests' display.</summary>
public static class StrutProcess
{
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr)
    {
        public string[] ErrorLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static string Executable => typeof(Strut.Desktop.Program).Assembly.Location;

    /// <summary>Runs the game; env sets (or with null removes) variables, redirect is a shell redirection of its stdout and stderr.</summary>
    public static Outcome Run(IEnumerable<string> args, bool window = false, bool removeDisplay = false, string? workDir = null,
        IReadOnlyDictionary<string, string?>? env = null, string? redirect = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.WorkingDirectory = workDir ?? Path.GetTempPath();
        if (redirect != null)
        {
            // The shell points the game's stdout and stderr elsewhere (">/dev/full", ">&-", ...).
            psi.FileName = "sh";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exec \"$@\" " + redirect);
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        if (window) WindowDisplay.Require();
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (env != null)
        {
            foreach (var (name, value) in env)
            {
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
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
