using System.Numerics;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The screens' pictures, drawn pixel by pixel at first use and shared by every world (they are
/// never changed after they are made). Shapes are signed-distance fields, so edges are smooth.
/// Word art draws the game's pixel font with rounded cells, filled with a vertical gradient
/// and ringed by two outlines.
/// </summary>
public static class UiArt
{
    /// <summary>Pastel palette shared by the screens.</summary>
    public static class Palette
    {
        public static readonly Color Pink = Color.FromBytes(255, 120, 170);
        public static readonly Color DeepPink = Color.FromBytes(214, 60, 120);
        public static readonly Color Mint = Color.FromBytes(88, 204, 150);
        public static readonly Color DeepMint = Color.FromBytes(36, 140, 98);
        public static readonly Color Coral = Color.FromBytes(255, 150, 100);
        public static readonly Color DeepCoral = Color.FromBytes(204, 90, 50);
        public static readonly Color Lemon = Color.FromBytes(255, 228, 110);
        public static readonly Color Cream = Color.FromBytes(255, 246, 236);
        public static readonly Color Lavender = Color.FromBytes(190, 170, 240);
        public static readonly Color Sky = Color.FromBytes(150, 200, 255);
        public static readonly Color Navy = Color.FromBytes(60, 64, 120);
        public static readonly Color Plum = Color.FromBytes(120, 50, 110);
        public static readonly Color FadeCover = Color.FromBytes(255, 236, 244);
    }

    private static readonly Lazy<Sprite> s_button = new(() => Sprite.Whole(MakeButton()));
    private static readonly Lazy<Sprite> s_pill = new(() => Sprite.Whole(MakePill()));
    private static readonly Lazy<Sprite> s_clear = new(() => Sprite.Whole(MakeClearPicture()));
    private static readonly Lazy<Sprite> s_lose = new(() => Sprite.Whole(MakeLosePicture()));
    private static readonly Lazy<Sprite> s_logo = new(() => Sprite.Whole(MakeLogo()));

    /// <summary>White rounded button with a shaded lower rim; tint it with the image colour. Nine-slice border <see cref="BUTTON_BORDER"/>.</summary>
    public static Sprite Button => s_button.Value;
    public const float BUTTON_BORDER = 60f;

    /// <summary>White capsule for labels; nine-slice border <see cref="PILL_BORDER"/>.</summary>
    public static Sprite Pill => s_pill.Value;
    public const float PILL_BORDER = 48f;

    /// <summary>"CLEAR" in golden letters with sparkles.</summary>
    public static Sprite ClearPicture => s_clear.Value;

    /// <summary>A broken heart over "FAILED" in cool letters.</summary>
    public static Sprite LosePicture => s_lose.Value;

    /// <summary>The game's name for the title screen.</summary>
    public static Sprite Logo => s_logo.Value;

    // ---- pictures ----

    private static Texture MakeButton()
    {
        const int W = 160, H = 160, R = 56;
        var t = new Texture("ui_button", W, H) { Repeat = false };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float outer = RoundedBox(p, new Vector2(W / 2f, H / 2f), new Vector2(W / 2f - 4, H / 2f - 4), R);
            float face = RoundedBox(p, new Vector2(W / 2f, H / 2f - 7), new Vector2(W / 2f - 4, H / 2f - 11), R);
            float a = Coverage(outer);
            if (a <= 0f) { t.SetPixel(x, y, new Color(1f, 1f, 1f, 0f)); continue; }
            // Lower rim darker, face white with a soft highlight near the top.
            float faceCover = Coverage(face);
            float shade = MathEx.LerpUnclamped(0.78f, 1f, faceCover);
            t.SetPixel(x, y, new Color(shade, shade, shade, a));
        }
        t.MarkChanged();
        return t;
    }

    private static Texture MakePill()
    {
        const int W = 200, H = 112, R = 52;
        var t = new Texture("ui_pill", W, H) { Repeat = false };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f), new Vector2(W / 2f, H / 2f), new Vector2(W / 2f - 4, H / 2f - 4), R);
            t.SetPixel(x, y, new Color(1f, 1f, 1f, Coverage(d)));
        }
        t.MarkChanged();
        return t;
    }

    private static Texture MakeClearPicture()
    {
        var t = new Texture("ui_clear", 960, 360) { Repeat = false };
        Sparkle(t, new Vector2(70, 70), 46, Palette.Lemon);
        Sparkle(t, new Vector2(900, 96), 38, Palette.Pink);
        Sparkle(t, new Vector2(880, 300), 30, Palette.Mint);
        Sparkle(t, new Vector2(96, 290), 28, Palette.Sky);
        WordArt(t, "CLEAR", new Vector2(480, 190), 30f, Palette.Lemon, Palette.Coral, Color.White, Palette.DeepPink);
        t.MarkChanged();
        return t;
    }

    private static Texture MakeLosePicture()
    {
        var t = new Texture("ui_lose", 960, 520) { Repeat = false };
        BrokenHeart(t, new Vector2(480, 150), 120f);
        WordArt(t, "FAILED", new Vector2(480, 390), 26f, Palette.Sky, Palette.Lavender, Color.White, Palette.Navy);
        t.MarkChanged();
        return t;
    }

    private static Texture MakeLogo()
    {
        var t = new Texture("ui_logo", 960, 320) { Repeat = false };
        Sparkle(t, new Vector2(80, 80), 40, Palette.Lemon);
        Sparkle(t, new Vector2(890, 250), 34, Palette.Mint);
        WordArt(t, "STRUT", new Vector2(480, 165), 30f, Palette.Pink, Palette.Lavender, Color.White, Palette.Plum);
        t.MarkChanged();
        return t;
    }

    // ---- drawing helpers ----

    /// <summary>Signed distance from p to a box with rounded corners (negative inside).</summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A union of two distances that fills the notches where rounded cells meet.</summary>
    private static float SmoothMin(float a, float b, float k)
    {
        if (a == float.MaxValue) return b;
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    private static float Coverage(float distance) => MathEx.Clamp01(0.5f - distance);

    /// <summary>Blends a colour over a pixel with the given coverage.</summary>
    private static void Blend(Texture t, int x, int y, Color c, float coverage)
    {
        if (coverage <= 0f) return;
        var dst = t.GetPixel(x, y);
        float a = c.A * coverage;
        float outA = a + dst.A * (1f - a);
        if (outA <= 0f) return;
        Color o = new(
            (c.R * a + dst.R * dst.A * (1f - a)) / outA,
            (c.G * a + dst.G * dst.A * (1f - a)) / outA,
            (c.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
        t.SetPixel(x, y, o);
    }

    private static void Sparkle(Texture t, Vector2 centre, float size, Color color)
    {
        int r = (int)size + 2;
        for (int y = (int)centre.Y - r; y <= centre.Y + r; y++)
        for (int x = (int)centre.X - r; x <= centre.X + r; x++)
        {
            var d = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - centre) / size;
            // A four-pointed star: |x|^0.5 + |y|^0.5 <= 1.
            float f = MathF.Sqrt(d.X) + MathF.Sqrt(d.Y);
            float cover = MathEx.Clamp01((1f - f) * size * 0.25f);
            Blend(t, x, y, color, cover);
        }
    }

    private static void BrokenHeart(Texture t, Vector2 centre, float size)
    {
        int r = (int)(size * 1.4f);
        for (int y = (int)centre.Y - r; y <= centre.Y + r; y++)
        for (int x = (int)centre.X - r; x <= centre.X + r; x++)
        {
            // 4 x 4 samples per pixel: the heart curve has no usable distance.
            int inside = 0;
            float vCentre = 0f;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                float u = (x + (sx + 0.5f) / 4f - centre.X) / size;
                float v = -(y + (sy + 0.5f) / 4f - centre.Y) / size * 1.1f + 0.1f;
                vCentre = v;
                float a = u * u + v * v - 1f;
                if (a * a * a - u * u * v * v * v > 0f) continue;
                // A zigzag crack down the middle.
                float crack = (MathF.Abs(((v * 3f) % 1f + 1f) % 1f - 0.5f) - 0.25f) * 0.22f;
                if (MathF.Abs(u - crack) < 0.045f) continue;
                inside++;
            }
            if (inside == 0) continue;
            var c = Color.Lerp(Palette.Lavender, Color.Lerp(Palette.Lavender, Palette.Navy, 0.6f), MathEx.Clamp01((1.2f - vCentre) / 2.4f));
            Blend(t, x, y, c, inside / 16f);
        }
    }

    /// <summary>Draws a word centred at centre with cells of the given size, gradient fill and two outlines.</summary>
    private static void WordArt(Texture t, string word, Vector2 centre, float cell, Color top, Color bottom, Color innerOutline, Color outerOutline)
    {
        const int GW = 5, GH = 7;
        float gap = cell;
        float width = word.Length * GW * cell + (word.Length - 1) * gap;
        float height = GH * cell;
        var origin = new Vector2(centre.X - width / 2f, centre.Y - height / 2f);
        float inner = cell * 0.3f, outer = cell * 0.62f, round = cell * 0.3f;

        // Distance to the union of lit cells, computed per pixel over the word's box.
        int x0 = Math.Max(0, (int)(origin.X - outer - 2)), x1 = Math.Min(t.Width - 1, (int)(origin.X + width + outer + 2));
        int y0 = Math.Max(0, (int)(origin.Y - outer - 2)), y1 = Math.Min(t.Height - 1, (int)(origin.Y + height + outer + 2));
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var dist = new float[w * h];
        Array.Fill(dist, float.MaxValue);
        for (int li = 0; li < word.Length; li++)
        {
            var rows = Glyph(word[li]);
            for (int gy = 0; gy < GH; gy++)
            for (int gx = 0; gx < GW; gx++)
            {
                if (rows[gy][gx] != '#') continue;
                var c = origin + new Vector2(li * (GW * cell + gap) + (gx + 0.5f) * cell, (gy + 0.5f) * cell);
                // Cells overlap a little so neighbours merge into strokes.
                var half = new Vector2(cell * 0.5f + 1f, cell * 0.5f + 1f);
                int bx0 = Math.Max(x0, (int)(c.X - cell - outer)), bx1 = Math.Min(x1, (int)(c.X + cell + outer));
                int by0 = Math.Max(y0, (int)(c.Y - cell - outer)), by1 = Math.Min(y1, (int)(c.Y + cell + outer));
                for (int y = by0; y <= by1; y++)
                for (int x = bx0; x <= bx1; x++)
                {
                    float d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f), c, half, round);
                    ref float slot = ref dist[(y - y0) * w + (x - x0)];
                    slot = SmoothMin(slot, d, round);
                }
            }
        }
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float d = dist[(y - y0) * w + (x - x0)];
            if (d == float.MaxValue) continue;
            // Drop shadow, outer ring, inner ring, then the gradient fill.
            Blend(t, x, y, outerOutline, Coverage(d - outer));
            Blend(t, x, y, innerOutline, Coverage(d - inner));
            float k = MathEx.Clamp01((y - origin.Y) / height);
            var fill = Color.Lerp(top, bottom, k);
            // A glossy band across the upper third of each letter.
            if (k < 0.38f) fill = Color.Lerp(fill, Color.White, 0.35f);
            Blend(t, x, y, fill, Coverage(d));
        }
    }

    private static string[] Glyph(char c) => Art.PixelFont.GlyphRows(c);
}
