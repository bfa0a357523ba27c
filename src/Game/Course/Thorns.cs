using System.Numerics;
using Strut.Engine;

/// <summary>
/// An obstacle: the first time the girl, or money she carries, enters it, she drops money and
/// the thorn goes quiet for the rest of the stage. Lying money (not under the girl) never sets it off.
/// </summary>
public sealed class Thorns : Component
{
    [Designer] internal RigidBody? m_myRigidbody;
    [Designer] internal Volume? m_myCollider;

    private Node? m_myTransform;

    public bool IsHitted { get; private set; }
    /// <summary>The stage table row this thorn was built from (INT_INVALID when not built from a row).</summary>
    public int RowId { get; set; } = GameDefine.INT_INVALID;
    public Node MyTransform => m_myTransform.IsAlive() ? m_myTransform! : (m_myTransform = Node);

    public void Initialize()
    {
        if (m_myCollider != null)
        {
            m_myCollider.IsTrigger = true;
            m_myCollider.Enabled = true;
        }
        IsHitted = false;
    }

    public void SetPosition(Vector3 pos) => MyTransform.Position = pos;

    protected override void OnTriggerEnter(Volume other)
    {
        if (IsHitted) return;
        var player = other.Node.GetComponentInParent<Player>();
        if (player == null) return;
        var money = other.Node.GetComponentInParent<Money>();
        int dropped = player.OnDropMoney(money, RowId);
        if (m_myCollider != null) m_myCollider.IsTrigger = false;
        IsHitted = true;
        // Every hit is traced, also one that finds the chain empty: where play went wrong shows on a map.
        var trace = World.Trace;
        if (trace.Enabled)
        {
            var at = player.MyTransform.Position;
            trace.Begin("thorn_hit").Field("row", RowId).Field("z", at.Z).Field("x", at.X).Field("dropped", dropped).Write();
        }
    }
}
