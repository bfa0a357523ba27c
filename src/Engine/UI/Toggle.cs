namespace Strut.Engine;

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
