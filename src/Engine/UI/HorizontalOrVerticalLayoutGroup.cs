/*
 * Sizes and places a node's children one after another along the axis a subclass names through
 * MainAxis, so rows and columns share one algorithm. CalcSize reports the group's own sizes, for
 * instance to a group above it, while SetLayout divides the rectangle the group already has: it
 * totals the children, settles a slot for each, then places them. Both refill m_children first and
 * read children through ChildSize, which recurses into nested groups.
 */
namespace Strut.Engine;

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

    /// <summary>
    /// Scratch for SetLayout that grows but never shrinks; entries past twice the current child
    /// count are left over from earlier calls.
    /// </summary>
    private float[] m_sizes = new float[8];

    /// <summary>
    /// 0 for x or 1 for y; SetLayout takes the other axis as 1 minus this, so no other value works.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// Children add up along the main axis, while across it the largest decides. Force-expand is
    /// not reflected in the flexible result.
    /// </summary>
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
        // How far slots move from min to preferred: two children of min 50 and preferred 100 in
        // 150 units give 0.5, so 75 each. Below the summed mins it clamps to 0 and the children
        // overflow.
        float shrink = sumPref > sumMin ? MathEx.Clamp01((innerMain - sumMin) / (sumPref - sumMin)) : 1f;
        float surplus = MathF.Max(0f, innerMain - sumPref);
        float used = 0f;
        for (int i = 0; i < n; i++)
        {
            var child = m_children[i];
            ChildSize(child, mainAxis, Controls(mainAxis), out float cm, out float cp, out float cf);
            // Must match the adjustment in the summing pass, or the shares would not add up to the
            // surplus.
            if (Expands(mainAxis)) cf = MathF.Max(cf, 1f);
            // With 100 spare units and flexible values 1 and 3, the slots gain 25 and 75.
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
        // Adds the gaps back so that whole lengths are compared. On overflow the offset is 0, so
        // children start at the padding edge.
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
                // Raising the upper bound to the min keeps the bounds in order: a flexible child
                // of min 100 in 80 units gets 100 and overhangs.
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
