namespace Strut.Engine;

/// <summary>Gamepad buttons as bits (first pad present; face buttons by position).</summary>
[Flags]
public enum PadButtons : uint
{
    None = 0,
    /// <summary>A on one layout, Cross on another: the bottom face button.</summary>
    South = 1 << 0,
    East = 1 << 1,
    Start = 1 << 2,
    DpadLeft = 1 << 3,
    DpadRight = 1 << 4,
    DpadUp = 1 << 5,
    DpadDown = 1 << 6,
    LeftShoulder = 1 << 7,
    RightShoulder = 1 << 8,
    West = 1 << 9,
    North = 1 << 10,
    LeftTrigger = 1 << 11,
    RightTrigger = 1 << 12,
    /// <summary>Back on one layout, View or Select on others: the left middle button.</summary>
    Back = 1 << 13,
    Guide = 1 << 14,
    LeftThumb = 1 << 15,
    RightThumb = 1 << 16,
}
