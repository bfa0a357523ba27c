namespace Strut.Engine;

/// <summary>Between the world's input and screen and a replay frame: what a frame saw, and feeding it back.</summary>
public static class ReplayInput
{
    /// <summary>The step just run: the input snapshot it sampled (the screen it measured included).</summary>
    public static void Capture(World world, ref ReplayFrame f)
    {
        f.Input = world.Input.Current;
        f.Input.ScreenWidth = world.Screen.Width;
        f.Input.ScreenHeight = world.Screen.Height;
        f.Input.Dpi = world.Screen.Dpi;
    }

    /// <summary>Feeds a recorded frame so the next step samples exactly what the recorded one did.</summary>
    public static void Apply(World world, in ReplayFrame f)
    {
        var screen = world.Screen;
        if (f.Input.ScreenWidth > 0 && f.Input.ScreenHeight > 0 && (f.Input.ScreenWidth != screen.Width || f.Input.ScreenHeight != screen.Height))
            screen.Orientation = f.Input.ScreenWidth > f.Input.ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        // The whole frame as recorded (the screen's size and density with it); live input is ignored.
        world.Input.FeedSnapshot(f.Input);
        if (f.Chars != null)
            foreach (char c in f.Chars) world.Input.FeedChar(c);
    }
}
