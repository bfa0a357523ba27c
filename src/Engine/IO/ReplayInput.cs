namespace Strut.Engine;

/// <summary>Between the world's input and screen and a replay frame: what a frame saw, and feeding it back.</summary>
public static class ReplayInput
{
    /// <summary>The frame just stepped: its time step and the input snapshot it sampled (the screen it measured included).</summary>
    public static void Capture(World world, ref ReplayFrame f)
    {
        ref readonly var s = ref world.Input.Current;
        f.Dt = world.Time.UnscaledDeltaTime;
        f.PointerHeld = s.PointerHeld;
        f.PointerPressed = s.PointerPressed;
        f.PointerReleased = s.PointerReleased;
        f.PointerPosition = s.PointerPosition;
        f.KeysDown = s.KeysDown;
        f.KeysPressed = s.KeysPressed;
        f.PadPresent = s.PadPresent;
        f.PadAxisX = s.PadAxisX;
        f.PadDown = (uint)s.PadDown;
        f.PadPressed = (uint)s.PadPressed;
        f.Focused = s.Focused;
        f.Minimized = s.Minimized;
        f.ScreenWidth = world.Screen.Width;
        f.ScreenHeight = world.Screen.Height;
        f.Dpi = world.Screen.Dpi;
    }

    /// <summary>Feeds a recorded frame so the next step samples exactly what the recorded one did.</summary>
    public static void Apply(World world, in ReplayFrame f)
    {
        var screen = world.Screen;
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0 && (f.ScreenWidth != screen.Width || f.ScreenHeight != screen.Height))
            screen.Orientation = f.ScreenWidth > f.ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        var snapshot = new InputSnapshot
        {
            PointerHeld = f.PointerHeld,
            PointerPressed = f.PointerPressed,
            PointerReleased = f.PointerReleased,
            PointerPosition = f.PointerPosition,
            KeysDown = f.KeysDown,
            KeysPressed = f.KeysPressed,
            PadPresent = f.PadPresent,
            PadAxisX = f.PadAxisX,
            PadDown = (PadButtons)f.PadDown,
            PadPressed = (PadButtons)f.PadPressed,
            Focused = f.Focused,
            Minimized = f.Minimized,
            ScreenWidth = f.ScreenWidth,
            ScreenHeight = f.ScreenHeight,
            Dpi = f.Dpi,
        };
        // The whole frame as recorded (the screen's size and density with it); live input is ignored.
        world.Input.FeedSnapshot(snapshot);
        if (f.Chars != null)
            foreach (char c in f.Chars) world.Input.FeedChar(c);
    }
}
