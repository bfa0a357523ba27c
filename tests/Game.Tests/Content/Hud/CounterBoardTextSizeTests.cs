using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Hud;

/// <summary>The counter over her head follows the player's text size like every other label.</summary>
public class CounterBoardTextSizeTests
{
    private static PixelRect BoardWhileShown(int textSize)
    {
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }).Start();
        g.W.Screen.SetResolution(540, 960);
        g.W.Settings.UiScale = textSize;
        Assert.True(g.StepUntil(() => g.W.FindFirst<CounterBoard>() is { Alpha: >= 1f }, 900), g.Describe());
        var board = g.W.FindFirst<CounterBoard>()!;
        return board.Node.GetComponent<RectTransform>()!.ScreenRect;
    }

    [Theory]
    [InlineData(75)]
    [InlineData(150)]
    [InlineData(200)]
    public void TheBoardAndItsDigitsScaleWithTheTextSize(int textSize)
    {
        var usual = BoardWhileShown(100);
        var scaled = BoardWhileShown(textSize);
        float k = textSize / 100f;
        Assert.InRange(scaled.Height / usual.Height, k * 0.98f, k * 1.02f);
        Assert.InRange(scaled.Width / usual.Width, k * 0.98f, k * 1.02f);
        // It still sits over her head: the middle stays where it was.
        Assert.InRange(scaled.X + scaled.Width / 2f - (usual.X + usual.Width / 2f), -2f, 2f);
    }
}
