using Strut.Engine;

/// <summary>The trigger at a gate's exit: reports the girl leaving the gate to her, with the gate.</summary>
public sealed class GateBackArea : Component, IHitObject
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

    public void OnHitAction(Player player) => player.OnHitGateBackAreaAction(m_refGate!);
}

/// <summary>What the two gate areas share.</summary>
internal static class GateAreaUtil
{
    public static void SetWidth(Volume collider, float width)
    {
        var size = collider.Size;
        size.X = width;
        collider.Size = size;
    }
}
