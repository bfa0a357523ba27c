namespace Strut.Desktop.Tests.App;

/// <summary>A whole stage steered with a held arrow key through the X server, in a window of its own display.</summary>
public class SteeringWindowTests
{
    [SkippableTheory]
    [InlineData("Left", "Shirts")]
    [InlineData("Right", "Heels")]
    public void HoldingAnArrowFromTheStartToTheGoalMeetsOnlyTheGatesOnThatSide(string key, string part)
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
        var parts = x.Trace().Where(l => l.Contains("\"gate_passed\"") || l.Contains("\"money_spent\""))
            .Select(l => l.Split("\"part\":\"")[1].Split('"')[0]).ToArray();
        Assert.All(parts, p => Assert.Equal(part, p));
    }
}
