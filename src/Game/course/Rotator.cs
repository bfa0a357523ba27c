using System.Numerics;
using Strut.Engine;

/// <summary>Spins its node about its own axes at a constant rate (degrees per second per axis).</summary>
public sealed class Rotator : Component
{
    [Designer] public Vector3 m_angle = Vector3.Zero;
    [Designer] public bool m_isOn = true;

    public bool IsOn { get => m_isOn; set => m_isOn = value; }

    protected override void OnUpdate()
    {
        if (!m_isOn) return;
        var step = MathEx.Euler(m_angle * Time.DeltaTime);
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * step);
    }
}
