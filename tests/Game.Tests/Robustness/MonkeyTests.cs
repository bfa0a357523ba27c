namespace Strut.Game.Tests.Robustness;

/// <summary>Random drags and taps over the real game; the long run lives in the soak project.</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void TenThousandFramesOfRandomInputKeepEveryInvariantOfPlay(int seed)
    {
        using var g = new GameHarness(seed, drainTrace: true, playerBuild: true).Start();
        var monkey = new Monkey(g, seed);
        monkey.Run(10_000);

        Assert.True(monkey.ViolationCount == 0, $"{monkey.ViolationCount} violations:\n" + string.Join("\n", monkey.Violations));
        Assert.True(g.Reached("Game"), g.Describe()); // the monkey got past the title and played
        Assert.True(monkey.PickupsSeen > 0, "no pickup was seen: the money checks never ran on a chain");
    }
}
