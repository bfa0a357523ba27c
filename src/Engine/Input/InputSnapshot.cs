using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Everything the game reads of the input in one frame: the pointer, the keys, the first gamepad,
/// the window's focus and the screen it measures against. <see cref="InputPort.Current"/> is the
/// frame's snapshot; feeding a recorded one back with <see cref="InputPort.FeedSnapshot"/> makes the
/// next frame read exactly the same. Pressed and released are latched: anything that went down (or
/// up) since the previous frame shows in the next one, even when it was let go in between.
/// </summary>
public struct InputSnapshot
{
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>Pixels, origin at the bottom-left of the window.</summary>
    public Vector2 PointerPosition;
    /// <summary>The keys held at the frame.</summary>
    public KeySet KeysDown;
    /// <summary>The keys that went down since the previous frame (also when released again).</summary>
    public KeySet KeysPressed;
    public bool PadPresent;
    /// <summary>The left stick's raw x, -1 (left) to 1 (right), before any dead zone.</summary>
    public float PadAxisX;
    public PadButtons PadDown;
    public PadButtons PadPressed;
    /// <summary>The window has the keyboard focus (always true headless).</summary>
    public bool Focused;
    public bool Minimized;
    /// <summary>The host saw the game stand still for a while before this step (the process stopped, the machine slept).</summary>
    public bool Stalled;
    public int ScreenWidth;
    public int ScreenHeight;
    public float Dpi;

    public readonly bool IsKeyDown(Key key) => KeysDown.Has(key);
    public readonly bool IsKeyPressed(Key key) => KeysPressed.Has(key);
}
