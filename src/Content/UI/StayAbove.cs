using System.Numerics;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Lifts a fixed-size rectangle off its anchor just enough that it stays a gap above another one
/// under the same parent: buttons stacked by anchors alone run into each other at a large text size.
/// </summary>
public sealed class StayAbove : Component
{
    [Designer] public RectTransform? m_below;
    /// <summary>Canvas units kept clear between the two.</summary>
    [Designer] public float m_gap = 16f;

    protected override void OnUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var parent = Node.Parent?.GetComponent<RectTransform>();
        if (rt == null || parent == null || !m_below.IsAlive() || !m_below!.Node.ActiveInHierarchy) return;
        float height = parent.Size.Y;
        float belowTop = m_below.AnchorMin.Y * height + m_below.AnchoredPosition.Y + (1f - m_below.Pivot.Y) * m_below.SizeDelta.Y;
        float ownBottom = rt.AnchorMin.Y * height - rt.Pivot.Y * rt.SizeDelta.Y;
        float lift = MathF.Max(0f, belowTop + m_gap - ownBottom);
        var p = rt.AnchoredPosition;
        if (p.Y != lift) rt.AnchoredPosition = new Vector2(p.X, lift);
    }
}
