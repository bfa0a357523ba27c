/*
 * Checks how a canvas of 1080 x 1920 reference units is fitted to a window, and how rectangles
 * inside it resolve to canvas units and screen pixels. The first tests call the fitting arithmetic
 * directly; the later ones build a small world and read the results from its components.
 * Rectangles depend on the whole chain above them: anchors and pivot against the parent, node
 * scale, then the canvas's scale and origin. Both spaces have their origin at the bottom-left, so
 * y grows upwards.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public class CanvasAndRectTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the space left over is halved into
    /// bars. For 300 x 960 that is min(0.2778, 0.5) = 0.2778, so the canvas is 533.33 pixels high
    /// and each bar is (960 - 533.33) / 2 = 213.33.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]       // the reference aspect: no bars
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1080, 960, 0.5f, 270f, 0f)]    // too wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]    // too tall: bars top and bottom
    [InlineData(300, 960, 0.27777779f, 0f, 213.33333f)]
    public void LetterboxKeepsTheAspectAndCentresTheCanvas(int w, int h, float scale, float ox, float oy)
    {
        Canvas.Compute(CanvasFit.Letterbox, w, h, out float s, out var size, out var origin);
        Assert.Equal(scale, s, 5);
        Assert.Equal(new Vector2(1080, 1920), size);
        Assert.Equal(ox, origin.X, 3);
        Assert.Equal(oy, origin.Y, 3);
        // The canvas never leaves the window and touches it on one axis at least.
        Assert.True(1080 * s <= w + 0.01f && 1920 * s <= h + 0.01f);
        Assert.True(MathF.Abs(1080 * s - w) < 0.01f || MathF.Abs(1920 * s - h) < 0.01f);
    }

    /// <summary>
    /// Here the leftover space becomes extra canvas units instead of bars: a 1080 x 960 window at
    /// scale 0.5 gives 1080 / 0.5 = 2160 units across, and the origin stays at zero.
    /// </summary>
    [Theory]
    [InlineData(1080, 960, 2160f, 1920f)]
    [InlineData(540, 1200, 1080f, 2400f)]
    [InlineData(540, 960, 1080f, 1920f)]
    public void ExpandFillsTheWindowAtTheSameScale(int w, int h, float unitsW, float unitsH)
    {
        Canvas.Compute(CanvasFit.Expand, w, h, out float s, out var size, out var origin);
        Assert.Equal(Vector2.Zero, origin);
        Assert.Equal(unitsW, size.X, 2);
        Assert.Equal(unitsH, size.Y, 2);
        Assert.Equal(MathF.Min(w / 1080f, h / 1920f), s, 5);
    }

    /// <summary>
    /// At 150 percent the scale is 0.5 x 1.5 = 0.75 and the width falls to 540 / 0.75 = 720 units,
    /// so the canvas still fills the window exactly.
    /// </summary>
    [Theory]
    [InlineData(150)]
    [InlineData(75)]
    public void TheTextSizeScalesAnExpandingCanvasAndShrinksItsUnitsByAsMuch(int percent)
    {
        Canvas.Compute(CanvasFit.Expand, 540, 960, percent / 100f, out float s, out var size, out _);
        Assert.Equal(0.5f * percent / 100f, s, 5);
        Assert.Equal(540f / s, size.X, 2);
        // A letterboxed canvas keeps its fixed units: it would not fit the window otherwise.
        Canvas.Compute(CanvasFit.Letterbox, 540, 960, percent / 100f, out float ls, out var lsize, out _);
        Assert.Equal(0.5f, ls, 5);
        Assert.Equal(new Vector2(1080, 1920), lsize);
    }

    [Fact]
    public void CanvasFollowsTheWindowSize()
    {
        Canvas? canvas = null;
        var w = UiTestWorld.Make(world => canvas = UiTestWorld.Canvas(world).GetComponent<Canvas>());
        Assert.Equal(0.5f, canvas!.Scale);
        w.Screen.SetResolution(1080, 960);
        // No step is taken after the resize, so the canvas must give up-to-date values as soon as
        // it is asked.
        Assert.Equal(new PixelRect(270, 0, 540, 960), canvas.PixelRect);
        // The canvas centre maps to 270 + 540 x 0.5 = 540 across and 960 x 0.5 = 480 up; the next
        // line checks the way back.
        Assert.Equal(new Vector2(540, 480), canvas.CanvasToScreen(new Vector2(540, 960)));
        Assert.Equal(new Vector2(540, 960), canvas.ScreenToCanvas(new Vector2(540, 480)));
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta. The pivot sits at its own
    /// fraction of the anchor span, moved by anchoredPosition. In the last case the span runs from
    /// 270 to 810, so the width is 540 and x is 270 + 5 = 275; the height is 80 around the middle,
    /// so y is 960 - 40 = 920.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> RectCases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect in canvas units
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new UiRect(440, 910, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-100, -100), Vector2.Zero, new UiRect(50, 50, 980, 1820) },
        { new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -20), new UiRect(10, 1850, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(300, 120), new(-40, 60), new UiRect(740, 60, 300, 120) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 200), new(0, 30), new UiRect(0, 30, 1080, 200) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), new(0, 80), new(5, 0), new UiRect(275, 920, 540, 80) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void RectangleFollowsAnchorsPivotSizeAndPosition(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta, Vector2 pos, UiRect expected)
    {
        // The node hangs directly under the canvas, so the parent size in each case is the full
        // 1080 x 1920.
        RectTransform? rt = null;
        UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            rt = world.CreateNode("R", canvas).AddComponent<RectTransform>();
            rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.SizeDelta = sizeDelta;
            rt.AnchoredPosition = pos;
        });
        AssertRect(expected, rt!.CanvasRect);
        // Screen pixels: scale 0.5, no bars in a 540 x 960 window, origin bottom-left.
        var s = rt.ScreenRect;
        AssertRect(new UiRect(expected.X * 0.5f, expected.Y * 0.5f, expected.Width * 0.5f, expected.Height * 0.5f), new UiRect(s.X, s.Y, s.Width, s.Height));
    }

    [Fact]
    public void NestedRectanglesScaleAroundThePivotAndCarryTheLetterbox()
    {
        RectTransform? parent = null, child = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            parent = UiTestWorld.Rect(world, canvas, "P", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
            child = world.CreateNode("C", parent.Node).AddComponent<RectTransform>();
            // The child's pivot also lies on its anchor corner, so before scaling it spans 640 to
            // 740 across and 1060 to 1160 up.
            child.Place(new Vector2(1, 1), new Vector2(100, 100), Vector2.Zero); // top-right corner inside
            parent.Node.LocalScale = new Vector3(2, 2, 1);
        }, width: 1080, height: 960);
        // Parent 400 x 400 around the centre (540, 960), doubled: 800 x 800.
        AssertRect(new UiRect(140, 560, 800, 800), parent!.CanvasRect);
        // Doubling happens around the parent's pivot, not the child's: x becomes 540 + (640 - 540)
        // x 2 = 740 and y becomes 960 + (1060 - 960) x 2 = 1160.
        AssertRect(new UiRect(740, 1160, 200, 200), child!.CanvasRect);
        // Window 1080 x 960: scale 0.5 with 270-pixel bars on the left.
        var s = child.ScreenRect;
        Assert.Equal(270 + 740 * 0.5f, s.X, 3);
        Assert.Equal(1160 * 0.5f, s.Y, 3);
        Assert.Equal(100f, s.Width, 3);
        // The canvas scale of 0.5 times the parent's scale of 2 gives one pixel per unit of the
        // child.
        Assert.Equal(new Vector2(1f, 1f), child.PixelScale);
        w.Screen.SetResolution(540, 960);
        // The new window has no bars, so only 740 x 0.5 = 370 is left of the former x.
        Assert.Equal(370f, child.ScreenRect.X, 3);
    }

    [Fact]
    public void ANodeWithoutARectanglePassesItsParentsSpaceThrough()
    {
        RectTransform? rt = null;
        UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            // This node gets no RectTransform, so the stretched child must look past it to the
            // canvas for its parent size and for its Canvas.
            var plain = world.CreateNode("Plain", canvas);
            rt = world.CreateNode("R", plain).AddComponent<RectTransform>();
            rt.Stretch();
        });
        AssertRect(new UiRect(0, 0, 1080, 1920), rt!.CanvasRect);
        Assert.NotNull(rt.Canvas);
    }

    /// <summary>
    /// A missing canvas is a permitted state: the Canvas property is null and the screen rectangle
    /// has zero width, with no exception.
    /// </summary>
    [Fact]
    public void ARectangleUnderNoCanvasIsEmpty()
    {
        RectTransform? rt = null;
        UiTestWorld.Make(world => rt = world.CreateNode("Loose").AddComponent<RectTransform>());
        Assert.Null(rt!.Canvas);
        Assert.Equal(0f, rt.ScreenRect.Width);
    }

    /// <summary>
    /// Compares to three decimals, since the rectangles come out of float arithmetic.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
