using System.Diagnostics;

namespace Strut.Soak.Tests;

/// <summary>The game-speed assist in a fixed-step window: the same steps, more wall time.</summary>
public class GameSpeedWindowTests
{
    private sealed record Run(int StartFrame, int GoalFrame, string Goal, double Seconds);

    private static Run Play(int? speed)
    {
        using var x = new XSession();
        Directory.CreateDirectory(x.SaveDir);
        if (speed is int s) File.WriteAllText(Path.Combine(x.SaveDir, "settings.json"), $"{{\"gameSpeed\": {s}}}");
        x.StartGame("--window", "540x960", "--fixed-step", "--seed", "3", "--autoplay", "--trace", x.TracePath, "--frames", "20000", "--save-dir", x.SaveDir);
        x.WaitForWindow();
        int start = x.WaitForTrace("\"main_state\",\"state\":\"Game\"", 60);
        var clock = Stopwatch.StartNew();
        int goal = x.WaitForTrace("\"goal_result\"", 240, start);
        double seconds = clock.Elapsed.TotalSeconds;
        var trace = x.Trace();
        return new Run(Frame(trace[start]), Frame(trace[goal]), Strip(trace[goal]), seconds);
    }

    private static int Frame(string line) => int.Parse(line.Split("\"frame\":")[1].Split(',')[0]);

    /// <summary>The goal line without its frame and the speed it names.</summary>
    private static string Strip(string line) => line[line.IndexOf("\"event\"", StringComparison.Ordinal)..].Replace("\"gameSpeed\":50", "\"gameSpeed\":100");

    [SkippableFact]
    public void AtHalfSpeedStageOneTakesTheSameStepsToTheSameGoalOverTwiceTheWallTime()
    {
        XSession.Require();
        var full = Play(null);
        var half = Play(50);

        Assert.Equal(full.GoalFrame - full.StartFrame, half.GoalFrame - half.StartFrame);
        Assert.Equal(full.Goal, half.Goal);
        // Half speed paces the fixed steps 1/30 s apart, twice the 1/60 s of full speed: a floor no
        // load can lower. (The full-speed time is no yardstick on a shared machine: load stretches
        // it towards the half-speed one.)
        int steps = half.GoalFrame - half.StartFrame;
        Assert.True(half.Seconds >= steps / 30.0 * 0.95, $"{steps} steps took {half.Seconds:0.0} s at half speed (full speed: {full.Seconds:0.0} s)");
    }
}
