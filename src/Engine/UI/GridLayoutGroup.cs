using System.Numerics;

namespace Strut.Engine;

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
