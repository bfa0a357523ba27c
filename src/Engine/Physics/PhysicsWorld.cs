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
/// The broad phase keeps the volumes sorted by their lowest z (the course runs along z) and
/// sweeps; a pair that stops overlapping (or a volume that is disabled) can enter again later.
/// <para>A course holds hundreds of volumes that never move, so a step keeps what has not changed:
/// a volume's bounds are recomputed only when its node's <see cref="Node.WorldVersion"/> (or its
/// centre or size) changed, and the body it belongs to is looked up again only after a node
/// changed parent or a rigid body was added or removed (<see cref="HierarchyChanged"/>).</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World m_world;
    private readonly List<Volume> m_volumes = new();
    private readonly List<Volume> m_live = new();
    // Sized for a long chain of carried money touching its neighbours, so pairs never grow mid-run.
    private HashSet<long> m_previous = new(512);
    private HashSet<long> m_current = new(512);
    private readonly List<(Volume a, Volume b, bool trigger)> m_entries = new(64);
    private int m_nextId;
    private int m_bodyEpoch;

    internal PhysicsWorld(World world) { m_world = world; }

    public int VolumeCount { get { DropRemoved(); return m_volumes.Count; } }

    /// <summary>Pairs tested in the narrow phase at the last step (for benchmarks).</summary>
    public int LastNarrowTests { get; private set; }

    /// <summary>Called when a scene node changes parent or a rigid body comes or goes: bodies are looked up anew.</summary>
    internal void HierarchyChanged() => m_bodyEpoch++;

    internal void Register(Volume v)
    {
        v.m_id = ++m_nextId;
        m_volumes.Add(v);
    }

    // A stage rebuild destroys hundreds of volumes: drop them all at the next step, not one by one.
    internal void Unregister(Volume v) => m_anyUnregistered = true;

    private bool m_anyUnregistered;

    private void DropRemoved()
    {
        if (!m_anyUnregistered) return;
        m_volumes.RemoveAll(s_isRemoved);
        m_anyUnregistered = false;
    }
    private static readonly Predicate<Volume> s_isRemoved = static v => v.IsRemoved;

    public void Step()
    {
        DropRemoved();
        // Keep the registry itself sorted so the insertion sort stays near linear frame to frame.
        for (int i = 0; i < m_volumes.Count; i++) m_volumes[i].RefreshBounds();
        SortByMinZ(m_volumes);
        m_live.Clear();
        int epoch = m_bodyEpoch;
        for (int i = 0; i < m_volumes.Count; i++)
        {
            var v = m_volumes[i];
            // Enabled and active in the hierarchy, kept up to date by the world.
            if (v.IsRemoved || !v.m_effectiveActive) continue;
            if (v.m_bodyEpoch != epoch)
            {
                v.m_attachedBody = v.Node.GetComponentInParent<RigidBody>();
                v.m_bodyEpoch = epoch;
            }
            var body = v.m_attachedBody;
            v.m_body = body != null && body.Enabled ? body : null;
            m_live.Add(v);
        }

        var layers = m_world.Layers;
        int tests = 0;
        for (int i = 0; i < m_live.Count; i++)
        {
            var a = m_live[i];
            for (int j = i + 1; j < m_live.Count; j++)
            {
                var b = m_live[j];
                if (b.m_min.Z > a.m_max.Z) break;
                tests++;
                if (a.m_body == null && b.m_body == null) continue;
                if (a.m_body != null && a.m_body == b.m_body) continue;
                if (a.m_max.X < b.m_min.X || b.m_max.X < a.m_min.X) continue;
                if (a.m_max.Y < b.m_min.Y || b.m_max.Y < a.m_min.Y) continue;
                if (a.m_max.Z < b.m_min.Z || b.m_max.Z < a.m_min.Z) continue;
                if (!layers.Collide(a.Node.Layer, b.Node.Layer)) continue;
                long key = a.m_id < b.m_id ? ((long)a.m_id << 32) | (uint)b.m_id : ((long)b.m_id << 32) | (uint)a.m_id;
                m_current.Add(key);
                if (!m_previous.Contains(key)) m_entries.Add((a, b, a.IsTrigger || b.IsTrigger));
            }
        }
        LastNarrowTests = tests;
        (m_previous, m_current) = (m_current, m_previous);
        m_current.Clear();

        for (int i = 0; i < m_entries.Count; i++)
        {
            var (a, b, trigger) = m_entries[i];
            Deliver(a, b, trigger);
            Deliver(b, a, trigger);
        }
        m_entries.Clear();
    }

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
        var cs = node.m_components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsRemoved || !c.m_created || !c.m_effectiveActive) continue;
            try
            {
                if (trigger) c.OnTriggerEnter(other); else c.OnCollisionEnter(other);
            }
            catch (Exception e) { m_world.Log.Exception(e, c); }
        }
    }

    // Insertion sort: the order barely changes between steps, so this is close to linear.
    private static void SortByMinZ(List<Volume> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var v = list[i];
            float z = v.m_min.Z;
            int j = i - 1;
            while (j >= 0 && list[j].m_min.Z > z) { list[j + 1] = list[j]; j--; }
            list[j + 1] = v;
        }
    }
}
