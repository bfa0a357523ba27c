// STUB: owned by coursep; replaced at merge.
public partial class Player
{
    public void OnHitGateFrontAreaAction(Gate gate) { }

    public void OnHitGateBackAreaAction(Gate gate) { }
}
