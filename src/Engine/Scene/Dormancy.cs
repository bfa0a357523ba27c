using System.Numerics;
using System.Runtime.InteropServices;

namespace Strut.Engine;

/// <summary>
/// Tells components whose work is only ever seen whether they are out of sight: a point is far
/// when it lies outside the sphere that holds the whole view volume of the camera the window
/// draws through (<see cref="World.DrawingCamera"/>): the sphere through the camera
/// and the four corners of its far clip plane, for the window's aspect. Nothing far can be drawn,
/// and what lies behind the camera is mostly far. Such components (spinning
/// decorations, looping effects) opt in by asking <see cref="IsFar"/> in their tick and doing
/// nothing then, so a long course costs what is near the camera rather than its length. With no
/// camera nothing is far. Game rules must never depend on it: it only saves work nobody sees.
/// <para>The camera pose is read once per frame (the pose of the last late tick while components
/// tick), so every component of a frame sees the same focus.</para>
/// <para>Asking is already cheap, but a long course still holds thousands of such components, and
/// merely visiting each once a frame costs more than everything near the girl. So a component may
/// also sleep (<see cref="Component.SleepOutOfSight"/>): from the end of the frame the world no longer
/// ticks it and files it under its node's position then; it is put back, in creation
/// order, at the end of the frame in which that spot comes into sight, or when its node (or an
/// ancestor) moves: at once if that happens outside the ticks (in the physics step, in frame
/// tasks), so it ticks in that very frame, else at the end of the frame. It ticks again with <see cref="Component.TakeSleptTime"/> telling
/// how much scaled time it slept through. Frame order and creation calls are otherwise unchanged.</para>
/// </summary>
public sealed class Dormancy
{
    private readonly World m_world;
    // Enabled cameras in creation order: the first is the one drawn through.
    private readonly List<Camera> m_cameras = new(2);
    private long m_frame = -1;
    private bool m_hasFocus;
    private Vector3 m_focus;
    private float m_farSquared;
    private float m_far;
    private double m_clock;
    private readonly List<Component> m_toSleep = new(64);
    private readonly List<Component> m_toWake = new(64);
    // Sleepers filed by the spot where they fell asleep (see SleeperCells).
    private readonly SleeperCells m_cells = new();
    // Woken components waiting to go back on the tick lists: they go in with one sort and one
    // merge, not an insertion apiece.
    private readonly List<Component> m_toList = new(64);
    // A joining hold's sleepers in sight, on their way back to its tick lists.
    private readonly List<Component> m_heldWoken = new();
    // Sleepers removed this frame: dropped from their cells at the end of it.
    private readonly List<Component> m_removedSleepers = new(16);
    // Sleepers still on the tick lists (skipped there): taken off together once they are a
    // share of the lists, so a frame's sleeps cost no pass over every ticking component, and
    // one that wakes before then is back in its place at once.
    private int m_listedSleepers;
    private const int LISTED_SLEEPERS_MIN = 64;
    private static readonly Predicate<Component> s_takeOff = static c =>
    {
        if (c.m_sleep != ASLEEP) return false;
        c.m_unlisted = true;
        return true;
    };
    private long[] m_wokenKeys = new long[64];
    private Component[] m_wokenAside = new Component[64];

    // Heights the sleepers' spots lie between (never narrowed): the focus sphere cut at those
    // heights is shorter along z than the sphere, so fewer sleepers are looked at each frame.
    private float m_sleepMinY = float.MaxValue, m_sleepMaxY = float.MinValue;

    internal void SleeperRemoved(Component c)
    {
        if (c.m_sleep == ASLEEP) m_removedSleepers.Add(c);
    }

    internal const byte AWAKE = 0, SLEEP_PENDING = 1, ASLEEP = 2;

    /// <summary>Components asleep now (for tests and benchmarks).</summary>
    public int SleeperCount => m_cells.Count + m_idleCount;

    // Components asleep until woken by their own code: off every list, counted only.
    private int m_idleCount;

    internal Dormancy(World world)
    {
        m_world = world;
        CreationOrder.Prepare();
    }

    /// <summary>The camera whose view decides what is far, or null.</summary>
    public Camera? Camera => m_cameras.Count > 0 ? m_cameras[0] : null;

    internal void CameraEnabled(Camera camera)
    {
        int i = 0;
        while (i < m_cameras.Count && m_cameras[i].m_order < camera.m_order) i++;
        if (i < m_cameras.Count && m_cameras[i] == camera) return;
        m_cameras.Insert(i, camera);
        m_frame = -1;
    }

    internal void CameraDisabled(Camera camera)
    {
        if (m_cameras.Remove(camera)) m_frame = -1;
    }

    /// <summary>True when a world point is beyond the far clip of the drawing camera.</summary>
    public bool IsFar(Vector3 position)
    {
        if (m_world.Time.FrameCount != m_frame) RefreshFocus();
        return m_hasFocus && Vector3.DistanceSquared(position, m_focus) > m_farSquared;
    }

    private void RefreshFocus()
    {
        {
            m_frame = m_world.Time.FrameCount;
            var camera = Camera;
            m_hasFocus = camera != null;
            if (camera != null)
            {
                // The sphere's centre lies on the view axis at c from the eye, with radius c: it
                // passes through the eye and the far corners (F, F k) when c = F (1 + k^2) / 2.
                var screen = m_world.Screen;
                float aspect = screen.Width > 0 && screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
                float t = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathEx.DEG_TO_RAD);
                float k2 = t * t * (1f + aspect * aspect);
                float c = MathF.Max(0f, camera.FarClip) * (1f + k2) * 0.5f;
                var node = camera.Node;
                m_focus = node.Position + node.Forward * c;
                // A hair of slack so points on the far corners themselves never read as far.
                float r = c * 1.01f + 0.01f;
                m_far = r;
                m_farSquared = r * r;
            }
        }
    }

    internal void BeginFrame(float dt) => m_clock += dt;

    /// <summary>
    /// Makes room, at stage set-up, for sleepers at any z from one value to the other (a course's
    /// length), so none of them grows anything in play.
    /// </summary>
    public void ReserveAlong(float fromZ, float toZ) => m_cells.Reserve(fromZ, toZ);

    internal void RequestSleep(Component c, bool idle = false)
    {
        if (c.m_sleep != AWAKE || c.IsRemoved || c.Node.IsTemplate) return;
        if (c.m_movedAwake && !idle)
        {
            // Woken by its node moving: while the node keeps moving it stays awake (it would only
            // be woken again next frame); once the node holds still it may sleep.
            var at = c.Node.Position;
            if (at != c.m_askedAt)
            {
                c.m_askedAt = at;
                return;
            }
            c.m_movedAwake = false;
        }
        c.m_sleep = SLEEP_PENDING;
        c.m_sleepIdle = idle;
        m_toSleep.Add(c);
    }

    /// <summary>A component's own wake-up call (see <see cref="Component.WakeUp"/>).</summary>
    internal void Wake(Component c)
    {
        if (c.m_sleep == SLEEP_PENDING) { c.m_sleep = AWAKE; return; } // never fell asleep
        if (c.m_sleep == ASLEEP && !c.m_waking) m_world.WakeSleeper(c);
    }

    internal void IdleSleeperRemoved(Component c)
    {
        if (c.m_sleep == ASLEEP) m_idleCount--;
        c.m_sleep = AWAKE;
    }

    /// <summary>A node with sleepers moved: they wake at once, or at the end of the frame when it moved during ticks.</summary>
    internal void NodeMoved(Node node)
    {
        var cs = node.m_components;
        for (int i = cs.Count - 1; i >= 0; i--)
            if (i < cs.Count && cs[i].m_sleep == ASLEEP && !cs[i].m_waking)
            {
                var c = cs[i];
                c.m_movedAwake = true;
                c.m_askedAt = c.m_sleepPos;
                m_world.WakeSleeper(c);
            }
    }

    internal void WakeLater(Component c)
    {
        c.m_waking = true;
        m_toWake.Add(c);
    }

    internal void WakeNow(Component c, List<Component> updaters, List<Component> lateUpdaters, float notSlept)
    {
        Wake(c, updaters, lateUpdaters);
        c.m_slept = MathF.Max(0f, c.m_slept - notSlept);
    }

    /// <summary>Puts the frame's new sleepers to sleep and wakes those in sight or moved (end of a frame, after removals).</summary>
    internal void EndOfFrame(List<Component> updaters, List<Component> lateUpdaters)
    {
        if (m_removedSleepers.Count > 0) DropRemoved();

        for (int i = 0; i < m_toSleep.Count; i++)
        {
            var c = m_toSleep[i];
            if (c.IsRemoved || c.m_sleep != SLEEP_PENDING) { c.m_sleep = AWAKE; continue; }
            c.m_sleptAt = m_clock;
            c.m_sleep = ASLEEP;
            if (!c.m_unlisted) m_listedSleepers++;
            if (c.m_sleepIdle)
            {
                m_idleCount++;
                continue;
            }
            c.m_sleepPos = c.Node.Position; // also leaves the chain clean, so any later move reaches it
            if (c.m_sleepPos.Y < m_sleepMinY) m_sleepMinY = c.m_sleepPos.Y;
            if (c.m_sleepPos.Y > m_sleepMaxY) m_sleepMaxY = c.m_sleepPos.Y;
            c.Node.m_sleepers++;
            m_cells.Add(c);
        }
        m_toSleep.Clear();
        if (m_listedSleepers > LISTED_SLEEPERS_MIN && m_listedSleepers * 8 > updaters.Count + lateUpdaters.Count)
        {
            m_listedSleepers = 0;
            updaters.RemoveAll(s_takeOff);
            lateUpdaters.RemoveAll(s_takeOff);
        }
        // Woken by their own code during the ticks: back on the lists now.
        int others = 0;
        for (int i = 0; i < m_toWake.Count; i++)
        {
            var c = m_toWake[i];
            if (!c.m_sleepIdle) { m_toWake[others++] = c; continue; }
            if (!c.m_waking) continue;
            if (c.m_sleep == ASLEEP) Wake(c, updaters, lateUpdaters);
            else c.m_waking = false;
        }
        m_toWake.RemoveRange(others, m_toWake.Count - others);

        if (m_cells.Count == 0) { m_toWake.Clear(); ApplyWakes(updaters, lateUpdaters); return; }
        RefreshFocus();
        CollectInSight(m_cells, m_sleepMinY, m_sleepMaxY, m_toWake);
        for (int i = 0; i < m_toWake.Count; i++)
        {
            var c = m_toWake[i];
            if (c.m_waking && c.m_sleep == ASLEEP) Wake(c, updaters, lateUpdaters);
        }
        m_toWake.Clear();
        ApplyWakes(updaters, lateUpdaters);
    }

    // Sleepers filed in cells whose spots lie in sight now (the focus refreshed), marked waking.
    private void CollectInSight(SleeperCells cells, float minY, float maxY, List<Component> into)
    {
        if (!m_hasFocus) return;
        float dy = m_focus.Y < minY ? minY - m_focus.Y : m_focus.Y > maxY ? m_focus.Y - maxY : 0f;
        float reach = dy < m_far ? MathF.Sqrt(m_farSquared - dy * dy) : 0f;
        // A hair of slack for the rounding of the root; the distance test decides.
        reach = reach * 1.001f + 0.01f;
        cells.CollectInSight(m_focus, reach, m_farSquared, into);
    }

    // ---- held components (see ComponentHold) ----

    /// <summary>
    /// Files a held component asleep where its node stands, when it is out of sight and says its
    /// first tick would only put it to sleep (<see cref="Component.SleepsUnseenFromStart"/>): it
    /// stays off the tick lists when its hold joins the play. True when filed.
    /// </summary>
    internal bool FileHeld(Component c, ComponentHold hold)
    {
        if (c.m_sleep != AWAKE || !c.SleepsUnseenFromStart) return false;
        var at = c.Node.Position;
        if (!IsFar(at)) return false;
        c.m_sleep = ASLEEP;
        c.m_sleepIdle = false;
        c.m_unlisted = true;
        // Its sleep counts from the frame before the one it joins in, when its first tick would have come.
        c.m_sleptAt = double.NaN;
        c.m_sleepPos = at;
        if (at.Y < hold.m_sleepMinY) hold.m_sleepMinY = at.Y;
        if (at.Y > hold.m_sleepMaxY) hold.m_sleepMaxY = at.Y;
        c.Node.m_sleepers++;
        hold.m_cells.Add(c);
        return true;
    }

    /// <summary>
    /// A hold joins the play (end of a frame or between frames): those of its sleepers now in sight
    /// wake (back on its tick lists, to tick in the next frame as their first tick would), the
    /// others go over to the world's cells together, cell by cell.
    /// </summary>
    internal void JoinHeld(ComponentHold hold)
    {
        hold.m_joinedAt = m_clock;
        if (hold.m_cells.Count == 0) return;
        RefreshFocus();
        // The camera may have moved since they were filed: thousands may be in sight now. They
        // go back on the hold's tick lists with one sort and one merge, not an insertion apiece.
        var woken = m_heldWoken;
        CollectInSight(hold.m_cells, hold.m_sleepMinY, hold.m_sleepMaxY, woken);
        for (int i = 0; i < woken.Count; i++)
        {
            var c = woken[i];
            c.m_waking = false;
            c.m_sleep = AWAKE;
            c.m_unlisted = false;
            c.Node.m_sleepers--;
            hold.m_cells.Remove(c);
        }
        if (woken.Count > 0)
        {
            var span = CollectionsMarshal.AsSpan(woken);
            CreationOrder.Sort(span, ref m_wokenKeys, ref m_wokenAside);
            MergeByOrder(hold.m_updaters, span, Component.TickKinds.Update);
            MergeByOrder(hold.m_lateUpdaters, span, Component.TickKinds.LateUpdate);
            woken.Clear();
        }
        if (hold.m_sleepMinY < m_sleepMinY) m_sleepMinY = hold.m_sleepMinY;
        if (hold.m_sleepMaxY > m_sleepMaxY) m_sleepMaxY = hold.m_sleepMaxY;
        hold.m_cells.MoveAllTo(m_cells);
    }

    // A held sleeper wakes before its hold joins: back to where it was held, on its hold's tick lists.
    private void UnfileHeld(Component c, ComponentHold hold)
    {
        c.m_waking = false;
        c.m_sleep = AWAKE;
        c.m_unlisted = false;
        c.Node.m_sleepers--;
        hold.m_cells.Remove(c);
        var ticks = Component.TicksOf(c.GetType());
        if ((ticks & Component.TickKinds.Update) != 0) InsertByOrder(hold.m_updaters, c);
        if ((ticks & Component.TickKinds.LateUpdate) != 0) InsertByOrder(hold.m_lateUpdaters, c);
    }

    private static void InsertByOrder(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].m_order < c.m_order) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    /// <summary>Puts the woken components back on the tick lists in creation order (before the ticks, and at the end of a frame).</summary>
    internal void ApplyWakes(List<Component> updaters, List<Component> lateUpdaters)
    {
        if (m_toList.Count == 0) return;
        var woken = CollectionsMarshal.AsSpan(m_toList);
        CreationOrder.Sort(woken, ref m_wokenKeys, ref m_wokenAside);
        MergeByOrder(updaters, woken, Component.TickKinds.Update);
        MergeByOrder(lateUpdaters, woken, Component.TickKinds.LateUpdate);
        for (int i = 0; i < woken.Length; i++)
            if (IsListed(woken[i], Component.TickKinds.Update | Component.TickKinds.LateUpdate)) woken[i].m_unlisted = false;
        m_toList.Clear();
    }

    private static void MergeByOrder(List<Component> list, Span<Component> woken, Component.TickKinds kind)
    {
        int add = 0;
        for (int i = 0; i < woken.Length; i++)
            if (IsListed(woken[i], kind)) add++;
        if (add == 0) return;
        int old = list.Count;
        for (int i = 0; i < add; i++) list.Add(null!);
        var all = CollectionsMarshal.AsSpan(list);
        // From the back, the larger creation number first (the woken are off the lists while asleep).
        int a = old - 1, w = woken.Length - 1, to = all.Length - 1;
        while (w >= 0)
        {
            var c = woken[w];
            if (!IsListed(c, kind)) w--;
            else if (a >= 0 && all[a].m_order > c.m_order) all[to--] = all[a--];
            else { all[to--] = c; w--; }
        }
    }

    private static bool IsListed(Component c, Component.TickKinds kind)
        => c.m_sleep == AWAKE && !c.IsRemoved && (c.TickLists & kind) != 0;

    private void Wake(Component c, List<Component> updaters, List<Component> lateUpdaters)
    {
        if (!c.m_sleepIdle && ComponentHold.Holds(c))
        {
            UnfileHeld(c, c.m_hold!);
            return;
        }
        c.m_waking = false;
        c.m_sleep = AWAKE;
        if (c.m_sleepIdle) { c.m_sleepIdle = false; m_idleCount--; }
        else
        {
            c.Node.m_sleepers--;
            m_cells.Remove(c);
        }
        // Filed asleep while held: asleep since its hold joined the play.
        double since = double.IsNaN(c.m_sleptAt) && c.m_hold != null ? c.m_hold.m_joinedAt : c.m_sleptAt;
        c.m_slept += (float)(m_clock - since);
        if (c.IsRemoved) return;
        if (!c.m_unlisted)
        {
            // Still in its place on the tick lists.
            if (m_listedSleepers > 0) m_listedSleepers--;
            return;
        }
        m_toList.Add(c);
    }

    private void DropRemoved()
    {
        for (int i = 0; i < m_removedSleepers.Count; i++)
        {
            var c = m_removedSleepers[i];
            // Woken (outside the ticks) since it was removed: already off its cell.
            if (c.m_sleep != ASLEEP) continue;
            if (ComponentHold.Holds(c)) c.m_hold!.m_cells.Remove(c); else m_cells.Remove(c);
            c.Node.m_sleepers--;
            c.m_sleep = AWAKE;
        }
        m_removedSleepers.Clear();
    }
}
