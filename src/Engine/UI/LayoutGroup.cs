using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Places the active children of its node (those with a rectangle and not marked to ignore
/// layout) inside its rectangle less the padding. The UI system runs every group once per
/// frame, parents before children. Placed children get top-left anchors, their size in
/// <see cref="RectTransform.SizeDelta"/> and their place in the anchored position.
/// A group reports its own min and preferred sizes from its children, so groups nest.
/// </summary>
public abstract class LayoutGroup : Component
{
    [Designer] public RectOffset Padding;
    [Designer] public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> m_children = new();

    /// <summary>Lays the children out now.</summary>
    public abstract void SetLayout();

    /// <summary>The group's own min, preferred and flexible size along an axis (0 x, 1 y).</summary>
    public abstract void CalcSize(int axis, out float min, out float preferred, out float flexible);

    protected void CollectChildren()
    {
        m_children.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf || child.IsDestroyPending) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = child.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            m_children.Add(rt);
        }
    }

    protected Vector2 OwnSize()
    {
        var rt = Node.GetComponent<RectTransform>();
        return rt != null ? rt.Size : Vector2.Zero;
    }

    /// <summary>
    /// A child's sizes along an axis: from its layout element where set, else from its own layout
    /// group, else 0 (or its current size when the group does not control that axis).
    /// </summary>
    internal static void ChildSize(RectTransform child, int axis, bool controlled, out float min, out float preferred, out float flexible)
    {
        flexible = 0f;
        if (!controlled)
        {
            min = preferred = axis == 0 ? child.Size.X : child.Size.Y;
        }
        else
        {
            min = preferred = 0f;
            var group = child.Node.GetComponent<LayoutGroup>();
            if (group != null && group.Enabled) group.CalcSize(axis, out min, out preferred, out flexible);
        }
        var le = child.Node.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            float m = axis == 0 ? le.MinWidth : le.MinHeight;
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            float f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (controlled && m >= 0f) min = m;
            if (controlled && p >= 0f) preferred = p;
            if (f >= 0f) flexible = f;
        }
        if (preferred < min) preferred = min;
    }

    /// <summary>Puts a child at (x from the left, y from the top) of this group's rectangle with a size.</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * width, -(y + (1f - child.Pivot.Y) * height));
    }
}
