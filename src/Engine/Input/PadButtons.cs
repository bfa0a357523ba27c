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
}
