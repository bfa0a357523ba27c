using Strut.Content.Art;

namespace Strut.Sim.Charts;

/// <summary>An RGB picture to draw charts in: filled rectangles and text in the game's pixel font.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height, Rgb background)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 3];
        Fill(0, 0, Width, Height, background);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows top first, three bytes a pixel.</summary>
    public byte[] Pixels { get; }

    public readonly record struct Rgb(byte R, byte G, byte B)
    {
        /// <summary>The colour a share t (0..1) of the way from a to b.</summary>
        public static Rgb Lerp(Rgb a, Rgb b, double t)
        {
            t = Math.Clamp(t, 0.0, 1.0);
            return new Rgb((byte)Math.Round(a.R + (b.R - a.R) * t), (byte)Math.Round(a.G + (b.G - a.G) * t), (byte)Math.Round(a.B + (b.B - a.B) * t));
        }
    }

    public Rgb Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return new Rgb(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void Fill(int x, int y, int w, int h, Rgb c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int py = y0; py < y1; py++)
        {
            int i = (py * Width + x0) * 3;
            for (int px = x0; px < x1; px++, i += 3) { Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; }
        }
    }

    /// <summary>Text with its top-left corner at (x, y), each font pixel drawn scale x scale.</summary>
    public int Text(int x, int y, string text, Rgb c, int scale = 1)
    {
        foreach (char ch in text)
        {
            var rows = PixelFont.GlyphRows(ch);
            for (int r = 0; r < rows.Length; r++)
                for (int col = 0; col < rows[r].Length; col++)
                    if (rows[r][col] == '#') Fill(x + col * scale, y + r * scale, scale, scale, c);
            x += Advance(ch, scale);
        }
        return x;
    }

    public static int TextWidth(string text, int scale = 1)
    {
        int x = 0;
        foreach (char ch in text) x += Advance(ch, scale);
        return x;
    }

    /// <summary>A glyph's lit columns (three at least, as a space) and the gap after it.</summary>
    private static int Advance(char ch, int scale)
    {
        int width = 0;
        foreach (var row in PixelFont.GlyphRows(ch))
            for (int col = 0; col < row.Length; col++) if (row[col] == '#') width = Math.Max(width, col + 1);
        return (ch == ' ' ? 3 : Math.Max(width, 3)) * scale + PixelFont.SPACING * scale;
    }
}
