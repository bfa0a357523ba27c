/*
 * Taps the start button once during the fade-in and again at the title, then requires the run to
 * begin, so the early tap must not use up or block the later one.
 */
namespace Strut.Game.Tests.Robustness;

/// <summary>Faults the monkey found, pinned down as plays a player could make.</summary>
public class EarlyTapTests
{
    [Fact]
    public void AStartTapWhileTheScreenStillFadesInDoesNotLockTheTitle()
    {
        using var g = new GameHarness(1, drainTrace: true, playerBuild: true).Start();
        Assert.True(g.StepUntil(() => g.LastMainState == "FadeInWait", 300), g.Describe());
        var start = g.W.Components.OfType<Strut.Engine.Button>().First(b => b.Node.Name == "StartButton");
        var r = start.GetComponent<Strut.Engine.RectTransform>()!.ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);

        // Press and release are fed on separate frames, so the game steps once with the pointer
        // down and once with it up.
        g.W.Input.FeedPointer(true, at); g.Step(); g.W.Input.FeedPointer(false, at); g.Step();
        Assert.True(g.StepUntil(() => g.LastMainState == "TitleWait", 300), g.Describe());
        g.Steps(30);
        g.W.Input.FeedPointer(true, at); g.Step(); g.W.Input.FeedPointer(false, at); g.Step();

        Assert.True(g.StepUntil(() => g.Reached("Game"), 300), "the title no longer starts the run: " + g.Describe());
    }
}
