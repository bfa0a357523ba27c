using Strut.Engine;

/// <summary>The trigger at a gate's entrance: reports the girl's entry to her, with the gate.</summary>
public sealed class GateFrontArea : Component, IHitObject
{
    [Designer] public Volume? m_collider;

    private Gate? m_refGate;

    /// <summary>The gate this area reports for (set by <see cref="Initialize"/>).</summary>
    public Gate? RefGate => m_refGate;

    /// <summary>Binds the area to its gate and makes it as wide as the gate, keeping its height and depth.</summary>
    public void Initialize(Gate gate, float gateWidth)
    {
        m_refGate = gate;
        GateAreaUtil.SetWidth(m_collider!, gateWidth);
    }

    public void OnHitAction(Player player) => player.OnHitGateFrontAreaAction(m_refGate!);
}
