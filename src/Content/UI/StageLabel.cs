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
