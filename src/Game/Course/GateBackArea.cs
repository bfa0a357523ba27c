/// <summary>The trigger at a gate's exit: reports the girl leaving the gate to her, with the gate.</summary>
public sealed class GateBackArea : GateArea
{
    public override void OnHitAction(Player player) => player.OnHitGateBackAreaAction(RefGate!);
}
