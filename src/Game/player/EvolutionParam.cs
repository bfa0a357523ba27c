// STUB: owned by coursep; replaced at merge.
public sealed class EvolutionParam
{
    /// <summary>
    /// A new instance holds the starting look: all three parts at First, FeelBlue motion and the
    /// Dirty effect. Player.Initialize stores one as its step data.
    /// </summary>
    public sealed class StepData
    {
        public EvoType m_shirtsEvoType = EvoType.First;
        public EvoType m_skirtEvoType = EvoType.First;
        public EvoType m_heelsEvoType = EvoType.First;
        public MotionType m_motionType = MotionType.FeelBlue;
        public EffectType m_effectType = EffectType.Dirty;
    }

    public bool IsStageClearStep(EvoType shirtsEvoType, EvoType skirtEvoType, EvoType heelsEvoType) => false;
}
