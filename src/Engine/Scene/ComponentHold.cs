namespace Strut.Engine;

/// <summary>
/// Components made over several frames that must join the play together, as if all were made in
/// one frame (a course built behind a fade). While <see cref="World.BeginHold"/> has this hold on,
/// each component registered gets its creation calls as usual but stays out of the world's lists:
/// it is not found, not started, never ticks, and its volumes are not in the physics world.
/// <see cref="World.Release"/> lets them all in at once at the end of that frame, in creation order;
/// from the next frame they start and tick exactly as components created in one frame would.
/// A hold that is dropped instead (the build given up) leaves its components to be destroyed.
/// </summary>
public sealed class ComponentHold
{
    internal readonly List<Component> m_held;
    // The same components by the ticks their type has, for the world's tick lists.
    internal readonly List<Component> m_updaters = new();
    internal readonly List<Component> m_lateUpdaters = new();
    internal readonly List<Component> m_pausedUpdaters = new();
    // Those whose type has a start call; the others have nothing to do before their first tick.
    internal readonly List<Component> m_toStart = new();
    // Its volumes, told to the physics world when they join.
    internal readonly List<Volume> m_volumes = new();
    internal bool m_released;
    // In the world's lists (the release applied); a component whose hold has joined is no longer held.
    internal bool m_joined;
    internal bool m_anyRemoved;
    // Held components whose nodes' world placement has been worked out (and sleepers filed).
    internal int m_placedUpTo;
    // Held ones filed asleep out of sight (see Dormancy.FileHeld), and the heights of their spots.
    internal readonly SleeperCells m_cells = new();
    internal float m_sleepMinY = float.MaxValue, m_sleepMaxY = float.MinValue;
    // The clock when it joined: its filed sleepers have slept since.
    internal double m_joinedAt;
    // How far the tick lists have been cleared of filed sleepers.
    internal int m_updatersFiledUpTo, m_lateUpdatersFiledUpTo;
    // Volumes readied for the physics world (see PhysicsWorld.PrepareHeld).
    internal int m_volumesReadyUpTo;

    public ComponentHold(int capacity = 0) { m_held = new List<Component>(Math.Max(capacity, 4)); }

    internal void Forget()
    {
        m_held.Clear();
        m_held.Capacity = 0;
        m_updaters.Clear();
        m_updaters.Capacity = 0;
        m_lateUpdaters.Clear();
        m_lateUpdaters.Capacity = 0;
        m_pausedUpdaters.Clear();
        m_pausedUpdaters.Capacity = 0;
        m_toStart.Clear();
        m_toStart.Capacity = 0;
        m_volumes.Clear();
        m_volumes.Capacity = 0;
    }

    /// <summary>Made under this hold and not let in yet.</summary>
    internal static bool Holds(Component c) => c.m_hold != null && !c.m_hold.m_joined;

    /// <summary>Components held so far (destroyed ones included until the release drops them).</summary>
    public int Count => m_held.Count;
    /// <summary>The hold has been handed to <see cref="World.Release"/>.</summary>
    public bool IsReleased => m_released;
}
