namespace Strut.Engine;

/// <summary>
/// One record of a play: a drawn frame's real time and the input its first step saw, a drawn
/// frame that ran no step (its time only), or a further step of the frame before (its input only).
/// </summary>
public struct ReplayFrame
{
    /// <summary>What a record stands for.</summary>
    public enum RecordKind : byte
    {
        /// <summary>A drawn frame and its first step.</summary>
        Frame,
        /// <summary>A drawn frame whose time owed no step.</summary>
        IdleFrame,
        /// <summary>Another step of the drawn frame before.</summary>
        NextStep,
    }

    public RecordKind Kind;
    /// <summary>The drawn frame's real time (seconds), as handed to the step clock.</summary>
    public float Dt;
    /// <summary>The step's input snapshot, the screen's size and density included.</summary>
    public InputSnapshot Input;
    /// <summary>Characters typed before the step (read back only; the writer takes them apart).</summary>
    public string? Chars;
}
