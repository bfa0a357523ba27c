using System.Numerics;

namespace Strut.Engine;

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
