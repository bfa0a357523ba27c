using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A box volume on a node: centre and size in the node's local space, trigger or solid. Its
/// world bounds are the axis-aligned box around the transformed box.
/// </summary>
public sealed class Volume : Component
{
    [Designer] public Vector3 Center;
    [Designer] public Vector3 Size = Vector3.One;
    [Designer] public bool IsTrigger;

    internal int m_id;
    internal Vector3 m_min, m_max;
    internal RigidBody? m_body;
    internal RigidBody? m_attachedBody;
    // What the cached bounds and body were computed from (see PhysicsWorld.Step).
    internal int m_boundsVersion = -1;
    internal Vector3 m_boundsCenter, m_boundsSize;
    internal int m_bodyEpoch = -1;

    /// <summary>The rigid body this volume belongs to (on its node or the nearest ancestor), or null.</summary>
    public RigidBody? AttachedBody => Node.GetComponentInParent<RigidBody>();

    protected internal override void OnCreate() => World.Physics.Register(this);
    protected internal override void OnDestroyed() => World.Physics.Unregister(this);

    /// <summary>World-space bounds.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get { ComputeBounds(); return (m_min, m_max); }
    }

    /// <summary>Recomputes the bounds only when the node's world matrix, the centre or the size changed.</summary>
    internal void RefreshBounds()
    {
        int version = Node.WorldVersion;
        if (version == m_boundsVersion && Center == m_boundsCenter && Size == m_boundsSize) return;
        ComputeBounds();
        m_boundsVersion = version;
        m_boundsCenter = Center;
        m_boundsSize = Size;
    }

    internal void ComputeBounds()
    {
        var m = Node.WorldMatrix;
        var c = Vector3.Transform(Center, m);
        var h = Size * 0.5f;
        // Half extents of the transformed box: |M| applied to the local half size.
        float ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        float ey = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
        float ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        var e = new Vector3(ex, ey, ez);
        m_min = c - e;
        m_max = c + e;
    }
}
