namespace Strut.Soak.Tests;

/// <summary>A whole stage steered with a held arrow key through the X server, in a window of its own display.</summary>
public class SteeringWindowTests
{
    [SkippableTheory]
    [InlineData("Left", "Shirts")]
    [InlineData("Right", "Heels")]
    public void HoldingAnArrowFromTheStartToTheGoalPassesThatSidesGateOfEveryGroupAndNoOther(string key, string part)
    {
        XSession.Require();
        using var x = new XSession();
        x.StartGame("--window", "540x960", "--trace", x.TracePath, "--frames", "20000");
        x.WaitForWindow();
        x.WaitForTrace("\"state\":\"TitleWait\"");
        x.X("key", "Return");
        x.WaitForTrace("\"main_state\",\"state\":\"Game\"", 10);
        x.X("keydown", key);
        try { x.WaitForTrace("\"goal_result\"", 90); }
        finally { x.X("keyup", key); }
        var trace = x.Trace();
        // The gates of a group span the girl's whole reach: at the edge she goes through that
        // side's gate of every group, and meets no other.
        var built = trace.Last(l => l.Contains("\"stage_built\""));
        int groups = int.Parse(built.Split("\"gates\":")[1].Split(',')[0]) / 3;
        Assert.True(groups > 0, built);
        var passed = trace.Where(l => l.Contains("\"gate_passed\"")).Select(PartOf).ToArray();
        Assert.Equal(Enumerable.Repeat(part, groups), passed);
        Assert.All(trace.Where(l => l.Contains("\"money_spent\"")).Select(PartOf), p => Assert.Equal(part, p));
    }

    private static string PartOf(string line) => line.Split("\"part\":\"")[1].Split('"')[0];
}
