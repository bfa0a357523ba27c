/*
 * Raises each costume part's level with spent money and keeps her clothes, model effect, hair and
 * gate speed in line with the result. The front area of a gate spends the front-most carried
 * money, whose gauge value goes through AddEvoLevelAndChangeCostume into
 * SetEvoLevelAndChangeCostume. That method stores the level, refreshes m_isAllDress and
 * m_evoStepData, and only then calls ChangeCostume, which reads both. The back area of a gate acts
 * once nothing is carried: it picks the walking speed from the current step and returns the camera
 * to normal. The carried chain is shared with the money code, so spending settles it first and
 * lays it out again afterwards.
 */
using System.Numerics;
using Strut.Engine;

/// <summary>
/// Costume evolution: each part has a level 0..6 raised by money spent at its gates; the level's
/// grade picks the costume node shown, and the shirts and skirt grades pick the evolution step
/// (motion set and model effect). Matching the clear step turns the hair to the dress colour.
/// </summary>
public partial class Player
{
    public const string ANIM_OVERRIDE_LAYER_NAME = "Override Layer";

    /// <summary>
    /// The three costume lists are indexed by the grade's integer value, so their order in the
    /// designer must follow EvoType. An empty slot is allowed and means that the grade shows no
    /// node.
    /// </summary>
    [Designer] internal Node?[] m_shirtsNodes = new Node?[3];
    [Designer] internal Node?[] m_skirtNodes = new Node?[3];
    [Designer] internal Node?[] m_heelsNodes = new Node?[3];
    [Designer] internal Node? m_topUnderwearNode;
    [Designer] internal Node? m_beltNode;
    [Designer] internal Node[] m_dressScalingTransforms = Array.Empty<Node>();
    [Designer] internal float m_dressScalingSize = 3.5f;
    [Designer] internal SkinnedMeshRenderer? m_bodySkinnedMeshRenderer;
    [Designer] internal int m_bodyPantsMaterialsIndex;
    [Designer] internal Material? m_bodyPantsMaterial;
    [Designer] internal Material? m_bodyPantsDressMaterial;
    [Designer] internal int[] m_bodyDirtyMaterialIndexes = { 0, 1, 2, 3, 10 };
    [Designer] internal Material? m_bodyDirtyMaterial;
    [Designer] internal Material? m_bodyMaterial;
    [Designer] internal Material? m_hairMaterial;
    [Designer] internal Color m_defaultHairColor = Color.Black;
    [Designer] internal Color m_dressHairColor = Color.White;
    [Designer] internal ParticleSystem? m_costumeChangeSmokeParticle;
    [Designer] internal ParticleSystem?[] m_costumeChangeParticles = new ParticleSystem?[3];
    [Designer] internal ParticleSystem? m_dirtyParticle;
    [Designer] internal ParticleSystem? m_sparkleParticle;
    [Designer] internal bool m_isEnableModelParitcle = true;
    [Designer] internal EvolutionParam m_evolutionParam = new();

    /// <summary>
    /// Indexed by the integer value of CostumeParts, like m_currentCostumeNodes; CostumeParts.MAX
    /// only gives the size and is no valid index.
    /// </summary>
    private readonly float[] m_evoLevels = new float[(int)CostumeParts.MAX];
    private readonly Node?[] m_currentCostumeNodes = new Node?[(int)CostumeParts.MAX];
    private bool m_isAllDress;
    /// <summary>
    /// After a match this refers to the step object inside m_evolutionParam itself, so writing to
    /// its fields would change the table.
    /// </summary>
    private EvolutionParam.StepData m_evoStepData = new();


    /// <summary>The evolution step in force (its motion set and effect).</summary>
    public EvolutionParam.StepData EvoStepData => m_evoStepData;
    /// <summary>True while shirts and skirt match the clear step.</summary>
    public bool IsAllDress => m_isAllDress;
    /// <summary>The costume node shown for a part, or null.</summary>
    public Node? GetCurrentCostumeNode(CostumeParts part) => m_currentCostumeNodes[(int)part];

    public float GetEvoLevel(CostumeParts part) => m_evoLevels[(int)part];

    /// <summary>
    /// Stores the level as given, with no clamping and no change to step or costume;
    /// SetEvoLevelAndChangeCostume does all of that.
    /// </summary>
    internal void SetEvoLevel(CostumeParts part, float level) => m_evoLevels[(int)part] = level;

    internal void SetEvoLevelAndChangeCostume(CostumeParts part, float level)
    {
        // Gauge value past either end is lost: a sum above EVO_LEVEL_MAX is stored as exactly
        // EVO_LEVEL_MAX, so a later negative change counts down from there.
        level = MathEx.Clamp(level, GameDefine.EVO_LEVEL_MIN, GameDefine.EVO_LEVEL_MAX);
        float previous = GetEvoLevel(part);
        SetEvoLevel(part, level);

        // Read back after the store above, so the part being changed takes part with its new level
        // and the other two with their current ones.
        var shirts = GameUtil.GetConvertEvoType(GetEvoLevel(CostumeParts.Shirts));
        var skirt = GameUtil.GetConvertEvoType(GetEvoLevel(CostumeParts.Skirt));
        var heels = GameUtil.GetConvertEvoType(GetEvoLevel(CostumeParts.Heels));
        m_isAllDress = m_evolutionParam.IsStageClearStep(shirts, skirt, heels);
        // When no step matches, the previous step stays in force, with its motion and effect. The
        // lookup tries the clear step first, so whenever m_isAllDress is true this yields the
        // clear step.
        m_evolutionParam.TryGetStepData(ref m_evoStepData, shirts, skirt, heels);

        var previousType = GameUtil.GetConvertEvoType(previous);
        var nextType = GameUtil.GetConvertEvoType(level);
        // Runs even when the grade is unchanged, which lets a first call at the lowest grade put
        // its costume on. Only the burst, sound and trace below depend on a real change of grade.
        ChangeCostume(part, nextType);
        if (previousType == nextType) return;

        // Levels set outside the run change the costume without burst or sound, though the trace
        // line is still written.
        if (IsGameStart)
        {
            PlayCostumeChangeParticle(nextType);
            SoundSE.Instance?.Play(GameDefine.SE_CHANGE_COSTUME);
        }
        if (World.Trace.Enabled)
        {
            World.Trace.Begin("grade_changed").Field("part", part).Field("grade", nextType).Write();
        }
    }

    internal void AddEvoLevelAndChangeCostume(CostumeParts part, float addLevel)
        => SetEvoLevelAndChangeCostume(part, GetEvoLevel(part) + addLevel);

    /// <summary>
    /// Swaps the node shown for one part, then reapplies effect and hair from m_evoStepData and
    /// m_isAllDress. It does not work those two out, so a direct call uses whatever the last level
    /// change left there.
    /// </summary>
    internal void ChangeCostume(CostumeParts part, EvoType evoType)
    {
        var previous = m_currentCostumeNodes[(int)part];
        Node? next;
        switch (part)
        {
            case CostumeParts.Shirts:
                next = Slot(m_shirtsNodes, evoType);
                // The underwear top stands in whenever the grade has no shirts node, and is hidden
                // as soon as one is shown.
                if (m_topUnderwearNode != null) m_topUnderwearNode.SetActive(next == null);
                if (m_beltNode != null) m_beltNode.SetActive(evoType == EvoType.Third);
                break;
            case CostumeParts.Skirt:
                next = Slot(m_skirtNodes, evoType);
                SetDressScaling(evoType);
                SetDressPantsMaterial(evoType);
                SetDressAnimatorLayerWeight(evoType);
                break;
            case CostumeParts.Heels:
                next = Slot(m_heelsNodes, evoType);
                break;
            default:
                next = null;
                break;
        }
        // Hiding comes before showing because both can be the same node when the grade has not
        // changed; the other way round, that node would end up hidden.
        previous?.SetActive(false);
        next?.SetActive(true);
        m_currentCostumeNodes[(int)part] = next;
        SetModelEffect(m_evoStepData.m_effectType);
        SetHairColor(m_isAllDress);
    }

    private static Node? Slot(Node?[]? nodes, EvoType evoType)
    {
        // The unsigned comparison rejects negative values as well as those past the end, so a
        // grade without a slot gives null instead of throwing.
        int i = (int)evoType;
        return nodes != null && (uint)i < (uint)nodes.Length ? nodes[i] : null;
    }

    // The change bursts first play at a gate mid-run; their buffers are made before the run.
    private void PrepareCostumeChangeParticles()
    {
        m_costumeChangeSmokeParticle?.Prepare();
        if (m_costumeChangeParticles == null) return;
        for (int i = 0; i < m_costumeChangeParticles.Length; i++) m_costumeChangeParticles[i]?.Prepare();
    }

    internal void PlayCostumeChangeParticle(EvoType evoType)
    {
        m_costumeChangeSmokeParticle?.Play();
        int i = (int)evoType;
        if (m_costumeChangeParticles != null && (uint)i < (uint)m_costumeChangeParticles.Length)
            m_costumeChangeParticles[i]?.Play();
    }

    internal void SetDressScaling(EvoType evoType)
    {
        // Sets an absolute uniform scale, not a multiple of the present one: with the default size
        // the nodes go to 3.5 at the third grade and back to 1 at the others, however often this
        // is called.
        float factor = evoType == EvoType.Third ? m_dressScalingSize : 1f;
        var nodes = m_dressScalingTransforms;
        if (nodes == null) return;
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i] != null) nodes[i].LocalScale = new Vector3(factor, factor, factor);
    }

    internal void SetDressPantsMaterial(EvoType evoType)
    {
        var renderer = m_bodySkinnedMeshRenderer;
        if (renderer == null) return;
        var materials = renderer.SharedMaterials;
        int i = m_bodyPantsMaterialsIndex;
        // An index outside the list, an empty slot or a missing replacement leaves the slot as it
        // was.
        if ((uint)i < (uint)materials.Length && materials[i] != null)
        {
            var pants = evoType == EvoType.Third ? m_bodyPantsDressMaterial : m_bodyPantsMaterial;
            if (pants != null) materials[i] = pants;
        }
        renderer.SharedMaterials = materials;
    }

    internal void SetDressAnimatorLayerWeight(EvoType evoType)
        => m_modelAnimController?.SetLayerWeight(ANIM_OVERRIDE_LAYER_NAME, evoType == EvoType.Third ? 1f : 0f);

    internal void SetHairColor(bool isDress)
    {
        // The colour is set on the material object itself, so anything else drawn with that
        // material changes too.
        if (m_hairMaterial == null) return;
        m_hairMaterial.Color = isDress ? m_dressHairColor : m_defaultHairColor;
    }

    internal void SetModelEffect(EffectType effectType)
    {
        // Both nodes are switched by the designer flag before either system is played; the effect
        // type decides only which one plays.
        m_dirtyParticle?.Node.SetActive(m_isEnableModelParitcle);
        m_sparkleParticle?.Node.SetActive(m_isEnableModelParitcle);
        switch (effectType)
        {
            case EffectType.Sparkle:
                // Each spent money comes through here, so an effect that is already playing is
                // left to run on rather than started again.
                if (m_sparkleParticle != null && !m_sparkleParticle.IsPlaying) m_sparkleParticle.Play();
                StopAndClear(m_dirtyParticle);
                break;
            case EffectType.Dirty:
                if (m_dirtyParticle != null && !m_dirtyParticle.IsPlaying) m_dirtyParticle.Play();
                StopAndClear(m_sparkleParticle);
                break;
            case EffectType.None:
                StopAndClear(m_dirtyParticle);
                StopAndClear(m_sparkleParticle);
                break;
        }
    }

    private static void StopAndClear(ParticleSystem? particle)
    {
        if (particle == null) return;
        particle.Stop();
        particle.Clear();
    }

    /// <summary>
    /// Called with true at every reset. The dirty look is carried by the Dirty model effect alone,
    /// so no body slot is swapped; the list is written back as it stands.
    /// </summary>
    internal void SetBodyMaterials(bool isDirty)
    {
        var renderer = m_bodySkinnedMeshRenderer;
        if (renderer == null) return;
        var materials = renderer.SharedMaterials;
        renderer.SharedMaterials = materials;
    }

    internal void SetActiveAllCostumeParts(bool isActive)
    {
        // Covers just the nodes in the three lists. The underwear top, the belt and the record in
        // m_currentCostumeNodes keep their state.
        SetActiveAll(m_shirtsNodes, isActive);
        SetActiveAll(m_skirtNodes, isActive);
        SetActiveAll(m_heelsNodes, isActive);
    }

    private static void SetActiveAll(Node?[]? nodes, bool isActive)
    {
        if (nodes == null) return;
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (node != null && node.ActiveSelf != isActive) node.SetActive(isActive);
        }
    }

    internal void ClearEvoLevels()
    {
        // Step, clear flag and costume still reflect the old levels until
        // SetEvoLevelAndChangeCostume next runs.
        for (int i = 0; i < m_evoLevels.Length; i++) m_evoLevels[i] = 0f;
    }

    internal void ClearCurrentCostumeNodes()
    {
        // Forgets the nodes without hiding them. ChangeCostume then has no previous node to switch
        // off, so one still active would stay visible beside the new one.
        for (int i = 0; i < m_currentCostumeNodes.Length; i++) m_currentCostumeNodes[i] = null;
    }

    public void OnHitGateFrontAreaAction(Gate gate)
    {
        World.Log.Info("Hit GateFrontArea");
        // Settling sorts the chain and may swap the list object, so it has to come before the last
        // element is taken as the front-most money.
        SettlePickups();
        if (m_haveMoneyList.Count == 0) return;
        // Spending needs her at or before the gate's z, with neither the gate nor she herself
        // marked as having passed.
        if (MyTransform.Position.Z > gate.Node.Position.Z || gate.IsPassedGate || m_isPassedGate) return;

        var part = gate.PanelType;
        var money = m_haveMoneyList[^1];
        if (money == null || money.IsGateHit) return;

        // One money is spent per call. The level goes up before the panel gauge is set, so the
        // gauge receives the new, clamped level.
        AddEvoLevelAndChangeCostume(part, money.MoneyParam.GaugeValue);
        money.OnExpendAction();
        gate.SetSharePanelGauge(GetEvoLevel(part));
        m_frontMoveRate = Param.GateFrontMoveRate;
        if (m_gameCamera.IsAlive())
        {
            m_gameCamera!.FrameGateGroup(gate, MyTransform);
            m_gameCamera.SetCameraView(VirtualCameraType.Gate);
        }
        // The money leaves the list before the chain is laid out again, otherwise it would be
        // given a place and a target once more. Clearing its carrier matters too, as
        // OnHitMoneyAction turns away money that still names her.
        RemoveCarried(money);
        money.m_carrier = null;
        RefreshTraceTarget();
        SoundSE.Instance?.Play(GameDefine.SE_HIT_GATE);
        if (World.Trace.Enabled)
        {
            var at = MyTransform.Position;
            World.Trace.Begin("money_spent").Field("part", part).Field("level", GetEvoLevel(part))
                .Field("row", gate.RowId).Field("z", at.Z).Field("x", at.X).Write();
        }
    }

    public void OnHitGateBackAreaAction(Gate gate)
    {
        World.Log.Info("Hit GateBackArea");
        // No settling is needed for the count, since a pickup joins the list at once and only its
        // sorting waits. With money still carried, the back area does nothing.
        if (m_haveMoneyList.Count != 0) return;
        gate.StartPassedGateGroupDirection();
        m_frontMoveRate = m_evoStepData.m_motionType == MotionType.Normal
            ? Param.NormalFrontMoveRate
            : Param.SlowFrontMoveRate;
        if (!m_gameCamera.IsAlive()) return;
        // Has to be read before the view is set to Normal below, or the condition could not hold.
        // The flag set here stops further spending at front areas.
        if (m_gameCamera!.CurrentCameraType != VirtualCameraType.Normal)
        {
            m_isPassedGate = true;
            m_elapsedTime = 0f;
        }
        m_gameCamera.SetCameraView(VirtualCameraType.Normal);
    }
}
