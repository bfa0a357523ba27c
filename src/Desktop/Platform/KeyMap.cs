using Raylib_cs;
using Strut.Engine;

namespace Strut.Desktop.Platform;

/// <summary>The raylib key behind each of the game's keys (the same names), and the pad buttons likewise.</summary>
public static class KeyMap
{
    /// <summary>Every game key with its raylib key, in the game's order.</summary>
    public static readonly (Key key, KeyboardKey raylib)[] Keys = Build();

    private static readonly Key[] s_byRaylib = Index();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            if (!Enum.TryParse<KeyboardKey>(key.ToString(), out var raylib))
                throw new InvalidOperationException($"raylib has no key named {key}");
            list.Add((key, raylib));
        }
        return list.ToArray();
    }

    private static Key[] Index()
    {
        int max = 0;
        foreach (var (_, raylib) in Keys) max = Math.Max(max, (int)raylib);
        var index = new Key[max + 1];
        foreach (var (key, raylib) in Keys) index[(int)raylib] = key;
        return index;
    }

    /// <summary>The game's key for a raylib key, or None.</summary>
    public static Key Find(int raylibKey)
        => raylibKey > 0 && raylibKey < s_byRaylib.Length ? s_byRaylib[raylibKey] : Key.None;

    /// <summary>The first pad's buttons the game reads and the raylib buttons behind them.</summary>
    public static readonly (PadButtons button, GamepadButton raylib)[] PadMap =
    {
        (PadButtons.South, GamepadButton.RightFaceDown),
        (PadButtons.East, GamepadButton.RightFaceRight),
        (PadButtons.West, GamepadButton.RightFaceLeft),
        (PadButtons.North, GamepadButton.RightFaceUp),
        (PadButtons.Start, GamepadButton.MiddleRight),
        (PadButtons.Back, GamepadButton.MiddleLeft),
        (PadButtons.Guide, GamepadButton.Middle),
        (PadButtons.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButtons.DpadRight, GamepadButton.LeftFaceRight),
        (PadButtons.DpadUp, GamepadButton.LeftFaceUp),
        (PadButtons.DpadDown, GamepadButton.LeftFaceDown),
        (PadButtons.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButtons.RightShoulder, GamepadButton.RightTrigger1),
        (PadButtons.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButtons.RightTrigger, GamepadButton.RightTrigger2),
        (PadButtons.LeftThumb, GamepadButton.LeftThumb),
        (PadButtons.RightThumb, GamepadButton.RightThumb),
    };
}
