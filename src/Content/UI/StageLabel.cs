using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The stage number at the top of the screen while playing. Set it with <see cref="SetStage"/>,
/// or give it a <see cref="Source"/> to follow; the text is rebuilt only when the number changes.
/// </summary>
public sealed class StageLabel : Component
{
    public const string PREFIX = "STAGE ";

    [Designer] internal Text? m_text;
    [Designer] internal CanvasGroup? m_group;
    private int m_stage = int.MinValue;

    /// <summary>Read every frame when set (for example the current stage of the progression).</summary>
    public Func<int>? Source;

    public int Stage => m_stage;

    public Text? Label => m_text;

    public void SetStage(int stage)
    {
        if (stage == m_stage) return;
        m_stage = stage;
        if (m_text != null) m_text.Value = PREFIX + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows or hides the label (by its group's alpha).</summary>
    public void SetVisible(bool visible)
    {
        if (m_group != null) m_group.Alpha = visible ? 1f : 0f;
    }

    protected override void OnUpdate()
    {
        if (Source != null) SetStage(Source());
    }
}

/// <summary>A gentle breathing scale that invites a tap; uses unscaled time so it also runs while paused.</summary>
public sealed class UiPulse : Component
{
    [Designer] public float Amplitude = 0.05f;
    [Designer] public float Period = 1.2f;
    private float m_phase;

    protected override void OnUpdate()
    {
        m_phase += Time.UnscaledDeltaTime;
        if (Period > 0f && m_phase > Period) m_phase -= Period;
        float s = 1f + Amplitude * MathF.Sin(m_phase / MathF.Max(Period, 1e-3f) * MathF.Tau);
        Node.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
