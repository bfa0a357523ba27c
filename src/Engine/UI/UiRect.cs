using System.Numerics;

namespace Strut.Engine;

/// <summary>An axis-aligned rectangle in canvas units, origin at the bottom-left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The rectangle spanned by two corners in any order.</summary>
    public static UiRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
