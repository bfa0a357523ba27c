// STUB: owned by coursep; replaced at merge.
public sealed class StageParam
{
    private StageWidth m_stageWidth;
    public StageWidth StageWidth => m_stageWidth;
    public void SetStageWidth(float width) => m_stageWidth = new StageWidth(width);
}
