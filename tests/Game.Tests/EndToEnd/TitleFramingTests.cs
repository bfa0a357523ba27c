using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>The title screen measured by projecting: START never covers the girl (a safe-area inset that lifts the buttons over her is not yet solved).</summary>
public class TitleFramingTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(1080, 1920, 0, 0, 0, 0)]
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(800, 600, 0, 0, 0, 0)]
    [InlineData(360, 640, 0, 0, 0, 0)]
    public void StartNeverCoversTheGirl(int width, int height, int l, int t, int r, int b)
    {
        using var g = new GameHarness(1, new LaunchOptions()).Start();
        g.W.Screen.SetResolution(width, height);
        g.W.Screen.SafeInsets = (l, t, r, b);
        g.W.Screen.SetResolution(width, height);
        Assert.True(g.StepUntil(() => g.LastMainState == "TitleWait", 600), g.Describe());
        g.Steps(30);
        var camera = g.W.FindFirst<Camera>()!;
        var start = Fields.Get<Button>(g.Title, "m_startButton").Node.GetComponent<RectTransform>()!.ScreenRect;
        var girl = ScreenBounds.Of(camera, g.Girl)!.Value;
        Assert.False(ScreenBounds.Overlap(girl, start), $"START {start} covers the girl {girl}");
    }
}
