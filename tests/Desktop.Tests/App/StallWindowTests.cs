using System.Diagnostics;

namespace Strut.Desktop.Tests.App;

/// <summary>
/// A window play whose process stands still (stopped and continued, as a laptop's suspend leaves
/// it) comes back on the pause screen, not in the middle of the run.
/// </summary>
public class StallWindowTests
{
    private static void Signal(string signal, Process game)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, game.Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits until the process's state reads stopped (Linux: "T" in /proc/PID/stat).</summary>
    private static void WaitUntilStopped(Process game)
    {
        string stat = $"/proc/{game.Id}/stat";
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(stat))
            {
                string text = File.ReadAllText(stat);
                int close = text.LastIndexOf(')');
                if (close > 0 && close + 2 < text.Length && text[close + 2] is 'T' or 't') return;
            }
            else return;
            Thread.Sleep(10);
        }
        throw new TimeoutException("the game did not stop");
    }

    private static int FrameOf(string line) => int.Parse(line.Split("\"frame\":")[1].Split(',')[0]);

    [SkippableFact]
    public void AProcessStoppedThreeSecondsInPlayComesBackPausedForTheStallWithNothingPlayedBetween()
    {
        XSession.Require();
        using var x = new XSession { FixedStep = false };
        var game = x.StartGame("--window", "540x960", "--trace", x.TracePath, "--autoplay", "--frames", "100000");
        x.WaitForWindow();
        x.WaitForTrace("\"money_picked\"", 30);
        Signal("STOP", game);
        // kill returns before the stop lands: read the trace once the process really stands still.
        WaitUntilStopped(game);
        var stopped = x.Trace();
        int before = stopped.Length;
        // The stop may land inside a frame, between two of its lines: the rest of that frame comes after.
        int frameAtStop = FrameOf(stopped[^1]);
        Thread.Sleep(3000);
        Signal("CONT", game);
        int at = x.WaitForTrace("\"reason\":\"stall\"", 10, before);
        var lines = x.Trace();
        // The first line of a later frame is the pause: no pickup, gate, sound or state came first.
        var played = lines[before..at].Where(l => FrameOf(l) > frameAtStop).ToArray();
        Assert.True(played.Length == 0, $"frame {frameAtStop} was the stop's; lines before the pause: {string.Join(" | ", lines[before..at])}");
        Assert.Contains("\"paused\",\"on\":true", lines[at]);
        Thread.Sleep(1000);
        // Paused: no pickup, gate, sound or state since (a slow frame's dropped time is the host's, not play).
        var since = x.Trace()[(at + 1)..].Where(l => !l.Contains("\"frame_time_dropped\"")).ToArray();
        Assert.True(since.Length == 0, string.Join(" | ", since));

        x.X("key", "p");
        int off = x.WaitForTrace("\"paused\",\"on\":false", 5, at);
        x.WaitForTrace("\"money_picked\"", 20, off);
    }
}
