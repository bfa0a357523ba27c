namespace Strut.Engine;

/// <summary>Between the world's input and screen and a replay frame: what a frame saw, and feeding it back.</summary>
public static class ReplayInput
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    /// <summary>The frame just stepped: its time step, the input it sampled and the screen it measured.</summary>
    public static void Capture(World world, ref ReplayFrame f)
    {
        var input = world.Input;
        f.Dt = world.Time.UnscaledDeltaTime;
        f.PointerHeld = input.PointerHeld;
        f.PointerPressed = input.PointerPressed;
        f.PointerReleased = input.PointerReleased;
        f.PointerPosition = input.PointerPosition;
        ulong down = 0, pressed = 0;
        for (int i = 0; i < s_keys.Length; i++)
        {
            var k = s_keys[i];
            if (k == Key.None) continue;
            if (input.GetKey(k)) down |= 1UL << (int)k;
            if (input.GetKeyDown(k)) pressed |= 1UL << (int)k;
        }
        f.KeysDown = down;
        f.KeysPressed = pressed;
        f.Focused = true;
        f.ScreenWidth = world.Screen.Width;
        f.ScreenHeight = world.Screen.Height;
        f.Dpi = world.Screen.Dpi;
    }

    /// <summary>Feeds a recorded frame so the next step samples exactly what the recorded one did.</summary>
    public static void Apply(World world, in ReplayFrame f)
    {
        var screen = world.Screen;
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0 && (f.ScreenWidth != screen.Width || f.ScreenHeight != screen.Height))
        {
            screen.SetResolution(f.ScreenWidth, f.ScreenHeight);
            screen.Orientation = f.ScreenWidth > f.ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        }
        if (f.Dpi > 0f) screen.Dpi = f.Dpi;
        var input = world.Input;
        // The sampled press and release follow from held against the frame before, as they did when recorded.
        input.FeedPointer(f.PointerHeld, f.PointerPosition);
        for (int i = 0; i < s_keys.Length; i++)
        {
            var k = s_keys[i];
            if (k != Key.None) input.FeedKey(k, (f.KeysDown & (1UL << (int)k)) != 0);
        }
        if (f.Chars != null)
            foreach (char c in f.Chars) input.FeedChar(c);
    }
}
