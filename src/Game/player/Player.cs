// STUB: owned by spine; replaced at merge.
using Strut.Engine;

public partial class Player : Component
{
    [Designer] private Node? m_modelNode;
    [Designer] private AnimController? m_modelAnimController;
    [Designer] private PlayerParam m_playerParam = new();
    [Designer] private StageParam m_stageParam = new();

    private GameInput? m_gameInput;
    private GameCamera? m_gameCamera;
    private float m_frontMoveRate;
    private bool m_isPassedGate;
    private float m_elapsedTime;

    public bool IsGameStart { get; private set; }

    /// <summary>
    /// Falls back to the component's own node when the model node is unset or no longer alive.
    /// </summary>
    public Node MyTransform => m_modelNode.IsAlive() ? m_modelNode! : Node;

    public void Initialize(GameInput gameInput, GameCamera gameCamera)
    {
        m_gameInput = gameInput;
        m_gameCamera = gameCamera;
        // Replaces the list with an empty one; 10 is only its initial capacity, not a limit on the
        // money carried.
        m_haveMoneyList = new List<Money>(10);
        ClearEvoLevels();
        SetActiveAllCostumeParts(false);
        SetModelEffect(EffectType.None);
        Node.SetLayerRecursively(World.Layers.NameToLayer(GameDefine.LAYER_PLAYER));
        m_evoStepData = new EvolutionParam.StepData();
    }

    public void SetGameStart() => IsGameStart = true;

    public EvoType GetEvoType(CostumeParts part) => GameUtil.GetConvertEvoType(GetEvoLevel(part));

    protected override void OnTriggerEnter(Volume other)
    {
        // The search starts at the touched volume's node and goes up through its parents, so the
        // trigger may sit on a child of the object that implements IHitObject. A volume with no
        // such component is ignored.
        var hit = other.Node.GetComponentInParent<IHitObject>();
        hit?.OnHitAction(this);
    }
}
