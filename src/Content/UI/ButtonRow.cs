using System.Numerics;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Two buttons on one row a fixed height above their parent's bottom, centred as a pair; where
/// the parent is too narrow for the row (a large text size in a portrait window) the second
/// stands centred on the row and the first above it, so neither runs out of the window or into
/// the other.
/// </summary>
public sealed class ButtonRow : Component
{
    /// <summary>The row's right-hand button, the one that goes on top in a column.</summary>
    [Designer] public RectTransform? m_first;
    [Designer] public RectTransform? m_second;
    [Designer] public float m_gap = 24f;
    /// <summary>Height of the row's middle above the parent's bottom, in canvas units.</summary>
    [Designer] public float m_middle;

    protected override void OnUpdate()
    {
        var parent = Node.GetComponent<RectTransform>();
        if (parent == null || !m_first.IsAlive() || !m_second.IsAlive()) return;
        Vector2 a = m_first!.SizeDelta, b = m_second!.SizeDelta;
        bool fits = a.X + b.X + m_gap <= parent.Size.X;
        Vector2 first = fits ? new Vector2((b.X + m_gap) / 2f, m_middle) : new Vector2(0f, m_middle + (a.Y + b.Y) / 2f + m_gap);
        Vector2 second = fits ? new Vector2(-(a.X + m_gap) / 2f, m_middle) : new Vector2(0f, m_middle);
        if (m_first.AnchoredPosition != first) m_first.AnchoredPosition = first;
        if (m_second.AnchoredPosition != second) m_second.AnchoredPosition = second;
    }
}
