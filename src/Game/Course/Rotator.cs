using System.Numerics;
using Strut.Engine;

/// <summary>
/// Spins its node about its own axes at a constant rate (degrees per second per axis).
/// <para>Out of the camera's sight (<see cref="Dormancy"/>) it sleeps and turns by all the time it
/// missed at once when it comes into sight again, so a long course does not pay for spinning what
/// nobody sees. For a spin about one axis that lands on the same angle as turning every frame.</para>
/// </summary>
public sealed class Rotator : Component
{
    [Designer] public Vector3 m_angle = Vector3.Zero;
    [Designer] public bool m_isOn = true;

    private float m_skipped;
    private float m_stepDt = float.NaN;
    private Vector3 m_stepAngle;
    private Quaternion m_step;
    // Where its node stood when last asked, and what that depended on: turning the node does not
    // move it, so while its parent stays put the spot is known without working out the node's
    // whole world matrix (which also leaves the node marked moved, so the next turn need not
    // walk its children again).
    private Vector3 m_spot;
    private Vector3 m_spotLocal;
    private Node? m_spotParent;
    private int m_spotParentVersion = -1;

    public bool IsOn { get => m_isOn; set => m_isOn = value; }

    // Off, it never sleeps; on and far, its tick only adds the frame to what it has skipped.
    protected override bool SleepsUnseenFromStart => m_isOn;

    protected override void OnUpdate()
    {
        if (!m_isOn) return;
        float dt = Time.DeltaTime + TakeSleptTime();
        if (World.Dormancy.IsFar(Spot()))
        {
            m_skipped += dt;
            SleepOutOfSight();
            return;
        }
        if (m_skipped > 0f)
        {
            dt += m_skipped;
            m_skipped = 0f;
        }
        // Frames of equal length turn by the same step: compute it once.
        if (dt != m_stepDt || m_angle != m_stepAngle)
        {
            m_stepDt = dt;
            m_stepAngle = m_angle;
            m_step = MathEx.Euler(m_angle * dt);
        }
        var step = m_step;
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * step);
    }

    private Vector3 Spot()
    {
        var node = Node;
        var parent = node.Parent;
        var local = node.LocalPosition;
        if (parent == null) return local;
        int version = parent.WorldVersion;
        if (parent != m_spotParent || version != m_spotParentVersion || !Same(local, m_spotLocal))
        {
            m_spot = node.Position;
            m_spotLocal = local;
            m_spotParent = parent;
            m_spotParentVersion = version;
        }
        return m_spot;
    }

    private static bool Same(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
