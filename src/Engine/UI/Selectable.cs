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

/// <summary>An on/off switch. Setting <see cref="IsOn"/> to a new value raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    [Designer] private bool m_isOn;
    /// <summary>Shown while on (a check mark), hidden while off.</summary>
    [Designer] public Graphic? Graphic;

    public readonly CallbackList<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => m_isOn;
        set
        {
            if (m_isOn == value) return;
            m_isOn = value;
            RefreshGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        m_isOn = value;
        RefreshGraphic();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        RefreshGraphic();
    }

    protected internal override void OnPointerClick()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void RefreshGraphic()
    {
        if (Graphic != null) Graphic.Enabled = m_isOn;
    }
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the
/// slider's rectangle (left to right). The value is always clamped (and rounded to whole numbers
/// when asked); setting it to a new value raises <see cref="OnValueChanged"/>. Changing the
/// range re-clamps the value without raising the event.
/// </summary>
public sealed class Slider : Selectable
{
    [Designer] private float m_minValue;
    [Designer] private float m_maxValue = 1f;
    [Designer] private bool m_wholeNumbers;
    [Designer] private float m_value;
    /// <summary>Stretched from the left to the value's place.</summary>
    [Designer] public RectTransform? FillRect;
    /// <summary>Moved to the value's place.</summary>
    [Designer] public RectTransform? HandleRect;

    public readonly CallbackList<float> OnValueChanged = new();

    public float MinValue { get => m_minValue; set { m_minValue = value; Reclamp(); } }
    public float MaxValue { get => m_maxValue; set { m_maxValue = value; Reclamp(); } }
    public bool WholeNumbers { get => m_wholeNumbers; set { m_wholeNumbers = value; Reclamp(); } }

    public float Value
    {
        get => m_value;
        set
        {
            float v = Sanitize(value);
            if (v == m_value) return;
            m_value = v;
            RefreshVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        m_value = Sanitize(value);
        RefreshVisuals();
    }

    /// <summary>The value's place between the ends, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => m_maxValue == m_minValue ? 0f : MathEx.Clamp01((m_value - m_minValue) / (m_maxValue - m_minValue));
        set => Value = MathEx.LerpUnclamped(m_minValue, m_maxValue, MathEx.Clamp01(value));
    }

    private float Sanitize(float v)
    {
        if (float.IsNaN(v)) v = m_minValue;
        float lo = MathF.Min(m_minValue, m_maxValue), hi = MathF.Max(m_minValue, m_maxValue);
        v = MathEx.Clamp(v, lo, hi);
        if (m_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Reclamp()
    {
        m_value = Sanitize(m_value);
        RefreshVisuals();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Reclamp();
    }

    private void RefreshVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1f);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0f);
            HandleRect.AnchorMax = new Vector2(t, 1f);
        }
    }

    protected internal override void OnPointerDown(Vector2 pixel) => DragTo(pixel);
    protected internal override void OnDrag(Vector2 pixel) => DragTo(pixel);

    private void DragTo(Vector2 pixel)
    {
        if (!IsInteractable()) return;
        var rt = Node.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (pixel.X - r.X) / r.Width;
    }
}
