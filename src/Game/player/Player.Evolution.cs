// STUB: owned by coursep; replaced at merge.
using Strut.Engine;

public partial class Player
{
    private Node? m_beltNode;
    private bool m_isAllDress;
    private EvolutionParam.StepData m_evoStepData = new();

    public float GetEvoLevel(CostumeParts part) => 0f;
    private void ClearEvoLevels() { }
    private void ClearCurrentCostumeNodes() { }
    private void SetActiveAllCostumeParts(bool isActive) { }
    private void SetModelEffect(EffectType effectType) { }
    private void SetBodyMaterials(bool isDirty) { }
    private void SetDressScaling(EvoType evoType) { }
    private void SetDressPantsMaterial(EvoType evoType) { }
    private void SetDressAnimatorLayerWeight(EvoType evoType) { }
    private void SetEvoLevelAndChangeCostume(CostumeParts part, float level) { }
}
