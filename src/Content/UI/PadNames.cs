/*
 * Turns pad button flags into prompt text: a lone button is matched directly, and a combination is
 * split into single bits that each go back through the same lookup.
 */
using Strut.Engine;

namespace Strut.Content;

/// <summary>Pad buttons as the prompts show them: the face buttons by the A/B/X/Y layout's letters.</summary>
public static class PadNames
{
    /// <summary>
    /// Each single flag needs its own arm, since the fallback hands single bits back here.
    /// </summary>
    public static string Of(PadButtons button) => button switch
    {
        PadButtons.South => "A",
        PadButtons.East => "B",
        PadButtons.West => "X",
        PadButtons.North => "Y",
        PadButtons.Start => "START",
        PadButtons.Back => "BACK",
        PadButtons.Guide => "GUIDE",
        PadButtons.DpadLeft => "D-PAD LEFT",
        PadButtons.DpadRight => "D-PAD RIGHT",
        PadButtons.DpadUp => "D-PAD UP",
        PadButtons.DpadDown => "D-PAD DOWN",
        PadButtons.LeftShoulder => "LB",
        PadButtons.RightShoulder => "RB",
        PadButtons.LeftTrigger => "LT",
        PadButtons.RightTrigger => "RT",
        PadButtons.LeftThumb => "L3",
        PadButtons.RightThumb => "R3",
        PadButtons.None => "-",
        _ => Several(button),
    };

    private static string Several(PadButtons buttons)
    {
        var names = new List<string>();
        // The set bit shifts out of the uint after 32 passes, leaving 0 and ending the loop; names
        // come lowest bit first.
        for (uint bit = 1; bit != 0; bit <<= 1)
            if (((uint)buttons & bit) != 0) names.Add(Of((PadButtons)bit));
        return string.Join(", ", names);
    }
}
