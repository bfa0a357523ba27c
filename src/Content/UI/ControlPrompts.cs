using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The title's steering hint and its START label, in the words of the device last used: the
/// mouse and the keys ("DRAG TO STEER / OR USE ARROW KEYS", or the player's own steer keys by
/// name) or the pad ("STICK TO STEER", the A button on START). Changed only when the device or
/// the key map changes.
/// </summary>
[RunsWhilePaused]
public sealed class ControlPrompts : Component
{
    public const string START = "START";
    public const string POINTER_HINT = "DRAG TO STEER\nOR USE ARROW KEYS";
    public const string PAD_HINT = "STICK TO STEER";

    [Designer] internal Text? m_hint;
    [Designer] internal Text? m_startLabel;
    private InputDevice.Kind m_shown = (InputDevice.Kind)(-1);
    private bool m_dirty = true;

    protected override void OnCreate()
    {
        World.Settings.Changed.Subscribe(_ => m_dirty = true);
    }

    protected override void OnUpdate()
    {
        var device = InputDevice.LastUsed(World);
        if (device == m_shown && !m_dirty) return;
        m_shown = device;
        m_dirty = false;
        if (m_hint != null) m_hint.Value = HintFor(device, World.Settings);
        if (m_startLabel != null) m_startLabel.Value = device == InputDevice.Kind.Pad ? "(" + PadNames.Of(World.Settings.PadOf(GameAction.Confirm) & ~(World.Settings.PadOf(GameAction.Confirm) - 1)) + ") " + START : START;
    }

    /// <summary>The hint for a device and a key map.</summary>
    public static string HintFor(InputDevice.Kind device, GameSettings settings)
    {
        if (device == InputDevice.Kind.Pad) return PAD_HINT;
        var left = settings.KeysOf(GameAction.SteerLeft);
        var right = settings.KeysOf(GameAction.SteerRight);
        if (left.Length > 0 && right.Length > 0 && left[0] == Key.Left && right[0] == Key.Right) return POINTER_HINT;
        return "DRAG TO STEER\nOR USE " + (left.Length > 0 ? left[0].ToString().ToUpperInvariant() : "-") + " AND " + (right.Length > 0 ? right[0].ToString().ToUpperInvariant() : "-");
    }
}
