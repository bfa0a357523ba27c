/*
 * Plays from launch until the main state is TitleWait, then reads the rectangles of the logo and
 * the two buttons by node name. One test compares screen pixels over several window and text
 * sizes; the other compares layout units in a 540 by 960 window with the text size left alone.
 */
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Content.UI;

/// <summary>The title screen at every text size: the logo stays inside the window and START and SETTINGS stay inside it and apart.</summary>
public class TitleLayoutTests
{
    /// <summary>
    /// In the 1280 by 720 row the height sets the logo's limit: min(1280/1080, 720/1920) = 0.375,
    /// so 960 units may cover 360 px, plus half a pixel for rounding.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 75)]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 150)]
    [InlineData(540, 960, 200)]
    [InlineData(360, 640, 150)]
    [InlineData(360, 640, 200)]
    [InlineData(1280, 720, 200)]
    public void TheLogoFitsTheWidthAndTheButtonsKeepApart(int width, int height, int textSize)
    {
        using var g = new GameHarness(1, new LaunchOptions()).Start();
        g.W.Screen.SetResolution(width, height);
        g.W.Settings.UiScale = textSize;
        Assert.True(g.StepUntil(() => g.LastMainState == "TitleWait", 600), g.Describe());
        // A few more frames let the layout settle before the rectangles are read.
        g.Steps(5);
        var logo = Find(g, "Logo").ScreenRect;
        var start = Find(g, "StartButton").ScreenRect;
        var settings = Find(g, "SettingsButton").ScreenRect;

        Assert.True(logo.X >= 0f && logo.XMax <= width, $"the logo spans x {logo.X:0} to {logo.XMax:0} in a window {width} wide");
        Assert.False(ScreenBounds.Overlap(start, settings), $"START {start} runs into SETTINGS {settings}");
        foreach (var (name, r) in new[] { ("START", start), ("SETTINGS", settings) })
            Assert.True(r.X >= 0f && r.XMax <= width, $"{name} spans x {r.X:0} to {r.XMax:0} in a window {width} wide");
        // A picture, not text: it is never drawn larger than at 100 %.
        Assert.True(logo.Width <= 960f * MathF.Min(width / 1080f, height / 1920f) + 0.5f, $"the logo is {logo.Width:0} px wide");
    }

    [Fact]
    public void AtTheUsualTextSizeTheTitleIsLaidOutAsDesigned()
    {
        using var g = new GameHarness(1, new LaunchOptions()).Start();
        g.W.Screen.SetResolution(540, 960);
        Assert.True(g.StepUntil(() => g.LastMainState == "TitleWait", 600), g.Describe());
        g.Steps(5);
        Assert.Equal(new System.Numerics.Vector2(960f, 320f), Find(g, "Logo").SizeDelta);
        // START and SETTINGS side by side on the one row.
        Assert.Equal(Find(g, "StartButton").AnchoredPosition.Y, Find(g, "SettingsButton").AnchoredPosition.Y);
        Assert.True(Find(g, "StartButton").AnchoredPosition.X > Find(g, "SettingsButton").AnchoredPosition.X);
    }

    private static RectTransform Find(GameHarness g, string name)
    {
        var all = new List<RectTransform>();
        g.W.FindAll(all);
        // Single throws on no match and on two, so a missing button or a doubled active name fails
        // the test here.
        return all.Single(r => r.Node.Name == name && r.Node.ActiveInHierarchy);
    }
}
