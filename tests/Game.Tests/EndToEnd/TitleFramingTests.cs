using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>The title screen measured by projecting: neither START nor SETTINGS covers the girl, at every size, with or without a safe-area inset.</summary>
public class TitleFramingTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(1080, 1920, 0, 0, 0, 0)]
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(800, 600, 0, 0, 0, 0)]
    [InlineData(360, 640, 0, 0, 0, 0)]
    // A phone's notch and home bar, and a landscape screen's rounded corners.
    [InlineData(540, 960, 0, 60, 0, 80)]
    [InlineData(1080, 1920, 0, 120, 0, 160)]
    [InlineData(1280, 720, 40, 30, 40, 30)]
    [InlineData(800, 600, 30, 24, 30, 24)]
    [InlineData(360, 640, 0, 40, 0, 54)]
    // A landscape notch on one side only, and twice a phone's insets.
    [InlineData(1280, 720, 88, 0, 0, 21)]
    [InlineData(1280, 720, 80, 60, 80, 60)]
    [InlineData(540, 960, 0, 120, 0, 100)]
    public void NoTitleButtonCoversTheGirl(int width, int height, int l, int t, int r, int b)
    {
        using var g = new GameHarness(1, new LaunchOptions()).Start();
        g.W.Screen.SetResolution(width, height);
        g.W.Screen.SafeInsets = (l, t, r, b);
        g.W.Screen.SetResolution(width, height);
        Assert.True(g.StepUntil(() => g.LastMainState == "TitleWait", 600), g.Describe());
        g.Steps(30);
        var camera = g.W.FindFirst<Camera>()!;
        // Her, not her shadow on the road.
        var girl = ScreenBounds.Of(camera, g.Girl, Strut.Content.Art.BlobShadow.NODE_NAME)!.Value;
        var start = Fields.Get<Button>(g.Title, "m_startButton").Node.GetComponent<RectTransform>()!;
        var settings = start.Node.Parent!.Find("SettingsButton")!.GetComponent<RectTransform>()!;
        foreach (var (name, rect) in new[] { ("START", start), ("SETTINGS", settings) })
        {
            Assert.True(rect.Node.ActiveInHierarchy, name + " is not shown");
            var screen = rect.ScreenRect;
            Assert.False(ScreenBounds.Overlap(girl, screen), $"{name} {screen} covers the girl {girl}");
            // Inside the safe area: a notch or a home bar never takes a button.
            var safe = g.W.Screen.SafeArea;
            Assert.True(screen.X >= safe.X - 1 && screen.Y >= safe.Y - 1 && screen.XMax <= safe.XMax + 1 && screen.YMax <= safe.YMax + 1,
                $"{name} {screen} is outside the safe area {safe}");
        }
    }
}
