using System.Numerics;
using Strut.Engine;

/// <summary>
/// One money pickup. It lies on the course glittering until the girl (or money she carries)
/// touches it; then it hangs under her and follows the node ahead of it in the carried chain,
/// with a short scale pulse. At a gate it is spent and hidden; a thorn drops it, and it flies
/// forward along the bounce curve and lies on the course again, ready to be picked up anew.
/// <para>States: lying (trigger, "Money" layer) → carried (solid, "Player" layer) → spent,
/// cleared, or flying (trigger, "Money" layer, <see cref="IsDropping"/>) → lying.</para>
/// </summary>
public sealed class Money : Component, IHitObject
{
    public const float INVALID_DROP_DEG = -999f;

    [Designer] internal MoneyParam m_moneyParam = new();
    [Designer] internal StageParam m_stageParam = new();
    [Designer] internal Volume? m_myCollider;
    [Designer] internal ParticleSystem? m_normalEffect;
    [Designer] internal float m_moneyInterval = 0.75f;
    [Designer] internal float m_tracePower = 20f;

    private Node? m_traceTarget;
    // The girl whose carried list holds it (a flag, so a pickup need not search the list).
    internal Player? m_carrier;
    private Player? m_player;
    private Vector3 m_defaultScale = Vector3.One;
    private Node? m_defaultParent;
    private float m_elapsedTime;
    private float m_delay;
    private bool m_isAnimation;
    private Node? m_myTransform;
    private Vector3 m_dropStartPosition;
    private Vector3 m_dropTargetPosition;

    public MoneyParam MoneyParam => m_moneyParam;
    public float MoneyInterval => m_moneyInterval;
    public bool IsGateHit { get; private set; }
    /// <summary>The stage table row this pickup was built from (INT_INVALID when not built from a row).</summary>
    public int RowId { get; set; } = GameDefine.INT_INVALID;
    public bool IsDropping { get; private set; }
    /// <summary>The girl that collected it last.</summary>
    public Player? Player => m_player;
    public Node? TraceTarget => m_traceTarget;
    public Node MyTransform => m_myTransform.IsAlive() ? m_myTransform! : (m_myTransform = Node);

    /// <summary>The angle of the last drop of any money in this world (shared by every pickup).</summary>
    public static float PrevDropDeg(World world) => DropMemory.Of(world).PrevDropDeg;

    public void Initialize()
    {
        DropMemory.Of(World).PrevDropDeg = INVALID_DROP_DEG;
        m_defaultParent = MyTransform.Parent;
        m_defaultScale = MyTransform.LocalScale;
        InitData();
    }

    private void InitData()
    {
        m_traceTarget = null;
        m_elapsedTime = 0f;
        IsGateHit = false;
        IsDropping = false;
        if (m_myCollider != null)
        {
            m_myCollider.IsTrigger = true;
            m_myCollider.Enabled = true;
        }
        MyTransform.SetLayerRecursively(World.Layers.NameToLayer(GameDefine.LAYER_MONEY));
        m_normalEffect?.Play();
    }

    public void SetPosition(Vector3 position) => MyTransform.Position = position;
    public void SetLocalPosition(Vector3 position) => MyTransform.LocalPosition = position;
    public void SetParent(Node? parent) => MyTransform.SetParent(parent, keepWorld: true);

    public void SetScale(Vector3 scale)
    {
        MyTransform.LocalScale = scale;
        m_defaultScale = scale;
    }

    public void ResetScale() => MyTransform.LocalScale = m_defaultScale;

    public void SetTraceTarget(Node? target)
    {
        m_traceTarget = target;
        if (target != null) WakeUp();
    }

    public void StartGetAnimation(float delay)
    {
        WakeUp();
        m_delay = delay;
        m_isAnimation = true;
        m_elapsedTime = 0f;
        ResetScale();
    }

    public void OnHitAction(Player player)
    {
        WakeUp();
        m_player = player;
        // Carried (and later flying) it moves against the view: drawn between steps. Lying, it stays put.
        World.DrawPoses.Track(MyTransform);
        MyTransform.SetLayerRecursively(World.Layers.NameToLayer(GameDefine.LAYER_PLAYER));
        player.OnHitMoneyAction(this);
        if (m_myCollider != null) m_myCollider.IsTrigger = false;
        m_normalEffect?.Stop();
        IsDropping = false;
    }

    /// <summary>Spent at a gate.</summary>
    public void OnExpendAction()
    {
        IsGateHit = true;
        if (m_myCollider != null) m_myCollider.Enabled = false;
        MyTransform.SetActive(false);
        World.DrawPoses.Untrack(MyTransform);
    }

    /// <summary>Removed at the goal.</summary>
    public void OnClear()
    {
        if (m_myCollider != null) m_myCollider.Enabled = false;
        MyTransform.SetActive(false);
        World.DrawPoses.Untrack(MyTransform);
    }

    /// <summary>Knocked loose by a thorn: back to the course parent, flying forward within the drop angle.</summary>
    public void Drop()
    {
        WakeUp();
        InitData();
        ResetScale();
        SetParent(m_defaultParent);
        IsDropping = true;
        World.DrawPoses.Track(MyTransform);
        m_dropStartPosition = MyTransform.Position;

        var memory = DropMemory.Of(World);
        float a = m_moneyParam.DropAngle;
        float ratio = m_moneyParam.DropNotNearRatio;
        float angle;
        if (m_moneyParam.IsDropNotNear && !MathEx.Approximately(a, 0f) && !MathEx.Approximately(ratio, 0f))
            angle = DrawNotNear(memory, a, ratio);
        else
            angle = World.GameRandom.Range(-a, a);

        float r = angle * 3.1415927f / 180f;
        float d = m_moneyParam.DropDistance;
        m_dropTargetPosition = new Vector3(
            m_dropStartPosition.X + d * MathF.Sin(r),
            m_dropStartPosition.Y,
            m_dropStartPosition.Z + d * MathF.Cos(r));
        memory.PrevDropDeg = angle;
    }

    private static bool IsNear(float previous, float angle, float band)
        => previous >= angle - band && previous <= angle + band;

    /// <summary>
    /// An angle in [-a, a] that is not near the previous drop, drawn in one go from what the band
    /// leaves free (drawing again until one fits could give up and land in the band). A ratio of 1
    /// or more may leave nothing free: then the whole range is used, and that is said once.
    /// </summary>
    private float DrawNotNear(DropMemory memory, float a, float ratio)
    {
        var random = World.GameRandom;
        float range = MathF.Abs(a);
        float band = range * ratio;
        float prev = memory.PrevDropDeg;
        if (ratio >= 1f)
        {
            if (!memory.IsWholeRangeReported)
            {
                memory.IsWholeRangeReported = true;
                World.Log.Warning($"MoneyParam: m_dropNotNearRatio {ratio} is 1 or more, so no drop angle is far enough from the previous one; drops use the whole range");
            }
            return random.Range(-a, a);
        }
        float lo = prev - band, hi = prev + band;
        if (band <= 0f || hi < -range || lo > range) return random.Range(-a, a); // no band inside the range (the first drop)
        // Free pieces: [-range, lo) on the left and (hi, range] on the right; with ratio < 1 they are never both empty.
        float left = MathF.Max(0f, MathF.Min(lo, range) + range);
        float right = MathF.Max(0f, range - MathF.Max(hi, -range));
        float u = random.Range(0f, left + right);
        float angle = u < left ? -range + u : MathF.Max(hi, -range) + (u - left);
        // Rounding may leave the angle on the band's edge, which counts as near: step out of it.
        float step = MathF.Max(MathF.Max(MathF.Abs(angle), MathF.Abs(prev)), band) * 1.2e-7f; // one unit of the last place of the largest term
        for (int i = 0; i < 8 && IsNear(prev, angle, band); i++)
            angle += angle < prev ? -step : step;
        return Math.Clamp(angle, -range, range);
    }

    // Lying still, far from the camera, its tick only puts it to sleep.
    protected override bool SleepsUnseenFromStart => !IsDropping && !m_isAnimation && !m_traceTarget.IsAlive();

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        // Lying still out of the camera's sight, it has nothing to do until the girl comes near
        // (a pick-up moves it, which wakes it before the ticks of that frame).
        if (!IsDropping && !m_isAnimation && !m_traceTarget.IsAlive())
        {
            // In sight it has nothing to do either: it sleeps until a pickup, a chain or a drop wakes it.
            if (World.Dormancy.IsFar(MyTransform.Position)) SleepOutOfSight();
            else SleepUntilWoken();
            return;
        }
        if (IsDropping)
        {
            DropStep(dt);
            return;
        }
        FollowStep(dt);
        PulseStep(dt);
    }

    private void FollowStep(float dt)
    {
        var target = m_traceTarget;
        if (!target.IsAlive()) return;
        var node = MyTransform;
        var targetPos = target!.Position;
        float x = MathEx.Lerp(node.Position.X, targetPos.X, dt * m_tracePower);
        node.Position = new Vector3(x, targetPos.Y, targetPos.Z + m_moneyInterval);
    }

    private void PulseStep(float dt)
    {
        if (!m_isAnimation) return;
        m_elapsedTime += dt;
        if (m_elapsedTime <= m_delay) return;
        float t = m_elapsedTime - m_delay;
        var curve = m_moneyParam.GetAnimationCurve;
        if (curve == null)
        {
            m_isAnimation = false;
            return;
        }
        MyTransform.LocalScale = m_defaultScale * curve.Evaluate(t);
        if (t >= curve.LastKeyTime) m_isAnimation = false;
    }

    private void DropStep(float dt)
    {
        m_elapsedTime += dt;
        float duration = m_moneyParam.DropDuration;
        // A zero duration lands at once instead of dividing by zero.
        float t = duration > 0f ? m_elapsedTime / duration : 1f;
        float c = MathEx.Clamp01(t);
        var lane = m_stageParam.StageWidth;
        float inset = m_stageParam.MoneyOffsetWidth;
        float x = m_dropStartPosition.X + (m_dropTargetPosition.X - m_dropStartPosition.X) * c;
        x = MathEx.Clamp(x, lane.Left + inset, lane.Right - inset);
        var curve = m_moneyParam.DropBoundCurve;
        float y = curve != null ? curve.Evaluate(t) : m_dropStartPosition.Y;
        float z = m_dropStartPosition.Z + (m_dropTargetPosition.Z - m_dropStartPosition.Z) * c;
        MyTransform.Position = new Vector3(x, y, z);
        if (t >= 1f) IsDropping = false;
    }

    /// <summary>The last drop angle, shared by every pickup of one world (worlds run side by side in tests).</summary>
    private sealed class DropMemory
    {
        public float PrevDropDeg = INVALID_DROP_DEG;
        public bool IsWholeRangeReported;

        public static DropMemory Of(World world)
        {
            if (!world.TryGetSingleton(out DropMemory memory))
            {
                memory = new DropMemory();
                world.SetSingleton(memory);
            }
            return memory;
        }
    }
}
