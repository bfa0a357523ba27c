// STUB: owned by services; replaced at merge.
using Common.Singleton;
using Strut.Engine;

public sealed class GameParam : SingletonComponent<GameParam>
{
    [Designer] internal int m_startStage = 1;
    private int m_currentStage = 1;
    [Designer] internal int m_stageMax;

    public int CurrentStage => m_currentStage;
    public int StageMax { get => m_stageMax; set => m_stageMax = value; }
    public void ForceStage(int id) => m_currentStage = id;

    public int NextStage()
    {
        int next = m_currentStage + 1;
        // Wraps to stage 1 after the last: with m_stageMax 10, stage 9 leads to 10 and stage 10 to
        // 1.
        if (m_stageMax < next) next = 1;
        m_currentStage = next;
        return next;
    }

    protected override void OnCreate()
    {
        // The base call registers this component as the singleton and applies m_IsDontDestory; an
        // override without it would skip both.
        base.OnCreate();
        m_currentStage = m_startStage;
    }
}
