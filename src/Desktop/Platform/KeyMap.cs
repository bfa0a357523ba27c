using Raylib_cs;
using Strut.Engine;

namespace Strut.Desktop.Platform;

/// <summary>The keys the game reads and the raylib keys that feed them (two raylib keys may feed one).</summary>
public static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.R, KeyboardKey.R),
        (Key.D, KeyboardKey.D),
        (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2),
        (Key.A, KeyboardKey.A),
        (Key.W, KeyboardKey.W),
        (Key.S, KeyboardKey.S),
        (Key.P, KeyboardKey.P),
        (Key.M, KeyboardKey.M),
        (Key.Minus, KeyboardKey.Minus),
        (Key.Minus, KeyboardKey.KpSubtract),
        (Key.Equal, KeyboardKey.Equal),
        (Key.Equal, KeyboardKey.KpAdd),
        (Key.F11, KeyboardKey.F11),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
    };

    /// <summary>The game's key for a raylib key, or None.</summary>
    public static Key Find(int raylibKey)
    {
        for (int i = 0; i < Keys.Length; i++) if ((int)Keys[i].raylib == raylibKey) return Keys[i].key;
        return Key.None;
    }

    /// <summary>The first pad's buttons the game reads and the raylib buttons behind them.</summary>
    public static readonly (PadButtons button, GamepadButton raylib)[] PadMap =
    {
        (PadButtons.South, GamepadButton.RightFaceDown),
        (PadButtons.East, GamepadButton.RightFaceRight),
        (PadButtons.Start, GamepadButton.MiddleRight),
        (PadButtons.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButtons.DpadRight, GamepadButton.LeftFaceRight),
        (PadButtons.DpadUp, GamepadButton.LeftFaceUp),
        (PadButtons.DpadDown, GamepadButton.LeftFaceDown),
        (PadButtons.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButtons.RightShoulder, GamepadButton.RightTrigger1),
    };
}
