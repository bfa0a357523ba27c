namespace Strut.Engine;

/// <summary>A push button: <see cref="OnClick"/> is raised when a press and its release land on it.</summary>
public sealed class Button : Selectable
{
    /// <summary>The screen's main button: Enter, Space and the pad's bottom face button press it as a click would.</summary>
    [Designer] public bool IsDefault;

    public readonly CallbackList OnClick = new();

    /// <summary>Raises the click as a tap would (does nothing when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void OnPointerClick() => Press();
}
