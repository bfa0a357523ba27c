using System.Diagnostics;

namespace Strut.Testing;

/// <summary>
/// A private X server for one window test, driven with real X input through xdotool, and the
/// game running on it with a trace. One server per test: windows on a shared display would take
/// each other's focus and pause each other. Optionally a private sound server with a null sink
/// whose monitor can be recorded.
/// </summary>
public sealed class XSession : IDisposable
{
    private readonly Process m_server;
    private readonly List<Process> m_games = new();
    private Process? m_sound;
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-x-");

    public string Display { get; }
    public string Folder => m_dir.FullName;
    public string SaveDir => Path.Combine(Folder, "save");
    public string TracePath => Path.Combine(Folder, "trace.jsonl");
    /// <summary>The sound server's socket (null until <see cref="StartSound"/>).</summary>
    public string? PulseServer { get; private set; }
    public const string SINK = "strut_test";

    /// <summary>
    /// Makes sure the tools a session needs are installed (Xvfb and xdotool, and pulseaudio with
    /// parec and pactl when sound is asked for); skips the test otherwise, or fails it where every
    /// window test must run.
    /// </summary>
    public static void Require(bool sound = false)
    {
        var tools = sound ? new[] { "Xvfb", "xdotool", "pulseaudio", "pactl", "parec" } : new[] { "Xvfb", "xdotool" };
        var missing = tools.Where(t => !OnPath(t)).ToArray();
        if (missing.Length == 0) return;
        string why = "not installed: " + string.Join(", ", missing);
        if (XServer.Required)
            throw new Xunit.Sdk.XunitException($"{why} ({XServer.REQUIRE_VARIABLE}=1: window tests may not skip)");
        throw new Xunit.SkipException(why);
    }

    private static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    public XSession()
    {
        m_server = XServer.TryStart(out string display, out string reason)!;
        if (m_server == null)
        {
            Dispose();
            throw new InvalidOperationException(reason);
        }
        Display = display;
    }

    /// <summary>Starts a sound server with only a null sink (what the game plays lands on its monitor).</summary>
    public void StartSound()
    {
        string sock = Path.Combine(Folder, "pulse.sock");
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["HOME"] = Folder;
        psi.Environment["XDG_RUNTIME_DIR"] = Folder;
        foreach (var a in new[]
        {
            "--daemonize=no", "-n", "--exit-idle-time=-1", "--disable-shm=yes",
            $"--load=module-native-protocol-unix socket={sock} auth-anonymous=1",
            $"--load=module-null-sink sink_name={SINK}",
        }) psi.ArgumentList.Add(a);
        m_sound = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        _ = m_sound.StandardOutput.ReadToEndAsync();
        _ = m_sound.StandardError.ReadToEndAsync();
        PulseServer = "unix:" + sock;
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            if (Run("pactl", new[] { "list", "short", "sinks" }, out var output) == 0 && output.Contains(SINK)) return;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the sound server did not come up");
    }

    /// <summary>Games started run with --fixed-step (true unless a test needs the real frame times).</summary>
    public bool FixedStep { get; init; } = true;

    /// <summary>Starts the game on this display (trace and save folder of this session, fixed step unless turned off, seed 1).</summary>
    public Process StartGame(params string[] args)
    {
        var fixedStep = FixedStep ? new[] { "--fixed-step" } : Array.Empty<string>();
        var started = StrutProcess.Start(fixedStep.Concat(new[] { "--seed", "1", "--save-dir", SaveDir }).Concat(args), display: Display,
            workDir: Folder, env: new Dictionary<string, string?> { ["PULSE_SERVER"] = PulseServer });
        var p = started.Process;
        m_output[p] = (started.StdOut, started.StdErr);
        m_games.Add(p);
        return p;
    }

    private readonly Dictionary<Process, (Task<string> Out, Task<string> Err)> m_output = new();

    /// <summary>What an ended game wrote on stderr.</summary>
    public string ErrorOutput(Process game) => m_output[game].Err.Result;

    /// <summary>Waits for the first game started to end; its exit code.</summary>
    public int WaitForExitOfFirstGame(int seconds)
    {
        var g = m_games[0];
        if (!g.WaitForExit(seconds * 1000)) throw new TimeoutException($"the game did not end within {seconds} s");
        return g.ExitCode;
    }

    /// <summary>
    /// The id of the game's window once it is mapped. When it never appears (or every game has
    /// ended without one) the session is ended before the failure is thrown, so a caller that had
    /// not reached its own clean-up leaves no server or game behind.
    /// </summary>
    public string WaitForWindow(int skip = 0)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            bool allEnded = m_games.All(g => g.HasExited);
            if (Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Strut$" }, out var output) == 0)
            {
                var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (ids.Length > skip) return ids[skip];
            }
            if (allEnded) break;
            Thread.Sleep(100);
        }
        var failure = new TimeoutException("the game's window did not appear" + GamesSoFar());
        Dispose();
        throw failure;
    }

    /// <summary>Ends the X server under the running games, as a crashed or stopped display server would.</summary>
    public void EndServer()
    {
        m_server.Kill();
        m_server.WaitForExit(5000);
    }

    /// <summary>The session's X server has ended (after <see cref="Dispose"/>, or a window that never appeared).</summary>
    public bool ServerEnded => m_server.HasExited;

    /// <summary>How each game started so far stands, with what an ended one wrote on stderr, for a failure message.</summary>
    private string GamesSoFar()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var g in m_games)
        {
            if (!g.HasExited) { sb.Append("; a game is still running"); continue; }
            var err = m_output[g].Err.Wait(2000) ? m_output[g].Err.Result.Trim() : "";
            sb.Append($"; a game ended with exit {g.ExitCode}");
            if (err.Length > 0) sb.Append(": ").Append(err.Length > 600 ? err[^600..] : err);
        }
        return sb.ToString();
    }

    /// <summary>Runs xdotool on this display with the given arguments (real input through the X server).</summary>
    public void X(params string[] args)
    {
        if (Run("xdotool", args, out var output) != 0) throw new InvalidOperationException("xdotool " + string.Join(' ', args) + ": " + output);
    }

    public string[] Trace() => TraceFile.Lines(TracePath);

    /// <summary>Waits until a trace line contains text; the line's index.</summary>
    public int WaitForTrace(string text, int seconds = 30, int from = 0) => TraceFile.WaitFor(TracePath, from, seconds, text);

    /// <summary>Runs a tool with this session's display and sound server; its exit code and output.</summary>
    public int Run(string tool, IEnumerable<string> args, out string output, int timeoutMs = 20_000)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        if (PulseServer != null) psi.Environment["PULSE_SERVER"] = PulseServer;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); throw new TimeoutException(tool + " did not end"); }
        output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    /// <summary>Records the sink's monitor (mono 16-bit at 22050 Hz) while the action runs, then a little after.</summary>
    public short[] Record(Action during, int tailMs = 500)
    {
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["PULSE_SERVER"] = PulseServer ?? throw new InvalidOperationException("no sound server");
        foreach (var a in new[] { "-d", SINK + ".monitor", "--raw", "--format=s16le", "--rate=22050", "--channels=1" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
        _ = p.StandardError.ReadToEndAsync();
        var bytes = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(bytes);
        try
        {
            during();
            Thread.Sleep(tailMs);
        }
        finally
        {
            p.Kill();
            p.WaitForExit(5000);
        }
        try { copy.Wait(5000); } catch (AggregateException) { }
        var raw = bytes.ToArray();
        var samples = new short[raw.Length / 2];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public static double Rms(short[] samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    public void Dispose()
    {
        foreach (var g in m_games)
        {
            try { if (!g.HasExited) g.Kill(); g.WaitForExit(5000); } catch (InvalidOperationException) { }
            g.Dispose();
        }
        m_games.Clear();
        try { if (m_sound != null && !m_sound.HasExited) m_sound.Kill(); } catch (InvalidOperationException) { }
        try { if (!m_server.HasExited) m_server.Kill(); m_server.WaitForExit(5000); } catch (InvalidOperationException) { }
        m_sound?.Dispose();
        try { m_dir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
