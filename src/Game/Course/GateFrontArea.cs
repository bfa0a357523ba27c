/// <summary>The trigger at a gate's entrance: reports the girl's entry to her, with the gate.</summary>
public sealed class GateFrontArea : GateArea
{
    public override void OnHitAction(Player player) => player.OnHitGateFrontAreaAction(RefGate!);
}
