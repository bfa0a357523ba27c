using System.Diagnostics;

namespace Strut.Testing;

/// <summary>
/// The one way tests start the game as a process: the built executable (strut.dll, copied beside
/// every test project that references the desktop project) under "dotnet", its output read as it
/// comes so a chatty game never blocks on a full pipe.
/// </summary>
public static class StrutProcess
{
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr)
    {
        public string[] ErrorLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>A started game with what it writes on stdout and stderr (complete once it has ended).</summary>
    public sealed record Started(Process Process, Task<string> StdOut, Task<string> StdErr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "strut.dll");

    /// <summary>
    /// Starts the game. env sets (or with null removes) variables; display sets DISPLAY; removeDisplay
    /// takes away every display; redirect is a shell redirection of its stdout and stderr.
    /// </summary>
    public static Started Start(IEnumerable<string> args, string? display = null, bool removeDisplay = false, string? workDir = null,
        IReadOnlyDictionary<string, string?>? env = null, string? redirect = null)
    {
        if (!File.Exists(Executable)) throw new InvalidOperationException($"no game at {Executable}: the test project must reference src/Desktop");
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
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (env != null)
        {
            foreach (var (name, value) in env)
            {
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        return new Started(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    /// <summary>Runs the game to its end (killed after the timeout, which fails the test); see <see cref="Start"/>.</summary>
    public static Outcome Run(IEnumerable<string> args, string? display = null, bool removeDisplay = false, string? workDir = null,
        IReadOnlyDictionary<string, string?>? env = null, string? redirect = null, int timeoutSeconds = 60)
    {
        var started = Start(args, display, removeDisplay, workDir, env, redirect);
        using var p = started.Process;
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }
        return new Outcome(p.ExitCode, started.StdOut.Result, started.StdErr.Result);
    }
}
