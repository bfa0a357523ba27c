using Strut.Engine;

/// <summary>
/// What the two triggers of a gate share: the gate they report for and a collider as wide as the
/// gate. The entrance (<see cref="GateFrontArea"/>) and exit (<see cref="GateBackArea"/>) differ
/// only in what they tell the girl.
/// </summary>
public abstract class GateArea : Component, IHitObject
{
    [Designer] public Volume? m_collider;

    private Gate? m_refGate;

    /// <summary>The gate this area reports for (set by <see cref="Initialize"/>).</summary>
    public Gate? RefGate => m_refGate;

    /// <summary>Binds the area to its gate and makes it as wide as the gate, keeping its height and depth.</summary>
    public void Initialize(Gate gate, float gateWidth)
    {
        m_refGate = gate;
        var size = m_collider!.Size;
        size.X = gateWidth;
        m_collider.Size = size;
    }

    public abstract void OnHitAction(Player player);
}
