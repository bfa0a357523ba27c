using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A box volume on a node: centre and size in the node's local space, trigger or solid. Its
/// world bounds are the axis-aligned box around the transformed box.
/// </summary>
public sealed class Volume : Component
{
    [Designer] private Vector3 m_center;
    [Designer] private Vector3 m_size = Vector3.One;
    [Designer] public bool IsTrigger;

    // Kept by the physics world (see PhysicsWorld): bounds and body as of the last step, the
    // place in its order, and the links to the volumes it overlaps.
    internal int m_id;
    internal Vector3 m_min, m_max;
    internal RigidBody? m_body;
    internal bool m_registered;
    internal bool m_changed;
    internal bool m_live;
    internal bool m_long;
    internal bool m_moving;
    internal int m_index = -1;
    internal int m_cluster;
    internal float m_key;
    internal int m_firstLink = -1;
    // Given its id and counted on its node while held (see PhysicsWorld.PrepareHeld).
    internal bool m_prepared;

    /// <summary>Centre of the box in the node's local space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set { m_center = value; Changed(); }
    }

    /// <summary>Size of the box in the node's local space.</summary>
    public Vector3 Size
    {
        get => m_size;
        set { m_size = value; Changed(); }
    }

    /// <summary>The rigid body this volume belongs to (on its node or the nearest ancestor), or null.</summary>
    public RigidBody? AttachedBody => Node.GetComponentInParent<RigidBody>();

    protected internal override void OnCreate() => World.Physics.Register(this);
    protected internal override void OnDestroyed() => World.Physics.Unregister(this);
    protected internal override void OnEnabled() => Changed();
    protected internal override void OnDisabled() => Changed();

    private void Changed()
    {
        if (m_registered) World.Physics.MarkChanged(this);
    }

    /// <summary>World-space bounds.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var (min, max) = (m_min, m_max);
            ComputeBounds();
            var now = (m_min, m_max);
            // Asking must not change what the physics world last saw.
            (m_min, m_max) = (min, max);
            return now;
        }
    }

    internal void ComputeBounds()
    {
        var m = Node.WorldMatrix;
        var c = Vector3.Transform(m_center, m);
        var h = m_size * 0.5f;
        // Half extents of the transformed box: |M| applied to the local half size.
        float ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        float ey = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
        float ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        var e = new Vector3(ex, ey, ez);
        m_min = c - e;
        m_max = c + e;
    }
}
