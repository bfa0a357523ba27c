using System.Numerics;

namespace Strut.Engine;

/// <summary>Insets in canvas units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public static RectOffset All(float v) => new(v, v, v, v);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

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

/// <summary>
/// Children in a row (horizontal) or a column (vertical) with spacing. Along the main axis
/// each child gets its preferred size, shrunk towards its min when space is short, grown by its
/// flexible share when there is room (force-expand counts every child as flexible 1). Across,
/// a controlled child fills the space if flexible, else takes its preferred size. Children whose
/// size is not controlled keep it and sit in their slot by the child alignment.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Designer] public float Spacing;
    [Designer] public bool ChildControlWidth = true;
    [Designer] public bool ChildControlHeight = true;
    [Designer] public bool ChildForceExpandWidth;
    [Designer] public bool ChildForceExpandHeight;

    private float[] m_sizes = new float[8];

    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    public override void CalcSize(int axis, out float min, out float preferred, out float flexible)
    {
        CollectChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        min = preferred = flexible = 0f;
        bool main = axis == MainAxis;
        for (int i = 0; i < m_children.Count; i++)
        {
            ChildSize(m_children[i], axis, Controls(axis), out float cm, out float cp, out float cf);
            if (main) { min += cm; preferred += cp; flexible += cf; }
            else { min = MathF.Max(min, cm); preferred = MathF.Max(preferred, cp); flexible = MathF.Max(flexible, cf); }
        }
        if (main && m_children.Count > 1) { float gaps = Spacing * (m_children.Count - 1); min += gaps; preferred += gaps; }
        min += pad;
        preferred += pad;
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = m_children.Count;
        if (n == 0) return;
        if (m_sizes.Length < n * 2) m_sizes = new float[Math.Max(n * 2, m_sizes.Length * 2)];
        var size = OwnSize();
        int mainAxis = MainAxis, crossAxis = 1 - mainAxis;
        float innerMain = (mainAxis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical) - Spacing * (n - 1);
        float innerCross = crossAxis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;

        // Main axis: slot sizes into m_sizes[0..n), child sizes into m_sizes[n..2n).
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        for (int i = 0; i < n; i++)
        {
            ChildSize(m_children[i], mainAxis, Controls(mainAxis), out float cm, out float cp, out float cf);
            if (Expands(mainAxis)) cf = MathF.Max(cf, 1f);
            sumMin += cm; sumPref += cp; sumFlex += cf;
        }
        float shrink = sumPref > sumMin ? MathEx.Clamp01((innerMain - sumMin) / (sumPref - sumMin)) : 1f;
        float surplus = MathF.Max(0f, innerMain - sumPref);
        float used = 0f;
        for (int i = 0; i < n; i++)
        {
            var child = m_children[i];
            ChildSize(child, mainAxis, Controls(mainAxis), out float cm, out float cp, out float cf);
            if (Expands(mainAxis)) cf = MathF.Max(cf, 1f);
            float slot = innerMain < sumPref ? MathEx.LerpUnclamped(cm, cp, shrink) : cp + (sumFlex > 0f ? surplus * cf / sumFlex : 0f);
            m_sizes[i] = slot;
            m_sizes[n + i] = Controls(mainAxis) ? slot : (mainAxis == 0 ? child.Size.X : child.Size.Y);
            used += slot;
        }
        used += Spacing * (n - 1);
        float mainAlign = mainAxis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        float crossAlign = crossAxis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        float mainPad = mainAxis == 0 ? Padding.Left : Padding.Top;
        float crossPad = crossAxis == 0 ? Padding.Left : Padding.Top;
        float pos = mainPad + MathF.Max(0f, innerMain + Spacing * (n - 1) - used) * mainAlign;

        for (int i = 0; i < n; i++)
        {
            var child = m_children[i];
            float slot = m_sizes[i], childMain = m_sizes[n + i];
            float mainPos = pos + (slot - childMain) * mainAlign;

            float childCross;
            if (Controls(crossAxis))
            {
                ChildSize(child, crossAxis, true, out float cm, out float cp, out float cf);
                if (Expands(crossAxis)) cf = MathF.Max(cf, 1f);
                childCross = MathEx.Clamp(innerCross, cm, cf > 0f ? MathF.Max(innerCross, cm) : cp);
            }
            else childCross = crossAxis == 0 ? child.Size.X : child.Size.Y;
            float crossPos = crossPad + (innerCross - childCross) * crossAlign;

            if (mainAxis == 0) Place(child, mainPos, crossPos, childMain, childCross);
            else Place(child, crossPos, mainPos, childCross, childMain);
            pos += slot + Spacing;
        }
    }
}

/// <summary>Children left to right in a row.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children top to bottom in a column.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>
/// Children in cells of one size, filled row by row from the upper left. The number of columns
/// follows the constraint: as many as fit the width, a fixed column count, or enough columns for
/// a fixed row count. The block of cells sits in the rectangle by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum ConstraintKind { Flexible, FixedColumnCount, FixedRowCount }

    [Designer] public Vector2 CellSize = new(100f, 100f);
    [Designer] public Vector2 Spacing;
    [Designer] public ConstraintKind Constraint = ConstraintKind.Flexible;
    [Designer] public int ConstraintCount = 2;

    /// <summary>Columns for n children in a rectangle of the given inner width.</summary>
    public int Columns(int n, float innerWidth)
    {
        if (n <= 0) return 1;
        switch (Constraint)
        {
            case ConstraintKind.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case ConstraintKind.FixedRowCount: return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                float step = CellSize.X + Spacing.X;
                int fit = step > 0f ? (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / step) : n;
                return Math.Clamp(fit, 1, n);
        }
    }

    public override void CalcSize(int axis, out float min, out float preferred, out float flexible)
    {
        CollectChildren();
        int n = m_children.Count;
        int cols = Constraint == ConstraintKind.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0f);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        flexible = 0f;
        if (axis == 0)
        {
            int c = n == 0 ? 0 : Math.Min(cols, n);
            preferred = Padding.Horizontal + c * CellSize.X + Math.Max(0, c - 1) * Spacing.X;
            min = Constraint == ConstraintKind.FixedColumnCount ? preferred : Padding.Horizontal + CellSize.X;
        }
        else
        {
            preferred = min = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = m_children.Count;
        if (n == 0) return;
        var size = OwnSize();
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        int cols = Math.Min(Columns(n, innerW), n);
        int rows = (n + cols - 1) / cols;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (innerW - blockW) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + (innerH - blockH) * ChildAlignment.FromTop();
        for (int i = 0; i < n; i++)
        {
            int c = i % cols, r = i / cols;
            Place(m_children[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
