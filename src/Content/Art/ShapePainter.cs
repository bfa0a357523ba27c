using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Art;

/// <summary>
/// Paints simple shapes into textures with anti-aliased edges (4 x 4 samples a pixel). Shapes are
/// given in unit coordinates of the texture: (0, 0) the top-left, (1, 1) the bottom-right.
/// </summary>
public static class ShapePainter
{
    private const int SAMPLES = 4;

    /// <summary>Blends colour over the pixels in proportion to how much of each the shape covers.</summary>
    public static void Paint(Texture t, Func<Vector2, bool> inside, Color color)
    {
        float inv = 1f / SAMPLES;
        float iw = 1f / t.Width, ih = 1f / t.Height;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Pixels whose corners and centre agree are wholly in or out; only edges are sampled finely.
                bool c = inside(new Vector2((x + 0.5f) * iw, (y + 0.5f) * ih));
                if (c == inside(new Vector2(x * iw, y * ih)) && c == inside(new Vector2((x + 1) * iw, y * ih))
                    && c == inside(new Vector2(x * iw, (y + 1) * ih)) && c == inside(new Vector2((x + 1) * iw, (y + 1) * ih)))
                {
                    if (c) t.SetPixel(x, y, Over(t.GetPixel(x, y), color, 1f));
                    continue;
                }
                int hits = 0;
                for (int sy = 0; sy < SAMPLES; sy++)
                    for (int sx = 0; sx < SAMPLES; sx++)
                        if (inside(new Vector2((x + (sx + 0.5f) * inv) * iw, (y + (sy + 0.5f) * inv) * ih))) hits++;
                if (hits == 0) continue;
                float cover = hits / (float)(SAMPLES * SAMPLES);
                t.SetPixel(x, y, Over(t.GetPixel(x, y), color, cover));
            }
        }
    }

    /// <summary>Source-over blend of colour (its alpha times cover) onto dst.</summary>
    public static Color Over(Color dst, Color src, float cover)
    {
        float a = src.A * cover;
        float outA = a + dst.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        float r = (src.R * a + dst.R * dst.A * (1f - a)) / outA;
        float g = (src.G * a + dst.G * dst.A * (1f - a)) / outA;
        float b = (src.B * a + dst.B * dst.A * (1f - a)) / outA;
        return new Color(r, g, b, outA);
    }

    public static Func<Vector2, bool> RoundedRect(float x0, float y0, float x1, float y1, float radius, float aspect = 1f)
        => p =>
        {
            // Work in a space where the radius is round for the texture's aspect (width / height).
            float px = p.X * aspect, ax0 = x0 * aspect, ax1 = x1 * aspect;
            float cx = MathEx.Clamp(px, ax0 + radius, ax1 - radius);
            float cy = MathEx.Clamp(p.Y, y0 + radius, y1 - radius);
            if (px < ax0 || px > ax1 || p.Y < y0 || p.Y > y1) return false;
            float dx = px - cx, dy = p.Y - cy;
            return dx * dx + dy * dy <= radius * radius;
        };

    public static Func<Vector2, bool> Polygon(params Vector2[] points)
        => p => PointInPolygon(points, p);

    /// <summary>A band of half-width halfWidth along the polygon's closed outline.</summary>
    public static Func<Vector2, bool> Outline(float halfWidth, params Vector2[] points)
        => p => DistanceToOutline(points, p) <= halfWidth;

    /// <summary>A thick line segment with round ends.</summary>
    public static Func<Vector2, bool> Line(Vector2 a, Vector2 b, float halfWidth)
        => p => DistanceToSegment(p, a, b) <= halfWidth;

    public static Func<Vector2, bool> Circle(Vector2 centre, float radius)
        => p => Vector2.DistanceSquared(p, centre) <= radius * radius;

    public static bool PointInPolygon(Vector2[] pts, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceToOutline(Vector2[] pts, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            best = MathF.Min(best, DistanceToSegment(p, pts[j], pts[i]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0f ? 0f : MathEx.Clamp01(Vector2.Dot(p - a, ab) / len2);
        return Vector2.Distance(p, a + ab * t);
    }
}
