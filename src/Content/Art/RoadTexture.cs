using Strut.Engine;

namespace Strut.Content.Art;

/// <summary>
/// The road's textures, painted pixel by pixel. All repeat, so tiling components can stretch
/// them over any length; each is drawn so its edges meet seamlessly.
/// </summary>
public static class RoadTexture
{
    private static readonly Color PAVEMENT = new(0.80f, 0.79f, 0.87f);
    private static readonly Color LINE = new(0.98f, 0.97f, 1.00f);
    private static readonly Color KERB_RED = new(1.00f, 0.56f, 0.66f);
    private static readonly Color KERB_WHITE = new(0.99f, 0.97f, 0.97f);
    private static readonly Color TILE_A = new(1.00f, 0.95f, 0.86f);
    private static readonly Color TILE_B = new(1.00f, 0.88f, 0.84f);
    private static readonly Color JOINT = new(0.86f, 0.80f, 0.78f);
    private static readonly Color CHECK_DARK = new(0.22f, 0.24f, 0.38f);

    /// <summary>Lane surface: one repeat spans the lane's width and a stretch of its length.</summary>
    public static Texture CreateRoad()
    {
        const int W = 64, H = 128;
        var t = new Texture("RoadSurface", W, H) { Repeat = true };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            var c = Shade(PAVEMENT, Noise(x, y) * 0.05f);
            bool edgeLine = x is 2 or 3 || x is W - 4 or W - 3;
            bool dash = (x is 21 or 22 || x is 41 or 42) && y < H / 2;
            if (edgeLine || dash) c = LINE;
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Kerb stripes: one red and one white block per repeat along the road.</summary>
    public static Texture CreateKerb()
    {
        const int W = 8, H = 32;
        var t = new Texture("KerbStripes", W, H) { Repeat = true };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            t.SetPixel(x, y, Shade(y < H / 2 ? KERB_RED : KERB_WHITE, Noise(x, y) * 0.03f));
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// The kerb's soft outer edge: the kerb's stripes, opaque along the middle of the width and
    /// clear at both sides. Laid half over the kerb's top and half out over the grass, the middle
    /// on the kerb's outer edge, it fades the kerb into the grass over a few pixels instead of a
    /// stair-stepped line. Clear at both sides, so the wrap of the repeating texture adds no seam
    /// (the inner half lies on the kerb's own colour and does not show).
    /// </summary>
    public static Texture CreateKerbFringe()
    {
        const int W = 16, H = 32;
        var t = new Texture("KerbFringe", W, H) { Repeat = true };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            // A tent across: 0 at both sides, 1 in the middle.
            float across = 1f - MathF.Abs((x + 0.5f) / W * 2f - 1f);
            var c = Shade(y < H / 2 ? KERB_RED : KERB_WHITE, Noise(x, y) * 0.03f);
            t.SetPixel(x, y, c.WithAlpha(MathF.Min(1f, across * 1.4f)));
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Goal plaza: two by two tiles in two warm tones with light joints.</summary>
    public static Texture CreatePlaza()
    {
        const int S = 64, HALF = S / 2;
        var t = new Texture("GoalPlaza", S, S) { Repeat = true };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            bool joint = x % HALF < 2 || y % HALF < 2;
            var tile = (x / HALF + y / HALF) % 2 == 0 ? TILE_A : TILE_B;
            t.SetPixel(x, y, joint ? JOINT : Shade(tile, Noise(x, y) * 0.04f));
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Finish-line checks: two by two squares per repeat.</summary>
    public static Texture CreateChecker()
    {
        const int S = 16, HALF = S / 2;
        var t = new Texture("FinishChecker", S, S) { Repeat = true, PointFilter = true };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
            t.SetPixel(x, y, (x / HALF + y / HALF) % 2 == 0 ? CHECK_DARK : KERB_WHITE);
        t.MarkChanged();
        return t;
    }

    /// <summary>A fixed pseudo-random value in -1..1 per pixel, so the grain is the same every run.</summary>
    internal static float Noise(int x, int y)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 32767.5f - 1f;
    }

    private static Color Shade(Color c, float amount)
        => new(MathEx.Clamp01(c.R + amount), MathEx.Clamp01(c.G + amount), MathEx.Clamp01(c.B + amount), c.A);
}
