using System.Numerics;
using System.Runtime.InteropServices;

namespace Strut.Engine;

/// <summary>
/// Where along the course the things a frame draws lie, so that drawing costs what is in view
/// rather than the course's length. Mesh renderers (skinned ones too), sprites and particle
/// systems are kept in buckets by the z of their node's world position, re-filed when the node
/// (or an ancestor) moves, turns or scales. A drawer asks for what may lie between two depths
/// along z and gets it in creation order, as a walk of every component would give it; whether
/// each one is active, enabled and in view is still the drawer's to decide.
/// <para>How far a thing may reach from its node: a mesh, the bound of its unit shape (one larger
/// than half a bucket is always looked at); a baked group of shapes is filed by the middle of the
/// z its shapes span and reaches half of it (one wider than <see cref="PARTS_REACH"/> is always
/// looked at); a sprite, <see cref="SPRITE_REACH"/> (one whose
/// picture reaches further when filed is always looked at); a particle system,
/// <see cref="PARTICLE_REACH"/>.</para>
/// </summary>
public sealed class DrawIndex
{
    /// <summary>Depth of a bucket along z.</summary>
    public const float BUCKET_DEPTH = 8f;
    /// <summary>How far from its node a sprite's picture is looked for.</summary>
    public const float SPRITE_REACH = 20f;
    /// <summary>How far from its node a particle system's particles are looked for.</summary>
    public const float PARTICLE_REACH = 60f;
    /// <summary>How far from the middle of its span a baked group of shapes (a tree group, 30 m long) is looked for.</summary>
    public const float PARTS_REACH = 20f;
    private const int WIDE = int.MinValue;
    private const int MOVER = int.MinValue + 1;
    private const int NONE = int.MaxValue;
    /// <summary>Frames a mover must hold still before it goes back into a bucket.</summary>
    private const int MOVER_REST_FRAMES = 30;
    /// <summary>Emptied bucket lists kept without growing the stack that holds them.</summary>
    private const int SPARE_LISTS = 256;
    /// <summary>A refresh after this many registrations is a stage being set up: its buckets get room to take more in play.</summary>
    private const int SET_UP_REGISTRATIONS = 256;

    private readonly Shelf m_meshes = new(BUCKET_DEPTH * 0.5f);
    private readonly Shelf m_sprites = new(SPRITE_REACH);
    private readonly Shelf m_particles = new(PARTICLE_REACH);
    private readonly Shelf m_parts = new(PARTS_REACH);
    private readonly List<Component> m_stale = new(256);
    private readonly World m_world;
    private long m_lastRefreshFrame = -1;
    // Set by the first query: from then on something draws this world.
    private bool m_queried;
    // Things registered since the last refresh: many of them at once is a stage being set up.
    private int m_registered;
    private static readonly Comparison<Component> s_byOrder = static (a, b) => a.m_order.CompareTo(b.m_order);

    /// <summary>Things filed (for tests and benchmarks).</summary>
    public int Count { get; private set; }

    /// <summary>Things made or moved since the last filing, waiting to be filed (for tests and benchmarks).</summary>
    public int Waiting => m_stale.Count;

    internal DrawIndex(World world) { m_world = world; }

    internal static bool IsDrawn(Component c) => c is Renderer || c is SpriteRenderer || c is ParticleSystem || c is MeshPartsRenderer;

    private Shelf ShelfOf(Component c) => c is SpriteRenderer ? m_sprites : c is ParticleSystem ? m_particles : c is MeshPartsRenderer ? m_parts : m_meshes;

    internal void Register(Component c)
    {
        Count++;
        m_registered++;
        c.Node.m_drawCount++;
        c.m_drawBucket = NONE;
        MarkStale(c);
    }

    internal void Unregister(Component c)
    {
        if (c.m_drawList == null && !c.m_drawStale) return;
        Count--;
        c.Node.m_drawCount--;
        Unfile(c, ShelfOf(c));
        c.m_drawBucket = NONE;
        c.m_drawStale = false; // its entry in the stale list is skipped
    }

    /// <summary>A node with drawn things moved, turned or scaled (itself or an ancestor).</summary>
    internal void NodeMoved(Node node)
    {
        var cs = node.m_components;
        for (int i = 0; i < cs.Count; i++)
            if (IsDrawn(cs[i]) && !cs[i].IsRemoved) MarkStale(cs[i]);
    }

    private void MarkStale(Component c)
    {
        if (c.m_drawStale) return;
        c.m_drawStale = true;
        // Nothing draws a headless world, so nothing empties the list: drop the entries of removed
        // things now and then, or stage after stage would pile up there.
        if (m_stale.Count >= 2 * Count + 1024) m_stale.RemoveAll(s_notStale);
        m_stale.Add(c);
    }

    private static readonly Predicate<Component> s_notStale = static c => !c.m_drawStale;

    /// <summary>Mesh, skinned-mesh and baked-shape renderers that may lie between two depths along z, in creation order.</summary>
    public void CollectMeshes(float zMin, float zMax, List<Component> into) => Collect(m_meshes, m_parts, zMin, zMax, into);

    /// <summary>Sprite renderers whose pictures may lie between two depths along z, in creation order.</summary>
    public void CollectSprites(float zMin, float zMax, List<Component> into) => Collect(m_sprites, null, zMin, zMax, into);

    /// <summary>Particle systems whose particles may lie between two depths along z, in creation order.</summary>
    public void CollectParticles(float zMin, float zMax, List<Component> into) => Collect(m_particles, null, zMin, zMax, into);

    private void Collect(Shelf shelf, Shelf? also, float zMin, float zMax, List<Component> into)
    {
        Refresh();
        into.Clear();
        shelf.Gather(zMin - shelf.Reach, zMax + shelf.Reach, into);
        also?.Gather(zMin - also.Reach, zMax + also.Reach, into);
        CollectionsMarshal.AsSpan(into).Sort(s_byOrder);
    }

    /// <summary>
    /// Files what was made or moved since the last filing, now rather than at the next draw: a
    /// builder calls it after each finished copy of a long course, while the copy's nodes are still
    /// in the cache (the first draw of a course filed all at once reads it all back from memory).
    /// Nothing is done before the index's first query, so a world that nothing draws pays nothing.
    /// </summary>
    public void FileNew()
    {
        if (m_queried && m_stale.Count > 0) FileStale(m_world.Time.FrameCount);
    }

    private void Refresh()
    {
        m_queried = true;
        long frame = m_world.Time.FrameCount;
        if (frame != m_lastRefreshFrame)
        {
            m_lastRefreshFrame = frame;
            m_meshes.RestMovers(frame, this);
            m_sprites.RestMovers(frame, this);
            m_particles.RestMovers(frame, this);
            m_parts.RestMovers(frame, this);
        }
        FileStale(frame);
        if (m_registered >= SET_UP_REGISTRATIONS)
        {
            m_meshes.MakeRoom();
            m_sprites.MakeRoom();
            m_particles.MakeRoom();
            m_parts.MakeRoom();
        }
        m_registered = 0;
    }

    private void FileStale(long frame)
    {
        for (int i = 0; i < m_stale.Count; i++)
        {
            var c = m_stale[i];
            if (!c.m_drawStale) continue;
            c.m_drawStale = false;
            if (c.IsRemoved) continue;
            var shelf = ShelfOf(c);
            // Moved again a frame after the last: it rides along (the girl, her chain) and is
            // looked at every frame instead of changing buckets.
            bool moving = c.m_drawMovedFrame >= frame - 1 && c.m_drawMovedFrame < frame;
            if (c.m_drawMovedFrame != frame) c.m_drawMovedFrame = frame;
            int key;
            if (moving) key = MOVER;
            else
            {
                var m = c.Node.WorldMatrix;
                float z = m.M43, extent;
                if (c is MeshPartsRenderer { Parts: { } parts })
                {
                    parts.ZRange(m, out float lo, out float hi);
                    z = 0.5f * (lo + hi);
                    extent = 0.5f * (hi - lo);
                }
                else extent = Extent(c, m);
                if (!float.IsFinite(z) || MathF.Abs(z) > 1e8f || extent > shelf.Reach) key = WIDE;
                else key = (int)MathF.Floor(z / BUCKET_DEPTH);
                // A crowd coming to rest (her chain at the goal) past a bucket's room stays on the
                // movers' list, looked at every frame, rather than growing the bucket in play; it
                // tries again a rest later.
                if (key != WIDE && key != c.m_drawBucket && c.m_drawBucket == MOVER && shelf.IsFull(key))
                {
                    key = MOVER;
                    c.m_drawMovedFrame = frame;
                }
            }
            if (key == c.m_drawBucket && c.m_drawList != null) continue;
            Unfile(c, shelf);
            c.m_drawBucket = key;
            File(c, shelf.ListFor(key));
        }
        m_stale.Clear();
    }

    // How far the thing reaches from its node's position, as the drawer bounds it.
    private static float Extent(Component c, in Matrix4x4 m)
    {
        switch (c)
        {
            case SpriteRenderer sr:
                if (sr.Sprite == null) return 0f;
                var size = sr.Sprite.WorldSize;
                float x0 = -sr.Sprite.Pivot.X * size.X, y0 = -sr.Sprite.Pivot.Y * size.Y;
                var bl = Vector3.Transform(new Vector3(x0, y0, 0), m);
                var tr = Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0), m);
                var centre = (bl + tr) * 0.5f;
                return MathF.Abs(centre.Z - m.M43) + Vector3.Distance(bl, tr) * 0.5f;
            case ParticleSystem:
            case MeshPartsRenderer:
                return 0f;
            default:
                float a = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
                float b = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
                float d = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
                return 0.5f * (a + b + d);
        }
    }

    /// <summary>A mover that held still long enough is filed in its bucket again.</summary>
    private void Settle(Component c)
    {
        c.m_drawMovedFrame = long.MinValue;
        MarkStale(c);
    }

    private static void File(Component c, List<Component> list)
    {
        c.m_drawList = list;
        c.m_drawSlot = list.Count;
        list.Add(c);
    }

    private static void Unfile(Component c, Shelf shelf)
    {
        var list = c.m_drawList;
        if (list == null) return;
        int slot = c.m_drawSlot, last = list.Count - 1;
        if (slot <= last && list[slot] == c)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.m_drawSlot = slot;
            list.RemoveAt(last);
        }
        if (list.Count == 0) shelf.Release(c.m_drawBucket);
        c.m_drawList = null;
        c.m_drawSlot = -1;
    }

    /// <summary>One kind of drawn thing: its buckets along z, the ones always looked at, and how far each reaches.</summary>
    private sealed class Shelf
    {
        private readonly Dictionary<int, List<Component>> m_buckets = new();
        private readonly List<Component> m_wide = new(16);
        private readonly List<Component> m_movers = new(64);
        // Lists of buckets that emptied, for the next bucket that fills: a girl running down the
        // course leaves and enters buckets every frame without making a list each time.
        private readonly Stack<List<Component>> m_spare = new(SPARE_LISTS);

        public Shelf(float reach) { Reach = reach; }

        // The bucket filed into last: the parts of one copy mostly share a bucket.
        private int m_lastKey = NONE;
        private List<Component>? m_lastList;

        public float Reach { get; }

        public List<Component> ListFor(int key)
        {
            if (key == WIDE) return m_wide;
            if (key == MOVER) return m_movers;
            if (key == m_lastKey) return m_lastList!;
            if (!m_buckets.TryGetValue(key, out var list))
            {
                list = m_spare.Count > 0 ? m_spare.Pop() : new List<Component>(64);
                m_buckets.Add(key, list);
            }
            m_lastKey = key;
            m_lastList = list;
            return list;
        }

        public void RestMovers(long frame, DrawIndex index)
        {
            for (int i = 0; i < m_movers.Count; i++)
            {
                var c = m_movers[i];
                if (!c.m_drawStale && frame - c.m_drawMovedFrame > MOVER_REST_FRAMES) index.Settle(c);
            }
        }

        /// <summary>
        /// Room in every bucket for twice what it holds (things that stop moving settle into one),
        /// and in the movers' list for everything filed here: set-up time, not a frame in play.
        /// </summary>
        public void MakeRoom()
        {
            int filed = m_wide.Count + m_movers.Count;
            foreach (var list in m_buckets.Values)
            {
                list.EnsureCapacity(2 * list.Count);
                filed += list.Count;
            }
            m_movers.EnsureCapacity(filed);
        }

        /// <summary>Whether the bucket exists and has no room left for one more.</summary>
        public bool IsFull(int key) => m_buckets.TryGetValue(key, out var list) && list.Count == list.Capacity;

        public void Release(int key)
        {
            if (key == m_lastKey)
            {
                m_lastKey = NONE;
                m_lastList = null;
            }
            if (key == WIDE || key == MOVER || !m_buckets.Remove(key, out var list)) return;
            m_spare.Push(list);
        }

        public void Gather(float lo, float hi, List<Component> into)
        {
            into.AddRange(m_wide);
            into.AddRange(m_movers);
            if (!(lo <= hi)) return;
            long first = (long)MathF.Floor(lo / BUCKET_DEPTH), last = (long)MathF.Floor(hi / BUCKET_DEPTH);
            if (last - first > m_buckets.Count)
            {
                // A reach longer than the filled buckets: look at each of them instead.
                foreach (var (key, list) in m_buckets)
                    if (key >= first && key <= last) into.AddRange(list);
                return;
            }
            for (long b = first; b <= last; b++)
                if (m_buckets.TryGetValue((int)b, out var list)) into.AddRange(list);
        }
    }
}
