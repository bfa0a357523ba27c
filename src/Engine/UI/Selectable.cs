using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, sliders, input fields). The UI
/// system sends a press to the control at or above the graphic under the pointer, drags to it
/// while held, and a click when the release lands on the same control. A control that is not
/// interactable (itself or through a canvas group) swallows the pointer without reacting.
/// </summary>
public abstract class Selectable : Component
{
    [Designer] public bool Interactable = true;
    /// <summary>The graphic tinted by the control's state (usually its background image).</summary>
    [Designer] public Graphic? TargetGraphic;
    [Designer] public Color NormalTint = Color.White;
    [Designer] public Color PressedTint = new(0.82f, 0.82f, 0.86f, 1f);
    [Designer] public Color DisabledTint = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>True between a press on this control and the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself, active, and under no canvas group that is not interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (Node? n = Node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return true;
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    protected internal override void OnLateUpdate()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    protected internal override void OnDisabled() => IsPressed = false;

    protected internal virtual void OnPointerDown(Vector2 pixel) { }
    protected internal virtual void OnDrag(Vector2 pixel) { }
    protected internal virtual void OnPointerUp(Vector2 pixel) { }
    protected internal virtual void OnPointerClick() { }
}
