using Strut.Engine;

/// <summary>
/// The course's lateral dimensions, shared by the stage builder (which writes the lane at every
/// build), the girl's sideways clamp and the dropped-money clamp.
/// </summary>
public sealed class StageParam
{
    [Designer] internal float m_moneyOffsetWidth = 0.5f;
    [Designer] internal float m_thornsOffsetWidth = 0.5f;
    internal StageWidth m_stageWidth;

    /// <summary>Inset from each lane edge that bounds dropped money.</summary>
    public float MoneyOffsetWidth => m_moneyOffsetWidth;
    /// <summary>Inset from each lane edge for placing money pickups and thorns.</summary>
    public float ThornsOffsetWidth => m_thornsOffsetWidth;
    public StageWidth StageWidth => m_stageWidth;

    public void SetStageWidth(float width) => m_stageWidth = new StageWidth(width);
}
