namespace Strut.Engine;

/// <summary>What one frame of a play was given: its time step and the input the game saw.</summary>
public struct ReplayFrame
{
    public float Dt;
    /// <summary>The frame's input snapshot, the screen's size and density included.</summary>
    public InputSnapshot Input;
    /// <summary>Characters typed before the frame (read back only; the writer takes them apart).</summary>
    public string? Chars;
}
