/*
 * Holds a layout group's padding per edge and sums opposite edges, giving what the group subtracts
 * from its size per axis.
 */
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
