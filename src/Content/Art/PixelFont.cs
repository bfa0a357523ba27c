using Strut.Engine;

namespace Strut.Content.Art;

/// <summary>
/// A tiny 5 x 7 pixel font drawn into textures in code: digits, capitals and the small letters
/// the signs use. Each glyph is drawn as blocks of scale x scale pixels with an outline around
/// the lit blocks, so text stays readable on any background.
/// </summary>
public static class PixelFont
{
    public const int GLYPH_WIDTH = 5;
    public const int GLYPH_HEIGHT = 7;
    /// <summary>Blank columns between glyphs, in font pixels.</summary>
    public const int SPACING = 1;

    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "#.#..", "..#..", "..#..", "..#..", "#####" },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { ".###.", "#....", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "....#", ".###." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#." },
        ['X'] = new[] { "#...#", ".#.#.", ".#.#.", "..#..", ".#.#.", ".#.#.", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['e'] = new[] { ".....", ".....", ".###.", "#...#", "#####", "#....", ".###." },
        ['h'] = new[] { "#....", "#....", "#.##.", "##..#", "#...#", "#...#", "#...#" },
        ['i'] = new[] { "..#..", ".....", ".##..", "..#..", "..#..", "..#..", ".###." },
        ['k'] = new[] { "#....", "#....", "#..#.", "#.#..", "##...", "#.#..", "#..#." },
        ['l'] = new[] { ".##..", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['r'] = new[] { ".....", ".....", "#.##.", "##..#", "#....", "#....", "#...." },
        ['s'] = new[] { ".....", ".....", ".####", "#....", ".###.", "....#", "####." },
        ['t'] = new[] { ".#...", ".#...", "####.", ".#...", ".#...", ".#..#", "..##." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    public static bool HasGlyph(char c) => s_glyphs.ContainsKey(c);

    /// <summary>Width in font pixels of a line of text (characters without a glyph take a blank cell).</summary>
    public static int MeasureWidth(string text)
        => text.Length == 0 ? 0 : text.Length * (GLYPH_WIDTH + SPACING) - SPACING;

    /// <summary>Texture size in pixels of a line drawn at a scale with an outline of outlinePx pixels.</summary>
    public static (int width, int height) TextureSize(string text, int scale, int outlinePx)
        => (MeasureWidth(text) * scale + 2 * outlinePx, GLYPH_HEIGHT * scale + 2 * outlinePx);

    /// <summary>
    /// Draws text at (x, y) (top-left of the first glyph, outline excluded): the outline first,
    /// then the fill over it. Pixels outside the texture are skipped.
    /// </summary>
    public static void Draw(Texture target, string text, int x, int y, int scale, Color fill, Color outline, int outlinePx)
    {
        if (outlinePx > 0) DrawPass(target, text, x, y, scale, outline, outlinePx);
        DrawPass(target, text, x, y, scale, fill, 0);
    }

    /// <summary>A texture holding one line of text, transparent around it.</summary>
    public static Texture Render(string name, string text, int scale, Color fill, Color outline, int outlinePx)
    {
        var (w, h) = TextureSize(text, scale, outlinePx);
        var t = new Texture(name, w, h) { PointFilter = true, Repeat = false };
        Draw(t, text, outlinePx, outlinePx, scale, fill, outline, outlinePx);
        t.MarkChanged();
        return t;
    }

    private static void DrawPass(Texture target, string text, int x, int y, int scale, Color color, int grow)
    {
        for (int ci = 0; ci < text.Length; ci++)
        {
            if (!s_glyphs.TryGetValue(text[ci], out var rows)) continue;
            int gx = x + ci * (GLYPH_WIDTH + SPACING) * scale;
            for (int row = 0; row < GLYPH_HEIGHT; row++)
            {
                for (int col = 0; col < GLYPH_WIDTH; col++)
                {
                    if (rows[row][col] != '#') continue;
                    FillRect(target, gx + col * scale - grow, y + row * scale - grow, scale + 2 * grow, scale + 2 * grow, color);
                }
            }
        }
    }

    private static void FillRect(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                t.SetPixel(x, y, c);
    }
}
