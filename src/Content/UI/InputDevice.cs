using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Which device the player used last (the mouse, the keys or the pad), so prompts can name the
/// controls in hand. A press, a click or a stick past its dead zone counts; the first one made
/// registers itself and survives scene loads.
/// </summary>
[RunsWhilePaused]
public sealed class InputDevice : Component
{
    public enum Kind { Mouse, Keys, Pad }

    /// <summary>Raised with the new kind when it changes.</summary>
    public readonly CallbackList<Kind> Changed = new();

    public Kind Current { get; private set; } = Kind.Mouse;

    /// <summary>The device last used in this world (the mouse before any input).</summary>
    public static Kind LastUsed(World world) => world.TryGetSingleton<InputDevice>(out var d) && d.Node.IsAlive() ? d.Current : Kind.Mouse;

    public static InputDevice? Of(World world) => world.TryGetSingleton<InputDevice>(out var d) && d.Node.IsAlive() ? d : null;

    protected override void OnCreate()
    {
        if (World.TryGetSingleton<InputDevice>(out var registered) && registered != this && registered.Node.IsAlive())
        {
            World.Destroy(Node);
            return;
        }
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
    }

    protected override void OnUpdate()
    {
        ref readonly var s = ref World.Input.Current;
        var next = Current;
        if (s.PadPressed != PadButtons.None || (s.PadPresent && MathF.Abs(s.PadAxisX) > World.Settings.DeadZone)) next = Kind.Pad;
        else if (!s.KeysPressed.IsEmpty) next = Kind.Keys;
        else if (s.PointerPressed) next = Kind.Mouse;
        if (next == Current) return;
        Current = next;
        Changed.Invoke(next);
    }
}
