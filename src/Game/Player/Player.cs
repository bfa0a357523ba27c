using System.Collections;
using System.Numerics;
using Strut.Engine;

/// <summary>
/// The girl. A table-driven state machine: Init puts her back on her start mark, Wait stands
/// until the run is started, Run moves her forward at rate x speed while the finger's drag moves
/// her across the lane (0.5 units inside each edge), Goal walks her to the goal's start point in
/// one second, GoalWait stands until reset. Trigger entries are dispatched to the
/// <see cref="IHitObject"/> of what she touched. Costume evolution and carried money live in the
/// other parts of this class.
/// </summary>
public sealed partial class Player : Component
{
    public enum State { None = 0, Init = 1, Wait = 2, Run = 3, Goal = 4, GoalWait = 5, MAX = 6 }

    // Room for a long chain: a list that grows mid-run allocates during a pickup.
    private const int HAVE_MONEY_CAPACITY = 256;
    private const float ANIM_TRANSITION_TIME = 0.1f;
    internal const float LANE_INSET = 0.5f;


    // ---- scene-set ----
    /// <summary>The node that moves and turns (the model); the Player's own node when unset.</summary>
    [Designer] internal Node? m_modelNode;
    [Designer] internal AnimController? m_modelAnimController;
    [Designer] internal PlayerParam? m_playerParam;
    [Designer] internal StageParam? m_stageParam;

    // ---- run and state ----
    private State m_state;
    private UPDATE_FUNC<State>[]? m_funcs;
    private GameInput? m_gameInput;
    private GameCamera? m_gameCamera;
    private Vector3 m_startPosition;
    private Quaternion m_startRotation = Quaternion.Identity;
    private float m_frontMoveRate;
    private Node? m_goalStartPoint;
    private Vector3 m_keepGoalPosition;
    private float m_elapsedTime;
    private Node? m_myTransform;
    private bool m_isPassedGate;

    public bool IsGameStart { get; private set; }
    public bool IsGoalArraival { get; private set; }

    public float PassedGateWaitTime => 1.0f;
    public float GoalStartPointMoveTime => 1.0f;
    public static int EvoTypeMax => 3;

    public State CurrentState => m_state;

    /// <summary>The model node everything that moves or turns the girl uses.</summary>
    public Node MyTransform
    {
        get
        {
            if (!m_myTransform.IsAlive()) m_myTransform = m_modelNode.IsAlive() ? m_modelNode : Node;
            return m_myTransform!;
        }
    }

    public StageWidth StageWidth => m_stageParam?.StageWidth ?? default;

    private PlayerParam Param => m_playerParam ??= new PlayerParam();

    // ---- set-up and reset ----

    public void Initialize(GameInput gameInput, GameCamera? gameCamera)
    {
        m_gameInput = gameInput;
        m_gameCamera = gameCamera;
        // She runs against the view: drawn between steps, with all that hangs under her.
        World.DrawPoses.Track(MyTransform);
        ForgetCarried();
        m_haveMoneyList = new List<Money>(HAVE_MONEY_CAPACITY);
        ClearEvoLevels();
        SetActiveAllCostumeParts(false);
        SetModelEffect(EffectType.None);
        PrepareCostumeChangeParticles();
        ChangeState(State.Init);
        m_funcs = new UPDATE_FUNC<State>[(int)State.MAX];
        m_funcs[(int)State.None] = None;
        m_funcs[(int)State.Init] = Init;
        m_funcs[(int)State.Wait] = Wait;
        m_funcs[(int)State.Run] = Run;
        m_funcs[(int)State.Goal] = Goal;
        m_funcs[(int)State.GoalWait] = GoalWait;
        int layer = World.Layers.NameToLayer(GameDefine.LAYER_PLAYER);
        if (layer >= 0) Node.SetLayerRecursively(layer);
        else World.Log.Warning($"layer \"{GameDefine.LAYER_PLAYER}\" is not defined");
        m_startPosition = Node.LocalPosition;
        m_startRotation = Node.LocalRotation;
        m_evoStepData = new EvolutionParam.StepData();
    }

    public void SetGameStart() => IsGameStart = true;

    public bool IsGoalFinished() => m_state == State.GoalWait;

    public void ResetProcess()
    {
        var t = MyTransform;
        t.LocalPosition = m_startPosition;
        t.LocalRotation = m_startRotation;
        ChangeState(State.Init);
    }

    public void ChangeState(State state)
    {
        if (state == m_state) return;
        m_state = state;
        var trace = World.Trace;
        if (trace.Enabled)
        {
            trace.Begin("player_state").Field("state", state).Write();
        }
    }

    public EvoType GetEvoType(CostumeParts part) => GameUtil.GetConvertEvoType(GetEvoLevel(part));

    // ---- the state machine ----

    protected override void OnUpdate() => MainUpdate();

    private void MainUpdate()
    {
        var funcs = m_funcs;
        if (funcs == null) return; // not initialised by the main loop yet
        var next = funcs[(int)m_state]();
        if (next != State.None && next != m_state) ChangeState(next);
    }

    private State None() => State.None;

    private State Init()
    {
        SetBodyMaterials(true);
        IsGameStart = false;
        IsGoalArraival = false;
        m_isPassedGate = false;
        m_isAllDress = false;
        m_elapsedTime = 0f;
        ForgetCarried();
        var t = MyTransform;
        t.LocalPosition = m_startPosition;
        t.LocalRotation = m_startRotation;
        ClearEvoLevels();
        ClearCurrentCostumeNodes();
        SetActiveAllCostumeParts(false);
        m_beltNode?.SetActive(false);
        SetDressScaling(EvoType.First);
        SetDressPantsMaterial(EvoType.First);
        SetDressAnimatorLayerWeight(EvoType.First);
        SetEvoLevelAndChangeCostume(CostumeParts.Shirts, 0f);
        SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 0f);
        SetEvoLevelAndChangeCostume(CostumeParts.Heels, 0f);
        SetModelIdleAnimation();
        m_frontMoveRate = m_evoStepData.m_motionType == MotionType.FeelBlue ? Param.SlowFrontMoveRate : Param.NormalFrontMoveRate;
        m_wasStepping = false;
        return State.Wait;
    }

    private State Wait() => IsGameStart ? State.Run : State.None;

    private State Run()
    {
        float dt = Time.DeltaTime;
        float rate = m_frontMoveRate;
        if (m_isPassedGate)
        {
            m_elapsedTime += dt;
            if (m_elapsedTime < PassedGateWaitTime) rate = 0f;
            else if (m_gameCamera != null && m_gameCamera.IsCameraBlending()) rate = 0f;
            else m_isPassedGate = false;
        }

        var t = MyTransform;
        var p = t.LocalPosition;
        float x;
        if (World.Settings.SteerMode == SteerMode.Step) x = StepSteer(p.X, dt);
        else
        {
            m_wasStepping = false;
            var d = m_gameInput?.GetDelta() ?? Vector2.Zero;
            float axis = m_gameInput?.GetSteerAxis() ?? 0f;
            // The keys and the pad steer at a speed of their own, added to the finger's drag.
            x = p.X + dt * (d.X * Param.SlideMoveSpeed + axis * Param.KeyboardSlideSpeed);
        }
        var width = StageWidth;
        float min = width.Left + LANE_INSET, max = width.Right - LANE_INSET;
        if (x < min) x = min;
        else if (x > max) x = max;
        float z = p.Z + dt * (rate * Param.FrontMoveSpeed);
        t.LocalPosition = new Vector3(x, p.Y, z);

        SetModelMoveAnimation();

        if (IsGoalArraival)
        {
            m_keepGoalPosition = t.Position;
            return State.Goal;
        }
        return State.None;
    }

    /// <summary>The x of the three columns the step steering mode moves between: the gate centres.</summary>
    public const float STEP_COLUMN_X = 10f / 3f;

    private int m_stepColumn;
    private bool m_wasStepping;

    /// <summary>The column the step steering mode takes her to (-1 left, 0 middle, 1 right).</summary>
    public int StepColumn => m_stepColumn;

    /// <summary>
    /// Step steering: each press moves the goal one column over, and she eases there at the keys'
    /// sideways speed (times the sensitivity); nothing needs holding. Switched on mid-run, the goal
    /// starts at the column nearest her.
    /// </summary>
    private float StepSteer(float x, float dt)
    {
        if (!m_wasStepping) m_stepColumn = Math.Clamp((int)MathF.Round(x / STEP_COLUMN_X), -1, 1);
        m_wasStepping = true;
        int press = m_gameInput?.StepPress ?? 0;
        m_stepColumn = Math.Clamp(m_stepColumn + press, -1, 1);
        float target = m_stepColumn * STEP_COLUMN_X;
        float move = dt * Param.KeyboardSlideSpeed * World.Settings.SteerSensitivity / 100f;
        return MathF.Abs(target - x) <= move ? target : x + MathF.Sign(target - x) * move;
    }

    private State Goal()
    {
        m_elapsedTime += Time.DeltaTime;
        float rate = MathEx.Clamp01(m_elapsedTime / GoalStartPointMoveTime);
        var target = m_goalStartPoint.IsAlive() ? m_goalStartPoint!.Position : m_keepGoalPosition;
        // At the end of the walk stand exactly on the point (a + (b - a) need not round to b).
        MyTransform.Position = rate >= 1f ? target : m_keepGoalPosition + (target - m_keepGoalPosition) * rate;
        if (m_elapsedTime > GoalStartPointMoveTime)
        {
            SetModelIdleAnimation();
            SetModelEffect(EffectType.None);
            return State.GoalWait;
        }
        return State.None;
    }

    private State GoalWait() => State.None;

    // ---- goal arrival and hits ----

    /// <summary>The goal's arrival area was touched: clear the carried money and walk to the goal's start point.</summary>
    public void OnHitGoalArrivalAreaAction(Goal goal)
    {
        // One arrival per run: a later touch (another of her volumes, or the walk crossing the
        // area again) must not restart the walk from where she first touched it.
        if (!IsGameStart || IsGoalArraival) return;
        SettlePickups();
        var list = m_haveMoneyList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsAlive()) list[i].OnClear();
        ForgetCarried();
        IsGoalArraival = true;
        m_goalStartPoint = goal.GirlStartPoint;
        m_elapsedTime = 0f;
    }

    protected override void OnTriggerEnter(Volume other)
    {
        var hit = other.Node.GetComponentInParent<IHitObject>();
        World.Log.Info(HitLine(hit));
        hit?.OnHitAction(this);
    }

    // The hit line names the object as its ToString does ("Money@Money"); a course has a handful of
    // kinds and names, so each line is made once rather than at every pickup.
    private readonly Dictionary<(Type, string), string> m_hitLines = new();

    /// <summary>The hit lines made so far, by kind of part and node name (for tests).</summary>
    internal int HitLineCount => m_hitLines.Count;

    private readonly List<IHitObject> m_hitScratch = new();

    /// <summary>Makes the hit line of everything she can touch under a course, at stage set-up, so the
    /// first pickup or gate of a run makes no string.</summary>
    public void PrepareHitLines(Node course)
    {
        m_hitScratch.Clear();
        course.GetComponentsInChildren(m_hitScratch);
        for (int i = 0; i < m_hitScratch.Count; i++) HitLine(m_hitScratch[i]);
        m_hitScratch.Clear();
    }

    private string HitLine(IHitObject? hit)
    {
        if (hit is not Component c) return "HitObject = " + (hit?.ToString() ?? "");
        var key = (c.GetType(), c.Node.Name);
        if (!m_hitLines.TryGetValue(key, out var line))
        {
            line = "HitObject = " + c;
            m_hitLines[key] = line;
        }
        return line;
    }

    // ---- animation requests ----

    public void SetModelAnimation(AnimController.AnimState animState, Action? callback)
    {
        if (m_modelAnimController == null) return;
        m_modelAnimController.SetAnimation(animState, false, false, ANIM_TRANSITION_TIME, callback, 0f, false, false);
    }

    public void SetModelMoveAnimation()
    {
        switch (m_evoStepData.m_motionType)
        {
            case MotionType.FeelBlue: SetModelAnimation(AnimController.AnimState.FeelBlueMove, null); break;
            case MotionType.Normal: SetModelAnimation(AnimController.AnimState.NormalMove, null); break;
        }
    }

    public void SetModelIdleAnimation()
    {
        switch (m_evoStepData.m_motionType)
        {
            case MotionType.FeelBlue: SetModelAnimation(AnimController.AnimState.FeelBlueIdle, null); break;
            case MotionType.Normal: SetModelAnimation(AnimController.AnimState.NormalIdle, null); break;
        }
    }

    // ---- timed move ----

    /// <summary>
    /// Waits delay seconds, then moves the model's world position linearly from startPos to
    /// endPos over time seconds, and calls onComplete one frame after arriving.
    /// </summary>
    public IEnumerator MovePositionAsync(Vector3 startPos, Vector3 endPos, float time, float delay, Action? onComplete)
        => TimedMove.Run(Time, time, delay,
            rate => MyTransform.Position = TimedMove.Position(startPos, endPos, rate),
            onComplete);
}
