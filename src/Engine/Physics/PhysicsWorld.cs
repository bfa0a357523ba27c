using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strut.Engine;

/// <summary>
/// Entry events between box volumes. Each step finds the pairs that overlap now and did not at
/// the last step, and reports each once:
/// <list type="bullet">
/// <item>a trigger entry when at least one volume is a trigger, a collision entry when both are solid;</item>
/// <item>only when both are enabled, at least one belongs to a rigid body, their layers collide,
/// and they are not volumes of the same body;</item>
/// <item>to the components on both volumes' nodes and on each side's body node (once per node),
/// each with the other side's volume.</item>
/// </list>
/// Entries come in the order of a sweep along the course: every volume has a place in an order by
/// its lowest z, which a step keeps as a stable sort of the last step's order would (a volume
/// whose lowest z did not change keeps its place among equals); entries are ordered by the
/// earlier volume's place, then the later one's, and each is delivered to the earlier volume's
/// side first. A pair that stops overlapping (or a volume that is disabled) can enter again later.
/// <para>A course holds thousands of volumes that never move, so a step only looks at what changed
/// since the last one: a volume is marked when its node (or an ancestor) moves, its centre, size,
/// layer or enabled state changes, or its body may have changed (a parent changed, a rigid body
/// came, went or was switched). Only marked volumes get new bounds, a new place in the order and
/// new partners, searched in a window of the order around their z. The pairs between unmarked
/// volumes are kept as they were. A step that marks most volumes (a stage being built) sweeps
/// the whole order instead.</para>
/// </summary>
public sealed class PhysicsWorld
{
    // Volumes deeper than this along z are searched as a short list of their own, so the
    // window around a changed volume stays as short as the deepest of the rest.
    private const float LONG_DEPTH = 4f;
    private const int NO_LINK = -1;

    private readonly World m_world;
    // Every registered volume, by (lowest z at the last step, place before that).
    private Volume[] m_order = new Volume[256];
    private Volume[] m_spare = new Volume[256];
    private int m_count;
    private readonly List<Volume> m_new = new(64);
    private readonly List<Volume> m_changed = new(64);
    private readonly List<Volume> m_movers = new(64);
    private long[] m_sortKeys = Array.Empty<long>();
    private Volume[] m_sortItems = Array.Empty<Volume>();
    private readonly List<Volume> m_long = new();
    private readonly List<Cluster> m_clusters = new(16);
    private int m_registered;
    private bool m_anyRemoved;
    private float m_maxDepth;
    private int m_layersVersion;

    // The pairs overlapping now: a set of keys and, per volume, a chain of links to its partners.
    private HashSet<long> m_pairs = new(512, PairKeyComparer.Instance);
    private HashSet<long> m_kept = new(512, PairKeyComparer.Instance);
    private int[] m_linkNext = new int[512];
    private Volume?[] m_linkOther = new Volume?[512];
    private int m_linkUsed;
    private int m_freeLink = NO_LINK;
    private readonly List<(Volume a, Volume b)> m_swept = new(512); // small scenes sweep in play too
    // The sweep's volumes still in reach, one list per layer and per having a body (odd) or not (even).
    private readonly List<Volume>?[] m_active = new List<Volume>?[Layers.MAX * 2];

    private readonly List<Entry> m_entries = new(64);
    // Scratch keys of the entries' sort.
    private ulong[] m_entryKeys = new ulong[64];
    private readonly List<IEntriesDelivered> m_whenDelivered = new(4);
    // Components of the node an entry is being delivered to: callbacks may add or remove some.
    private readonly List<Component> m_delivery = new(16);
    private int m_nextId;
    // Bumped whenever the marks are taken: a node marked in this round has all its volumes marked.
    private int m_markRound = 1;

    private readonly struct Entry
    {
        public readonly Volume A, B;
        public readonly bool Trigger;
        public Entry(Volume a, Volume b, bool trigger) { A = a; B = b; Trigger = trigger; }
    }

    private struct Cluster
    {
        public int Lo, Hi;
    }

    internal PhysicsWorld(World world)
    {
        m_world = world;
        PrepareSorts();
    }

    // The sorts make their helpers at their first use: made with the first world, not in play.
    private static bool s_sortsPrepared;

    private static void PrepareSorts()
    {
        if (s_sortsPrepared) return;
        s_sortsPrepared = true;
        Span<ulong> keys = stackalloc ulong[] { 1, 0 };
        keys.Sort(new Entry[2].AsSpan());
    }

    public int VolumeCount => m_registered;

    /// <summary>True while a step delivers its entries.</summary>
    public bool IsDelivering { get; private set; }

    /// <summary>
    /// Asks for one call once the entries being delivered now are all delivered (before the
    /// step's ticks). The caller asks once per step; outside a delivery it is called at once.
    /// </summary>
    public void CallWhenDelivered(IEntriesDelivered listener)
    {
        if (!IsDelivering)
        {
            listener.OnEntriesDelivered();
            return;
        }
        m_whenDelivered.Add(listener);
    }

    /// <summary>Pairs tested in the narrow phase at the last step (for benchmarks).</summary>
    public int LastNarrowTests { get; private set; }

    /// <summary>Volumes whose bounds, body or state were looked at in the last step (for benchmarks).</summary>
    public int LastChanged { get; private set; }

    internal void Register(Volume v)
    {
        // A held volume joins when its hold is released.
        if (ComponentHold.Holds(v)) return;
        if (!v.m_prepared)
        {
            v.m_id = ++m_nextId;
            v.m_firstLink = NO_LINK;
            v.Node.m_volumeCount++;
        }
        v.m_registered = true;
        m_registered++;
        m_new.Add(v);
        MarkChanged(v);
    }

    /// <summary>
    /// Readies a held volume while its copy is fresh in memory (its id, its node's count), so the
    /// frame its course joins only lets it in. Its node's moves still reach nothing until then.
    /// </summary>
    internal void PrepareHeld(Volume v)
    {
        if (v.m_prepared || v.m_registered) return;
        v.m_id = ++m_nextId;
        v.m_firstLink = NO_LINK;
        v.Node.m_volumeCount++;
        v.m_prepared = true;
    }

    internal void Unregister(Volume v)
    {
        if (!v.m_registered) return;
        v.m_registered = false;
        v.Node.m_volumeCount--;
        m_registered--;
        m_anyRemoved = true;
        // A removed volume keeps its mark until the next step drops its pairs and its place.
        if (!v.m_changed) { v.m_changed = true; m_changed.Add(v); }
    }

    internal void MarkChanged(Volume v)
    {
        if (v.m_changed) return;
        v.m_changed = true;
        m_changed.Add(v);
    }

    /// <summary>A node with volumes moved, or changed its layer.</summary>
    internal void NodeChanged(Node node)
    {
        // Once a step is enough: its volumes stay marked until the step takes them (a carried chain
        // is re-placed several times in one step when its front spends at gates between pickups).
        if (node.m_physicsMarked == m_markRound) return;
        node.m_physicsMarked = m_markRound;
        var cs = node.m_components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Volume v && v.m_registered) MarkChanged(v);
    }

    /// <summary>The body of the volumes below a node may have changed (a parent, or a rigid body there).</summary>
    internal void HierarchyChanged(Node node)
    {
        if (node.IsTemplate || node.IsRemoved) return;
        MarkSubtree(node);
    }

    private void MarkSubtree(Node node)
    {
        if (node.m_volumeCount > 0) NodeChanged(node);
        for (int i = 0; i < node.ChildCount; i++) MarkSubtree(node.GetChild(i));
    }

    public void Step()
    {
        var layers = m_world.Layers;
        if (layers.Version != m_layersVersion)
        {
            m_layersVersion = layers.Version;
            for (int i = 0; i < m_count; i++) MarkChanged(m_order[i]);
        }
        LastChanged = m_changed.Count;
        if (m_changed.Count == 0)
        {
            LastNarrowTests = 0;
            return;
        }

        RefreshChanged();
        UpdateOrder();

        int tests = 0;
        bool sweep = m_changed.Count * 4 > m_count;
        if (sweep) tests = SweepAll(layers);
        else
        {
            for (int i = 0; i < m_changed.Count; i++)
            {
                var c = m_changed[i];
                if (c.m_live) tests += Search(c, layers);
            }
            DropLostPairs();
            SortEntries();
        }
        LastNarrowTests = tests;
        m_kept.Clear();

        // Changes made by the callbacks below are seen at the next step.
        for (int i = 0; i < m_changed.Count; i++)
        {
            var c = m_changed[i];
            c.m_changed = false;
            c.m_moving = false;
        }
        m_changed.Clear();
        m_markRound++;

        IsDelivering = true;
        try
        {
            for (int i = 0; i < m_entries.Count; i++)
            {
                var e = m_entries[i];
                Deliver(e.A, e.B, e.Trigger);
                Deliver(e.B, e.A, e.Trigger);
            }
        }
        finally
        {
            IsDelivering = false;
            m_entries.Clear();
        }
        for (int i = 0; i < m_whenDelivered.Count; i++)
        {
            try { m_whenDelivered[i].OnEntriesDelivered(); }
            catch (Exception e) { m_world.Log.Exception(e, m_whenDelivered[i]); }
        }
        m_whenDelivered.Clear();
    }

    // ---- what changed ----

    private void RefreshChanged()
    {
        for (int i = 0; i < m_changed.Count; i++)
        {
            var v = m_changed[i];
            bool wasLong = v.m_long;
            if (!v.m_registered)
            {
                v.m_live = false;
                v.m_long = false;
            }
            else
            {
                v.ComputeBounds();
                var body = BodyOf(v.Node);
                v.m_body = body != null && body.Enabled ? body : null;
                // Enabled and active in the hierarchy, kept up to date by the world.
                v.m_live = v.m_effectiveActive;
                float depth = v.m_max.Z - v.m_min.Z;
                v.m_long = depth > LONG_DEPTH;
                if (!v.m_long && depth > m_maxDepth) m_maxDepth = depth;
            }
            if (wasLong != v.m_long)
            {
                if (v.m_long) m_long.Add(v); else m_long.Remove(v);
            }
        }
    }

    // The nearest rigid body up the chain, as GetComponentInParent finds it, looking only at nodes that hold one.
    private static RigidBody? BodyOf(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (n.m_bodies == 0) continue;
            var body = n.GetComponent<RigidBody>();
            if (body != null) return body;
        }
        return null;
    }

    // ---- the order along z ----

    /// <summary>
    /// Gives every volume its place for this step: the order of the last step, stably re-sorted by
    /// the new lowest z. Unchanged volumes keep their relative order; a volume that moved lands
    /// after the unchanged volumes below its new z and before those above it, and among equal z
    /// by its place before (so it goes after equals it came down to and before equals it rose to).
    /// </summary>
    private void UpdateOrder()
    {
        m_movers.Clear();
        bool structural = m_anyRemoved || m_new.Count > 0;
        for (int i = 0; i < m_changed.Count; i++)
        {
            var v = m_changed[i];
            if (!v.m_registered || v.m_index < 0) continue; // removed, or new (placed below)
            if (v.m_min.Z != v.m_key || float.IsNaN(v.m_key))
            {
                v.m_moving = true;
                m_movers.Add(v);
            }
        }
        if (m_new.Count == 0 && m_movers.Count == 0 && m_anyRemoved) DropRemoved();
        else if (structural || m_movers.Count * 16 > m_count) MergeAll();
        else if (m_movers.Count > 0) MergeClusters();
    }

    /// <summary>
    /// Only removals: the order closes up from the first removed place on, so a course taken down
    /// from its far end costs what went. The deepest volume is kept as it was (a window that is
    /// too long finds the same pairs).
    /// </summary>
    private void DropRemoved()
    {
        int from = m_count;
        for (int i = 0; i < m_changed.Count; i++)
        {
            var v = m_changed[i];
            if (!v.m_registered && v.m_index >= 0 && v.m_index < from && v.m_index < m_count && m_order[v.m_index] == v) from = v.m_index;
        }
        int n = from;
        for (int i = from; i < m_count; i++)
        {
            var v = m_order[i];
            if (!v.m_registered) continue;
            v.m_index = n;
            m_order[n++] = v;
        }
        Array.Clear(m_order, n, m_count - n);
        m_count = n;
        m_anyRemoved = false;
    }

    // (key, place before): the order a stable sort by key gives.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(float keyA, int indexA, float keyB, int indexB)
    {
        if (keyA < keyB) return true;
        if (keyA > keyB) return false;
        if (keyA == keyB) return indexA < indexB;
        // NaN sorts after every number, among NaNs by place.
        bool nanA = float.IsNaN(keyA), nanB = float.IsNaN(keyB);
        if (nanA != nanB) return nanB;
        return indexA < indexB;
    }

    // Cached delegates: sorting with a comparer object makes a delegate each time.
    // A lambda written at the call would be made at its first use, in play.
    private static readonly Comparison<Cluster> s_clusterStart = static (a, b) => a.Lo.CompareTo(b.Lo);

    private static readonly Comparison<Volume> s_clusterOrder = static (a, b) =>
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.m_cluster != b.m_cluster) return a.m_cluster < b.m_cluster ? -1 : 1;
        return Before(a.m_min.Z, a.m_index, b.m_min.Z, b.m_index) ? -1 : 1;
    };

    /// <summary>Rebuilds the whole order: drops removed volumes, merges movers and new volumes in.</summary>
    private void MergeAll()
    {
        // The movers in the order Before gives: each one's new key and place before are read once
        // into one number, and those are sorted, not comparisons reading the volumes (a course
        // joining the play is a hundred thousand of them). Places are distinct, so no two numbers
        // are equal and the order is the same however sorted.
        int count = m_movers.Count + m_new.Count;
        if (m_sortKeys.Length < count)
        {
            m_sortKeys = new long[Math.Max(count, m_sortKeys.Length * 2)];
            m_sortItems = new Volume[m_sortKeys.Length];
        }
        var keys = m_sortKeys;
        var items = m_sortItems;
        int k = 0;
        for (int i = 0; i < m_movers.Count; i++)
        {
            var v = m_movers[i];
            keys[k] = Pack(v.m_min.Z, v.m_index);
            items[k++] = v;
        }
        // New volumes come after every old one, in the order they were registered.
        int place = m_count;
        for (int i = 0; i < m_new.Count; i++)
        {
            var v = m_new[i];
            if (!v.m_registered) continue;
            v.m_index = place;
            v.m_moving = true;
            keys[k] = Pack(v.m_min.Z, place);
            items[k++] = v;
            place++;
        }
        m_new.Clear();
        if (k > 1) Array.Sort(keys, items, 0, k);

        EnsureCapacity(ref m_spare, place);
        int m = 0, n = 0;
        float maxDepth = 0f;
        for (int i = 0; i <= m_count; i++)
        {
            Volume? u = null;
            long at = long.MaxValue;
            if (i < m_count)
            {
                u = m_order[i];
                if (!u.m_registered || u.m_moving) continue;
                at = Pack(u.m_key, u.m_index);
            }
            while (m < k && (u == null || keys[m] < at)) m_spare[n++] = items[m++];
            if (u != null) m_spare[n++] = u;
        }
        Array.Clear(items, 0, k);
        for (int i = 0; i < n; i++)
        {
            var v = m_spare[i];
            v.m_index = i;
            v.m_key = v.m_min.Z;
            float depth = v.m_max.Z - v.m_min.Z;
            if (!v.m_long && depth > maxDepth) maxDepth = depth;
        }
        Array.Clear(m_order, 0, m_count);
        (m_order, m_spare) = (m_spare, m_order);
        m_count = n;
        m_maxDepth = maxDepth;
        m_anyRemoved = false;
    }

    // (key, place) as one number that sorts as Before sorts them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Pack(float key, int index) => ((long)SortableBits(key) << 32) | (uint)index;

    /// <summary>A key as a number that sorts as <see cref="Before"/> sorts keys: -0 with 0, NaN after all.</summary>
    internal static int SortableBits(float key)
    {
        if (float.IsNaN(key)) return int.MaxValue;
        int bits = BitConverter.SingleToInt32Bits(key + 0f);
        return bits < 0 ? bits ^ int.MaxValue : bits;
    }

    /// <summary>A few volumes moved: each region of the order they cross is merged on its own.</summary>
    private void MergeClusters()
    {
        m_clusters.Clear();
        for (int i = 0; i < m_movers.Count; i++)
        {
            var v = m_movers[i];
            int p = LowerBoundOld(v.m_min.Z, v.m_index);
            m_clusters.Add(new Cluster { Lo = Math.Min(v.m_index, p), Hi = Math.Max(v.m_index, p - 1) });
        }
        var spans = CollectionsMarshal.AsSpan(m_clusters);
        spans.Sort(s_clusterStart);
        // Regions that overlap or touch are one region, so that an unchanged volume separates any two.
        int count = 0;
        for (int i = 0; i < spans.Length; i++)
        {
            if (count > 0 && spans[i].Lo <= spans[count - 1].Hi + 1)
                spans[count - 1].Hi = Math.Max(spans[count - 1].Hi, spans[i].Hi);
            else spans[count++] = spans[i];
        }
        spans = spans.Slice(0, count);
        // Each mover belongs to the region holding its place before.
        for (int i = 0; i < m_movers.Count; i++)
        {
            var v = m_movers[i];
            int lo = 0, hi = count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (spans[mid].Lo <= v.m_index) lo = mid; else hi = mid - 1;
            }
            v.m_cluster = lo;
        }
        var movers = CollectionsMarshal.AsSpan(m_movers);
        movers.Sort(s_clusterOrder);
        int m = 0;
        for (int r = 0; r < count; r++)
        {
            int first = m;
            while (m < movers.Length && movers[m].m_cluster == r) m++;
            MergeRange(spans[r].Lo, spans[r].Hi, movers.Slice(first, m - first));
        }
        for (int i = 0; i < movers.Length; i++) movers[i].m_key = movers[i].m_min.Z;
    }

    /// <summary>Merges the unchanged volumes of a range of the order with the movers whose place before lies in it.</summary>
    private void MergeRange(int lo, int hi, Span<Volume> movers)
    {
        EnsureCapacity(ref m_spare, hi - lo + 1);
        int u = 0;
        for (int i = lo; i <= hi; i++)
        {
            var v = m_order[i];
            if (!v.m_moving) m_spare[u++] = v;
        }
        int a = 0, m = 0;
        for (int n = lo; n <= hi; n++)
        {
            if (m < movers.Length && (a >= u || Before(movers[m].m_min.Z, movers[m].m_index, m_spare[a].m_key, m_spare[a].m_index)))
                m_order[n] = movers[m++];
            else m_order[n] = m_spare[a++];
        }
        Array.Clear(m_spare, 0, u);
        for (int i = lo; i <= hi; i++) m_order[i].m_index = i;
    }

    // First place whose (key, place) as of the last step is not before (key, index).
    private int LowerBoundOld(float key, int index)
    {
        int lo = 0, hi = m_count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var v = m_order[mid];
            if (Before(v.m_key, mid, key, index)) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // First place whose lowest z is at least z.
    private int LowerBound(float z)
    {
        int lo = 0, hi = m_count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_order[mid].m_key < z) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static void EnsureCapacity(ref Volume[] array, int count)
    {
        if (array.Length >= count) return;
        Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }

    // ---- pairs ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(Volume a, Volume b)
        => a.m_id < b.m_id ? ((long)a.m_id << 32) | (uint)b.m_id : ((long)b.m_id << 32) | (uint)a.m_id;

    /// <summary>Every rule but the layers: both live, a body on at least one side, not one body, boxes overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Meets(Volume a, Volume b)
    {
        if (a.m_body == null && b.m_body == null) return false;
        if (a.m_body != null && a.m_body == b.m_body) return false;
        if (a.m_max.X < b.m_min.X || b.m_max.X < a.m_min.X) return false;
        if (a.m_max.Y < b.m_min.Y || b.m_max.Y < a.m_min.Y) return false;
        if (a.m_max.Z < b.m_min.Z || b.m_max.Z < a.m_min.Z) return false;
        return true;
    }

    /// <summary>Finds the partners of one changed volume; returns the pairs tested.</summary>
    private int Search(Volume c, Layers layers)
    {
        int tests = 0;
        uint mask = layers.MaskOf(c.Node.Layer);
        bool needBody = c.m_body == null;
        // A hair of slack: the depth is a difference of rounded floats.
        int from = LowerBound(c.m_min.Z - (m_maxDepth + 0.001f + MathF.Abs(c.m_min.Z) * 1e-6f));
        float end = c.m_max.Z;
        for (int i = from; i < m_count; i++)
        {
            var s = m_order[i];
            if (s.m_key > end) break;
            if (s.m_long || s == c || !s.m_live) continue;
            if (needBody && s.m_body == null) continue;
            tests++;
            Consider(c, s, mask);
        }
        for (int i = 0; i < m_long.Count; i++)
        {
            var s = m_long[i];
            if (s == c || !s.m_live) continue;
            tests++;
            Consider(c, s, mask);
        }
        return tests;
    }

    private void Consider(Volume c, Volume s, uint mask)
    {
        // A pair of two changed volumes is taken from the earlier one's search only.
        if (s.m_changed && s.m_index < c.m_index) return;
        int layer = s.Node.Layer;
        if ((uint)layer >= Layers.MAX || (mask & (1u << layer)) == 0) return;
        if (!Meets(c, s)) return;
        long key = Key(c, s);
        if (m_pairs.Add(key))
        {
            Link(c, s);
            Link(s, c);
            if (c.m_index < s.m_index) m_entries.Add(new Entry(c, s, c.IsTrigger || s.IsTrigger));
            else m_entries.Add(new Entry(s, c, c.IsTrigger || s.IsTrigger));
        }
        m_kept.Add(key);
    }

    /// <summary>Pairs of changed volumes that were not found again no longer overlap.</summary>
    private void DropLostPairs()
    {
        for (int i = 0; i < m_changed.Count; i++)
        {
            var c = m_changed[i];
            int prev = NO_LINK;
            int link = c.m_firstLink;
            while (link != NO_LINK)
            {
                int next = m_linkNext[link];
                var other = m_linkOther[link]!;
                if (m_kept.Contains(Key(c, other))) { prev = link; link = next; continue; }
                m_pairs.Remove(Key(c, other));
                Unlink(other, c);
                if (prev == NO_LINK) c.m_firstLink = next; else m_linkNext[prev] = next;
                FreeLink(link);
                link = next;
            }
        }
    }

    private void SortEntries() => SortEntries(CollectionsMarshal.AsSpan(m_entries));

    /// <summary>By the earlier volume's place, then the later one's, as one plain number (a stack touched at once makes thousands of entries).</summary>
    private void SortEntries(Span<Entry> entries)
    {
        if (entries.Length < 2) return;
        if (m_entryKeys.Length < entries.Length) m_entryKeys = new ulong[Math.Max(entries.Length, m_entryKeys.Length * 2)];
        var keys = m_entryKeys.AsSpan(0, entries.Length);
        for (int i = 0; i < entries.Length; i++) keys[i] = ((ulong)(uint)entries[i].A.m_index << 32) | (uint)entries[i].B.m_index;
        keys.Sort(entries);
    }

    /// <summary>
    /// Finds every pair anew with one sweep along the order (most volumes changed). The volumes
    /// the sweep has passed and that still reach the current z are kept in one list per layer and
    /// per having a body or not, and each volume is tested only against the lists it can meet: a
    /// pile of volumes that cannot meet one another (no body on either side, or layers that do not
    /// collide) costs what it holds, not its square. Entries keep the order of the pairs along the
    /// course (the earlier volume's place, then the later one's).
    /// </summary>
    private int SweepAll(Layers layers)
    {
        int tests = 0;
        m_swept.Clear();
        for (int k = 0; k < m_active.Length; k++) m_active[k]?.Clear();
        uint withBody = 0, withoutBody = 0; // layers whose lists have been filled
        int entriesFrom = m_entries.Count;
        float reached = float.NegativeInfinity; // the largest lowest z passed so far
        for (int j = 0; j < m_count; j++)
        {
            var b = m_order[j];
            if (b.m_key > reached) reached = b.m_key;
            if (!b.m_live) continue;
            int layer = b.Node.Layer;
            if ((uint)layer >= Layers.MAX) continue; // collides with nothing
            uint mask = layers.MaskOf(layer);
            bool hasBody = b.m_body != null;
            for (int kind = 0; kind < 2; kind++)
            {
                uint lists = mask & (kind == 1 ? withBody : hasBody ? withoutBody : 0u);
                while (lists != 0)
                {
                    int l = System.Numerics.BitOperations.TrailingZeroCount(lists);
                    lists &= lists - 1;
                    tests += SweepAgainst(m_active[l * 2 + kind]!, b, reached);
                }
            }
            int slot = layer * 2 + (hasBody ? 1 : 0);
            (m_active[slot] ??= new List<Volume>(64)).Add(b);
            if (hasBody) withBody |= 1u << layer; else withoutBody |= 1u << layer;
        }
        if (m_entries.Count - entriesFrom > 1)
            SortEntries(CollectionsMarshal.AsSpan(m_entries).Slice(entriesFrom));
        // The swept pairs replace every link.
        for (int i = 0; i < m_count; i++) m_order[i].m_firstLink = NO_LINK;
        for (int i = 0; i < m_changed.Count; i++) m_changed[i].m_firstLink = NO_LINK;
        Array.Clear(m_linkOther, 0, m_linkUsed);
        m_linkUsed = 0;
        m_freeLink = NO_LINK;
        for (int i = 0; i < m_swept.Count; i++)
        {
            var (a, b) = m_swept[i];
            Link(a, b);
            Link(b, a);
        }
        m_swept.Clear();
        (m_pairs, m_kept) = (m_kept, m_pairs);
        return tests;
    }

    /// <summary>Tests a volume against the earlier volumes of one list, dropping those that no longer reach it.</summary>
    private int SweepAgainst(List<Volume> list, Volume b, float reached)
    {
        int tests = 0, kept = 0;
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var a = span[i];
            if (a.m_max.Z < reached) continue; // every later volume starts beyond it
            span[kept++] = a;
            tests++;
            if (!Meets(a, b)) continue;
            long key = Key(a, b);
            if (!m_kept.Add(key)) continue;
            m_swept.Add((a, b));
            if (!m_pairs.Contains(key)) m_entries.Add(new Entry(a, b, a.IsTrigger || b.IsTrigger));
        }
        if (kept < span.Length) list.RemoveRange(kept, span.Length - kept);
        return tests;
    }

    private void Link(Volume from, Volume to)
    {
        int link;
        if (m_freeLink != NO_LINK)
        {
            link = m_freeLink;
            m_freeLink = m_linkNext[link];
        }
        else
        {
            if (m_linkUsed == m_linkNext.Length)
            {
                Array.Resize(ref m_linkNext, m_linkUsed * 2);
                Array.Resize(ref m_linkOther, m_linkUsed * 2);
            }
            link = m_linkUsed++;
        }
        m_linkOther[link] = to;
        m_linkNext[link] = from.m_firstLink;
        from.m_firstLink = link;
    }

    private void Unlink(Volume from, Volume to)
    {
        int prev = NO_LINK;
        for (int link = from.m_firstLink; link != NO_LINK; prev = link, link = m_linkNext[link])
        {
            if (m_linkOther[link] != to) continue;
            if (prev == NO_LINK) from.m_firstLink = m_linkNext[link]; else m_linkNext[prev] = m_linkNext[link];
            FreeLink(link);
            return;
        }
    }

    private void FreeLink(int link)
    {
        m_linkOther[link] = null;
        m_linkNext[link] = m_freeLink;
        m_freeLink = link;
    }

    // ---- delivery ----

    private void Deliver(Volume self, Volume other, bool trigger)
    {
        if (self.IsRemoved) return;
        var node = self.Node;
        DeliverTo(node, other, trigger);
        var body = self.m_body;
        if (body != null && body.Node != node) DeliverTo(body.Node, other, trigger);
    }

    private void DeliverTo(Node node, Volume other, bool trigger)
    {
        if (node.IsRemoved) return;
        // The node's components as the entry arrives: one added by a callback waits for the next entry.
        var cs = node.m_components;
        int start = m_delivery.Count;
        for (int i = 0; i < cs.Count; i++) m_delivery.Add(cs[i]);
        int end = m_delivery.Count;
        for (int i = start; i < end; i++)
        {
            var c = m_delivery[i];
            if (c.IsRemoved || !c.m_created || !c.m_effectiveActive) continue;
            try
            {
                if (trigger) c.OnTriggerEnter(other); else c.OnCollisionEnter(other);
            }
            catch (Exception e) { m_world.Log.Exception(e, c); }
        }
        m_delivery.RemoveRange(start, end - start);
    }

    /// <summary>Pair keys are two ids in one long; mixing spreads them over the whole hash (the default folds them to lo ^ hi).</summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key)
        {
            ulong x = (ulong)key;
            x ^= x >> 33;
            x *= 0xff51afd7ed558ccdUL;
            x ^= x >> 33;
            x *= 0xc4ceb9fe1a85ec53UL;
            x ^= x >> 33;
            return (int)x;
        }
    }
}
