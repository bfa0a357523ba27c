using System.Text.Json.Serialization;
using Strut.Engine;

/// <summary>
/// The evolution step table: which motion set and model effect each combination of shirts and
/// skirt grades gives, and the clear step that wins a stage.
/// </summary>
public sealed class EvolutionParam
{
    /// <summary>One combination of grades with its motion and effect. Heels are kept for the designers only.</summary>
    public sealed class StepData
    {
        [Designer, JsonConverter(typeof(JsonStringEnumConverter<EvoType>))] public EvoType m_shirtsEvoType = EvoType.First;
        [Designer, JsonConverter(typeof(JsonStringEnumConverter<EvoType>))] public EvoType m_skirtEvoType = EvoType.First;
        // Not compared: every step stands for all three heels grades.
        [Designer, JsonConverter(typeof(JsonStringEnumConverter<EvoType>))] public EvoType m_heelsEvoType = EvoType.First;
        [Designer, JsonConverter(typeof(JsonStringEnumConverter<MotionType>))] public MotionType m_motionType = MotionType.FeelBlue;
        [Designer, JsonConverter(typeof(JsonStringEnumConverter<EffectType>))] public EffectType m_effectType = EffectType.Dirty;

        public bool IsCompareData(EvoType shirtsEvoType, EvoType skirtEvoType, EvoType heelsEvoType)
        {
            if (shirtsEvoType != m_shirtsEvoType) return false;
            return skirtEvoType == m_skirtEvoType;
        }
    }

    [Designer] internal StepData?[] m_stepDatas = new StepData?[8];
    [Designer] internal StepData m_clearStepData = new();

    /// <summary>The step for a combination: the clear step first, then the list in order. Leaves stateData alone when none matches.</summary>
    public bool TryGetStepData(ref StepData stateData, EvoType shirtsEvoType, EvoType skirtEvoType, EvoType heelsEvoType)
    {
        if (m_clearStepData != null && m_clearStepData.IsCompareData(shirtsEvoType, skirtEvoType, heelsEvoType))
        {
            stateData = m_clearStepData;
            return true;
        }
        var steps = m_stepDatas;
        if (steps == null) return false;
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step != null && step.IsCompareData(shirtsEvoType, skirtEvoType, heelsEvoType))
            {
                stateData = step;
                return true;
            }
        }
        return false;
    }

    public bool IsStageClearStep(EvoType shirtsEvoType, EvoType skirtEvoType, EvoType heelsEvoType)
        => m_clearStepData != null && m_clearStepData.IsCompareData(shirtsEvoType, skirtEvoType, heelsEvoType);
}
