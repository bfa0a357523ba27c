using System.Numerics;
using Strut.Engine;

/// <summary>
/// Flies its node in a straight line to a world point over a duration, with the bounce curve's
/// height (over normalised flight time) added on top.
/// </summary>
public sealed class Drop : Component
{
    [Designer] public Curve? m_dropBoundCurve;

    public Vector3 dropPosition;
    public Vector3 startPosition;
    public bool isDrop;
    public float elapsedTime;
    public float duration;

    /// <summary>Starts a flight from the node's current world position to position.</summary>
    public void DropBound(Vector3 position, float duration)
    {
        isDrop = true;
        startPosition = Node.Position;
        dropPosition = position;
        elapsedTime = 0f;
        this.duration = duration;
    }

    protected override void OnUpdate()
    {
        if (!isDrop) return;
        elapsedTime += Time.DeltaTime;
        // A flight without length lands at once (0 / 0 would put the node at NaN).
        float t = duration > 0f ? elapsedTime / duration : 1f;
        float c = MathEx.Clamp01(t);
        var pos = startPosition + (dropPosition - startPosition) * c;
        pos.Y += m_dropBoundCurve?.Evaluate(t) ?? 0f;
        Node.Position = pos;
        if (t >= 1f) isDrop = false;
    }
}
