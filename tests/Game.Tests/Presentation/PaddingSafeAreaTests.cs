/*
 * Checks that PaddingSafeArea fits a panel's anchors to the screen's safe area, and when it does
 * so again. WithPanel sets the insets and resolution, loads a canvas with one panel and steps
 * once, after which the anchors can be read. Anchors are fractions of the screen with y counted
 * from the bottom, so the bottom inset sets the minimum and the top inset the maximum.
 */
using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class PaddingSafeAreaTests
{
    private static World WithPanel(int width, int height, (int L, int T, int R, int B) insets, out RectTransform panel)
    {
        RectTransform? rt = null;
        var w = new World();
        // The insets go in before the resolution, so the safe area is in place before the scene
        // loads and the panel first reads it.
        w.Screen.SafeInsets = insets;
        w.Screen.SetResolution(width, height);
        w.Scenes.Register("S", world =>
        {
            var canvas = world.CreateNode("Canvas");
            canvas.AddComponent<Canvas>().Fit = CanvasFit.Expand;
            var n = world.CreateNode("Panel", canvas);
            rt = n.AddComponent<RectTransform>();
            // Starts at a size other than zero, so the zero expected later must come from the
            // component.
            rt.SizeDelta = new Vector2(300, 300);
            n.AddComponent<PaddingSafeArea>();
        });
        w.Scenes.LoadScene("S");
        w.Step(TestWorlds.DT);
        panel = rt!;
        return w;
    }

    /// <summary>
    /// In the second row the bottom inset gives 80 / 1920 and the top one (1920 - 96) / 1920 =
    /// 0.95. In the third, 40 and 60 of 1000 pixels give 0.04 and 0.94.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 1920, 0, 96, 0, 80, 0f, 80f / 1920f, 1f, (1920f - 96f) / 1920f)]
    [InlineData(1000, 500, 40, 0, 60, 0, 0.04f, 0f, 0.94f, 1f)]
    public void AnchorsCoverExactlyTheSafeArea(int w, int h, int l, int t, int r, int b, float minX, float minY, float maxX, float maxY)
    {
        var world = WithPanel(w, h, (l, t, r, b), out var panel);
        Assert.Equal(Vector2.Zero, panel.SizeDelta);
        Assert.Equal(minX, panel.AnchorMin.X, 5);
        Assert.Equal(minY, panel.AnchorMin.Y, 5);
        Assert.Equal(maxX, panel.AnchorMax.X, 5);
        Assert.Equal(maxY, panel.AnchorMax.Y, 5);
        // In pixels the panel is the safe area itself.
        var px = panel.ScreenRect;
        var safe = world.Screen.SafeArea;
        Assert.Equal(safe.X, px.X, 2);
        Assert.Equal(safe.Y, px.Y, 2);
        Assert.Equal(safe.Width, px.Width, 2);
        Assert.Equal(safe.Height, px.Height, 2);
    }

    /// <summary>
    /// The first two rows also overflow int if opposite insets are added: 2,000,000,000 twice is
    /// past int.MaxValue. In the third, 200 + 200 exceeds a width of 300 and 300 + 300 a height of
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(540, 960, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(540, 960, 2_000_000_000, 0, 2_000_000_000, 0)]
    [InlineData(300, 500, 200, 300, 200, 300)] // fitted a 540 x 960 window; then the window shrank
    [InlineData(540, 960, 0, 5000, 0, 0)]
    public void InsetsTooLargeForTheScreenAreClampedOntoIt(int w, int h, int l, int t, int r, int b)
    {
        var world = WithPanel(w, h, (l, t, r, b), out var panel);
        var safe = world.Screen.SafeArea;
        Assert.True(safe.X >= 0 && safe.Y >= 0 && safe.XMax <= w && safe.YMax <= h, $"safe area {safe} leaves the {w} x {h} screen");
        // Even when the insets use up the screen, at least one pixel remains in both directions,
        // so the area is never empty or inverted.
        Assert.True(safe.Width >= 1 && safe.Height >= 1, $"safe area {safe}");
        Assert.InRange(panel.AnchorMin.X, 0f, 1f);
        Assert.InRange(panel.AnchorMin.Y, 0f, 1f);
        Assert.InRange(panel.AnchorMax.X, panel.AnchorMin.X, 1f);
        Assert.InRange(panel.AnchorMax.Y, panel.AnchorMin.Y, 1f);
    }

    [Fact]
    public void RecomputesOnceWhenTheOrientationOrTheWindowChanges()
    {
        var w = WithPanel(540, 960, (0, 0, 0, 0), out var panel);
        // Someone moves the anchors: nothing changed on the screen, so they stay.
        panel.AnchorMax = new Vector2(0.5f, 0.5f);
        w.Steps(3);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.AnchorMax);

        // The size and insets stay the same here; the orientation alone triggers the recompute,
        // which overwrites the hand-moved anchor.
        w.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        w.Steps(1);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        panel.AnchorMax = new Vector2(0.5f, 0.5f);
        w.Steps(3);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.AnchorMax); // once per change

        w.Screen.SafeInsets = (0, 0, 0, 96);
        // The resolution is the same as before, so the component has to notice the changed safe
        // area rather than a changed size.
        w.Screen.SetResolution(540, 960); // the window reports a new safe area
        w.Steps(1);
        // 96 of 960 pixels at the bottom lift the lower anchor to 0.1, and the upper one returns
        // from 0.5 to 1.
        Assert.Equal(96f / 960f, panel.AnchorMin.Y, 5);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, 1)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 2)]
    [InlineData(ScreenOrientation.LandscapeLeft, 3)]
    [InlineData(ScreenOrientation.LandscapeRight, 4)]
    public void OrientationsUseThePlatformNumbers(ScreenOrientation o, int number)
        => Assert.Equal(number, PaddingSafeArea.DeviceOrientation(o));

    [Fact]
    public void TheScreensKeepTheirButtonsInsideTheSafeArea()
    {
        TitleUI? title = null;
        var w = new World();
        // An inset of 300 is nearly a third of the height, large enough to push up a button placed
        // near the bottom edge.
        w.Screen.SafeInsets = (0, 0, 0, 300);
        w.Screen.SetResolution(540, 960);
        w.Scenes.Register("S", world => title = UiBuilder.BuildTitle(world));
        w.Scenes.LoadScene("S");
        w.Steps(2);
        var button = title!.m_startButton!.Node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(button.Y >= 300f, $"button bottom at {button.Y}");
        Assert.True(button.YMax <= 960f);
    }
}
