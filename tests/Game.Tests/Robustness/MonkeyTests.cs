namespace Strut.Game.Tests.Robustness;

/// <summary>Random drags and taps over the real game; the long run lives in the soak project.</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Ten_thousand_frames_of_random_input_keep_every_invariant_of_play(int seed)
    {
        using var g = new GameHarness(seed, drainTrace: true, playerBuild: true).Start();
        var monkey = new Monkey(g, seed);
        monkey.Run(10_000);

        Assert.True(monkey.ViolationCount == 0, $"{monkey.ViolationCount} violations:\n" + string.Join("\n", monkey.Violations));
        Assert.True(g.Reached("Game"), g.Describe()); // the monkey got past the title and played
        Assert.True(monkey.PickupsSeen > 0, "no pickup was seen: the money checks never ran on a chain");
    }
}

/// <summary>Faults the monkey found, pinned down as plays a player could make.</summary>
public class EarlyTapTests
{
    [Fact]
    public void A_start_tap_while_the_screen_still_fades_in_does_not_lock_the_title()
    {
        using var g = new GameHarness(1, drainTrace: true, playerBuild: true).Start();
        Assert.True(g.StepUntil(() => g.LastMainState == "FadeInWait", 300), g.Describe());
        var start = g.W.Components.OfType<Strut.Engine.Button>().First(b => b.Node.Name == "StartButton");
        var r = start.GetComponent<Strut.Engine.RectTransform>()!.ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);

        g.W.Input.FeedPointer(true, at); g.Step(); g.W.Input.FeedPointer(false, at); g.Step();
        Assert.True(g.StepUntil(() => g.LastMainState == "TitleWait", 300), g.Describe());
        g.Steps(30);
        g.W.Input.FeedPointer(true, at); g.Step(); g.W.Input.FeedPointer(false, at); g.Step();

        Assert.True(g.StepUntil(() => g.Reached("Game"), 300), "the title no longer starts the run: " + g.Describe());
    }
}
