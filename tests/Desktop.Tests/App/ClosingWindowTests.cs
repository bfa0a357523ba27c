namespace Strut.Desktop.Tests.App;

/// <summary>The ways a window run ends from outside: the close button, signals, the X server going away.</summary>
public class ClosingWindowTests
{
    [SkippableTheory]
    [InlineData("title")]
    [InlineData("playing")]
    public void TheWindowsCloseButtonEndsTheGameWithExitZero(string when)
    {
        XSession.Require();
        using var x = new XSession();
        var game = x.StartGame("--trace", x.TracePath, "--autoplay");
        var window = x.WaitForWindow();
        x.WaitForTrace(when == "title" ? "\"TitleWait\"" : "\"Game\"", 60);

        WindowManagerClose.Request(x.Display, window);

        Assert.True(game.WaitForExit(15_000), "the game ran on after the close request");
        Assert.Equal(0, game.ExitCode);
    }
}
