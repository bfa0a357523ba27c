using System.Collections;

namespace Strut.Engine;

/// <summary>
/// Behaviour attached to a node. The runtime calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, after the whole scene or template copy it came with is
/// built and its node is active (or at once when added at run time to an active node);</item>
/// <item><see cref="OnStart"/> once, before its first tick (in the frame after it was created
/// if created during a frame);</item>
/// <item><see cref="OnUpdate"/> then <see cref="OnLateUpdate"/> every frame while the node is
/// active in the hierarchy and the component is enabled;</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnCollisionEnter"/> on volume entries;</item>
/// <item><see cref="OnDestroyed"/> when its node (or itself) is removed at the end of the frame.</item>
/// </list>
/// <see cref="OnEnabled"/> and <see cref="OnDisabled"/> follow the effective active state after creation.
/// Exceptions thrown by any of these are logged as errors and never leave the frame.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;
    internal bool m_created;
    internal bool m_started;
    // Created but not active before its first frame: off the world's start list until it is.
    internal bool m_waitingStart;
    internal bool m_effectiveActive;
    internal long m_order;
    // Made under a hold: outside the world's lists until it is released (see ComponentHold).
    internal ComponentHold? m_hold;
    internal int m_taskCount;
    // Sleep out of sight (see Dormancy).
    internal byte m_sleep;
    internal bool m_waking;
    // Woken by its node moving, and where the node was at the last ask to sleep since.
    internal bool m_movedAwake;
    // Where the draw index keeps it (drawn components only).
    internal int m_drawBucket = int.MaxValue;
    internal int m_drawSlot = -1;
    internal bool m_drawStale;
    internal long m_drawMovedFrame = long.MinValue;
    internal List<Component>? m_drawList;
    internal System.Numerics.Vector3 m_askedAt;
    // Asleep until woken by its own code (see SleepUntilWoken), not by sight or moves.
    internal bool m_sleepIdle;
    internal System.Numerics.Vector3 m_sleepPos;
    // Its place among the sleepers filed by spot (see SleeperCells).
    internal int m_sleepCell;
    internal Component? m_sleepPrev, m_sleepNext;
    // Taken off the tick lists while asleep (sleepers stay listed, skipped, until enough gather).
    internal bool m_unlisted;
    // Its type's tick lists, kept here once asked (a wake of thousands asks for each of them).
    private TickKinds m_ticks;
    private bool m_ticksKnown;
    internal double m_sleptAt;
    internal float m_slept;

    public Node Node { get; internal set; } = null!;
    public World World => Node.World;
    public GameTime Time => Node.World.Time;
    public bool IsRemoved { get; internal set; }
    public bool IsCreated => m_created;

    /// <summary>Enabled flag of the component itself.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (!Node.IsTemplate) World.RefreshEffectiveState(this);
        }
    }

    /// <summary>Enabled and on a node active in the hierarchy, and not removed.</summary>
    public bool IsActiveAndEnabled => m_enabled && !IsRemoved && Node.ActiveInHierarchy;

    /// <summary>Which per-frame calls (and whether the start call) a component type overrides (found once per type).</summary>
    [Flags]
    internal enum TickKinds { None = 0, Update = 1, LateUpdate = 2, WhilePaused = 4, Start = 8 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TickKinds> s_ticks = new();

    /// <summary>The tick lists this component's type belongs on.</summary>
    internal TickKinds TickLists
    {
        get
        {
            if (!m_ticksKnown)
            {
                m_ticks = TicksOf(GetType());
                m_ticksKnown = true;
            }
            return m_ticks;
        }
    }

    internal static TickKinds TicksOf(Type type) => s_ticks.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags FLAGS = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var ticks = TickKinds.None;
        if (t.GetMethod(nameof(OnUpdate), FLAGS, Type.EmptyTypes)!.DeclaringType != typeof(Component)) ticks |= TickKinds.Update;
        if (t.GetMethod(nameof(OnLateUpdate), FLAGS, Type.EmptyTypes)!.DeclaringType != typeof(Component)) ticks |= TickKinds.LateUpdate;
        if (t.IsDefined(typeof(RunsWhilePausedAttribute), false)) ticks |= TickKinds.WhilePaused;
        if (t.GetMethod(nameof(OnStart), FLAGS, Type.EmptyTypes)!.DeclaringType != typeof(Component)) ticks |= TickKinds.Start;
        return ticks;
    });

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Volume other) { }
    protected internal virtual void OnCollisionEnter(Volume other) { }

    // ---- sleep out of sight ----

    /// <summary>
    /// Stops this component's ticks from the next frame until its node's present spot comes into
    /// the drawing camera's sight or the node moves (see <see cref="Dormancy"/>). Only for work
    /// nobody but the viewer sees; the component stays enabled and receives every other call.
    /// </summary>
    protected void SleepOutOfSight() => World.Dormancy.RequestSleep(this);

    /// <summary>
    /// True when this component's next tick, with its node out of the drawing camera's sight,
    /// would do nothing but <see cref="SleepOutOfSight"/> (what it misses it makes up from
    /// <see cref="TakeSleptTime"/> when it wakes). One made under a hold that says so is filed
    /// asleep as it is made when out of sight, instead of ticking once in the frame its course
    /// joins the play only to fall asleep; it sleeps from then as it would have.
    /// </summary>
    protected internal virtual bool SleepsUnseenFromStart => false;

    /// <summary>
    /// Stops this component's ticks from the next frame until <see cref="WakeUp"/> is called, for a
    /// component that has nothing to do until something happens to it. Woken before the ticks of a
    /// frame (in the physics step, between frames) it ticks in that frame; woken during the ticks,
    /// from the next one.
    /// </summary>
    protected void SleepUntilWoken() => World.Dormancy.RequestSleep(this, idle: true);

    /// <summary>Ends a sleep (or a sleep asked for this frame); nothing when awake.</summary>
    protected void WakeUp() => World.Dormancy.Wake(this);

    /// <summary>Scaled seconds slept through since the last call (0 if it has not slept).</summary>
    protected float TakeSleptTime()
    {
        float t = m_slept;
        m_slept = 0f;
        return t;
    }

    // ---- frame tasks ----

    /// <summary>Starts a frame task owned by this component; it runs at once up to its first suspension.</summary>
    public FrameTask StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    /// <summary>Stops a task; a stopped task is never stepped again. Null or finished tasks are ignored.</summary>
    public void StopTask(FrameTask? task) => task?.Stop();

    /// <summary>Stops every task this component started.</summary>
    public void StopAllTasks() => World.Tasks.StopOwnedBy(this);

    // ---- helpers ----

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>() where T : class => Node.GetComponentInChildren<T>();

    public override string ToString() => $"{GetType().Name}@{Node?.Name}";
}
