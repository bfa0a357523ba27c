using Raylib_cs;
using Strut.Engine;

namespace Strut.Desktop.Platform;

/// <summary>The keys the game reads and the raylib keys that feed them.</summary>
public static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.R, KeyboardKey.R),
        (Key.D, KeyboardKey.D),
        (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2),
    };
}
