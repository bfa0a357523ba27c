using Common.Singleton;
using Strut.Engine;

/// <summary>
/// The stage being played and the stage progression: stages count from 1, and the stage after
/// the last one is 1 again. The current stage is not saved; every launch starts at the start stage.
/// </summary>
public sealed class GameParam : SingletonComponent<GameParam>
{
    [Designer] internal int m_startStage = 1;
    private int m_currentStage = 1;
    [Designer] internal int m_stageMax;
    [Designer] internal bool m_isStageRandom;

    public int CurrentStage => m_currentStage;

    /// <summary>The last stage; the scene sets it and the stage table replaces it once loaded.</summary>
    public int StageMax
    {
        get => m_stageMax;
        set => m_stageMax = value;
    }

    /// <summary>Kept for the designers; no stage choice depends on it.</summary>
    public bool IsStageRandom
    {
        get => m_isStageRandom;
        set => m_isStageRandom = value;
    }

    /// <summary>Jumps to a stage, unchecked (the next <see cref="NextStage"/> wraps an out-of-range one to 1).</summary>
    public void ForceStage(int id) => m_currentStage = id;

    /// <summary>Advances to the following stage, wrapping after the last one to 1; returns the new stage.</summary>
    public int NextStage()
    {
        int next = m_currentStage + 1;
        if (m_stageMax < next) next = 1;
        m_currentStage = next;
        return next;
    }

    /// <summary>True on the last stage of the progression.</summary>
    public bool IsReachingProgressStageMax() => m_currentStage == m_stageMax;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_currentStage = m_startStage;
    }
}
