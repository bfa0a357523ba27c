using Strut.Engine;

namespace Strut.Content.Art;

/// <summary>
/// The game's own 5 x 7 pixel font, drawn into textures in code: the printable ASCII characters
/// (capitals, small letters with descenders, digits, punctuation). Signs draw it into their own
/// textures as blocks of scale x scale pixels with an outline around the lit blocks; the screens'
/// labels use <see cref="Font"/>, an atlas of the same glyphs that the window scales.
/// </summary>
public static class PixelFont
{
    public const int GLYPH_WIDTH = 5;
    /// <summary>Rows of a capital letter; small letters' descenders hang <see cref="DESCENDER"/> rows below.</summary>
    public const int GLYPH_HEIGHT = 7;
    public const int DESCENDER = 2;
    /// <summary>Blank columns between glyphs, in font pixels.</summary>
    public const int SPACING = 1;
    /// <summary>Advance of a space in the labels' font (narrower than a glyph, so words stay together).</summary>
    public const int SPACE_ADVANCE = 3 + SPACING;
    /// <summary>Rows from one label line's top to the next.</summary>
    public const int LINE_HEIGHT = GLYPH_HEIGHT + DESCENDER + 2;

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
        ['a'] = new[] { ".....", ".....", ".###.", "....#", ".####", "#...#", ".####" },
        ['b'] = new[] { "#....", "#....", "####.", "#...#", "#...#", "#...#", "####." },
        ['c'] = new[] { ".....", ".....", ".###.", "#....", "#....", "#...#", ".###." },
        ['d'] = new[] { "....#", "....#", ".####", "#...#", "#...#", "#...#", ".####" },
        ['f'] = new[] { "..##.", ".#..#", ".#...", "###..", ".#...", ".#...", ".#..." },
        ['g'] = new[] { ".....", ".....", ".####", "#...#", "#...#", "#...#", ".####", "....#", ".###." },
        ['j'] = new[] { "...#.", ".....", "..##.", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['m'] = new[] { ".....", ".....", "##.#.", "#.#.#", "#.#.#", "#.#.#", "#.#.#" },
        ['n'] = new[] { ".....", ".....", "#.##.", "##..#", "#...#", "#...#", "#...#" },
        ['o'] = new[] { ".....", ".....", ".###.", "#...#", "#...#", "#...#", ".###." },
        ['p'] = new[] { ".....", ".....", "####.", "#...#", "#...#", "#...#", "####.", "#....", "#...." },
        ['q'] = new[] { ".....", ".....", ".####", "#...#", "#...#", "#...#", ".####", "....#", "....#" },
        ['u'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", "#..##", ".##.#" },
        ['v'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['w'] = new[] { ".....", ".....", "#...#", "#...#", "#.#.#", "#.#.#", ".#.#." },
        ['x'] = new[] { ".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#" },
        ['y'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", "#...#", ".####", "....#", ".###." },
        ['z'] = new[] { ".....", ".....", "#####", "...#.", "..#..", ".#...", "#####" },
        ['!'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.." },
        ['"'] = new[] { ".#.#.", ".#.#.", ".....", ".....", ".....", ".....", "....." },
        ['#'] = new[] { ".#.#.", ".#.#.", "#####", ".#.#.", "#####", ".#.#.", ".#.#." },
        ['$'] = new[] { "..#..", ".####", "#.#..", ".###.", "..#.#", "####.", "..#.." },
        ['%'] = new[] { "##..#", "##..#", "...#.", "..#..", ".#...", "#..##", "#..##" },
        ['&'] = new[] { ".##..", "#..#.", "#.#..", ".#...", "#.#.#", "#..#.", ".##.#" },
        ['\''] = new[] { "..#..", "..#..", ".....", ".....", ".....", ".....", "....." },
        ['('] = new[] { "...#.", "..#..", ".#...", ".#...", ".#...", "..#..", "...#." },
        [')'] = new[] { ".#...", "..#..", "...#.", "...#.", "...#.", "..#..", ".#..." },
        ['*'] = new[] { ".....", "..#..", "#.#.#", ".###.", "#.#.#", "..#..", "....." },
        ['+'] = new[] { ".....", "..#..", "..#..", "#####", "..#..", "..#..", "....." },
        [','] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##..", "..#..", ".#..." },
        ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
        ['.'] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##.." },
        ['/'] = new[] { "....#", "....#", "...#.", "..#..", ".#...", "#....", "#...." },
        [':'] = new[] { ".....", ".##..", ".##..", ".....", ".##..", ".##..", "....." },
        [';'] = new[] { ".....", ".##..", ".##..", ".....", ".##..", ".##..", "..#..", ".#..." },
        ['<'] = new[] { "...#.", "..#..", ".#...", "#....", ".#...", "..#..", "...#." },
        ['='] = new[] { ".....", ".....", "#####", ".....", "#####", ".....", "....." },
        ['>'] = new[] { ".#...", "..#..", "...#.", "....#", "...#.", "..#..", ".#..." },
        ['?'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.." },
        ['@'] = new[] { ".###.", "#...#", "#.###", "#.#.#", "#.###", "#....", ".###." },
        ['['] = new[] { ".###.", ".#...", ".#...", ".#...", ".#...", ".#...", ".###." },
        ['\\'] = new[] { "#....", "#....", ".#...", "..#..", "...#.", "....#", "....#" },
        [']'] = new[] { ".###.", "...#.", "...#.", "...#.", "...#.", "...#.", ".###." },
        ['^'] = new[] { "..#..", ".#.#.", "#...#", ".....", ".....", ".....", "....." },
        ['_'] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", ".....", "#####" },
        ['`'] = new[] { ".#...", "..#..", ".....", ".....", ".....", ".....", "....." },
        ['{'] = new[] { "...##", "..#..", "..#..", ".#...", "..#..", "..#..", "...##" },
        ['|'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['}'] = new[] { "##...", "..#..", "..#..", "...#.", "..#..", "..#..", "##..." },
        ['~'] = new[] { ".....", ".....", ".#...", "#.#.#", "...#.", ".....", "....." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>The first and last characters the font covers (printable ASCII).</summary>
    public const char FIRST_CHAR = ' ';
    public const char LAST_CHAR = '~';

    private static readonly Lazy<BitmapFont> s_font = new(BuildFont);

    /// <summary>
    /// The labels' font: every glyph once in a white atlas (tinted when drawn), trimmed to its lit
    /// columns so narrow letters take narrow room; digits keep the full width so numbers line up.
    /// </summary>
    public static BitmapFont Font => s_font.Value;

    public static bool HasGlyph(char c) => s_glyphs.ContainsKey(c);

    private static readonly string[] s_blank = { ".....", ".....", ".....", ".....", ".....", ".....", "....." };

    /// <summary>The rows of a glyph, top first ('#' lit); a blank glyph for a character the font lacks.</summary>
    public static string[] GlyphRows(char c) => s_glyphs.TryGetValue(c, out var rows) ? rows : s_blank;

    /// <summary>
    /// Width in font pixels of a line of text (characters without a glyph take a blank cell). Set
    /// out proportionally, each glyph takes its lit columns only, as the labels' font does.
    /// </summary>
    public static int MeasureWidth(string text, bool proportional = false)
    {
        if (text.Length == 0) return 0;
        if (!proportional) return text.Length * (GLYPH_WIDTH + SPACING) - SPACING;
        int w = 0;
        foreach (char c in text) w += LitColumns(c).width + SPACING;
        return w - SPACING;
    }

    /// <summary>Texture size in pixels of a line drawn at a scale with an outline of outlinePx pixels.</summary>
    public static (int width, int height) TextureSize(string text, int scale, int outlinePx, bool proportional = false)
        => (MeasureWidth(text, proportional) * scale + 2 * outlinePx, GLYPH_HEIGHT * scale + 2 * outlinePx);

    /// <summary>
    /// The columns a glyph takes when set proportionally: from its first lit column, as wide as its
    /// lit columns reach. Digits keep the full width so numbers line up; a space is narrower than a glyph.
    /// </summary>
    public static (int first, int width) LitColumns(char c)
    {
        if (c == ' ') return (0, SPACE_ADVANCE - SPACING);
        if (char.IsDigit(c) || !s_glyphs.TryGetValue(c, out var rows)) return (0, GLYPH_WIDTH);
        int first = GLYPH_WIDTH, last = -1;
        foreach (var row in rows)
            for (int col = 0; col < GLYPH_WIDTH; col++)
                if (row[col] == '#') { first = Math.Min(first, col); last = Math.Max(last, col); }
        return last < first ? (0, GLYPH_WIDTH) : (first, last - first + 1);
    }

    /// <summary>
    /// Draws text at (x, y) (top-left of the first glyph, outline excluded): the outline first,
    /// then the fill over it. Pixels outside the texture are skipped.
    /// </summary>
    public static void Draw(Texture target, string text, int x, int y, int scale, Color fill, Color outline, int outlinePx, bool proportional = false)
    {
        if (outlinePx > 0) DrawPass(target, text, x, y, scale, outline, outlinePx, proportional);
        DrawPass(target, text, x, y, scale, fill, 0, proportional);
    }

    /// <summary>A texture holding one line of text, transparent around it.</summary>
    public static Texture Render(string name, string text, int scale, Color fill, Color outline, int outlinePx, bool proportional = false)
    {
        var (w, h) = TextureSize(text, scale, outlinePx, proportional);
        var t = new Texture(name, w, h) { PointFilter = true, Repeat = false };
        Draw(t, text, outlinePx, outlinePx, scale, fill, outline, outlinePx, proportional);
        t.MarkChanged();
        return t;
    }

    private static BitmapFont BuildFont()
    {
        const int PAD = 1;
        int count = LAST_CHAR - FIRST_CHAR + 1;
        const int columns = 16;
        int rowsOfCells = (count + columns - 1) / columns;
        int cw = GLYPH_WIDTH + 2 * PAD, ch = GLYPH_HEIGHT + DESCENDER + 2 * PAD;
        var atlas = new Texture("PixelFont", columns * cw, rowsOfCells * ch) { PointFilter = true, Repeat = false };
        // Empty texels are white too, so a filtered edge never darkens.
        atlas.Fill(new Color(1f, 1f, 1f, 0f));
        var glyphs = new BitmapFont.Glyph?[count];
        for (int i = 0; i < count; i++)
        {
            char c = (char)(FIRST_CHAR + i);
            if (!s_glyphs.TryGetValue(c, out var rows)) continue;
            int cx = (i % columns) * cw + PAD, cy = (i / columns) * ch + PAD;
            if (c == ' ')
            {
                glyphs[i] = new BitmapFont.Glyph(new PixelRect(cx, cy, 0, 0), SPACE_ADVANCE);
                continue;
            }
            int first = GLYPH_WIDTH, last = -1;
            for (int row = 0; row < rows.Length; row++)
                for (int col = 0; col < GLYPH_WIDTH; col++)
                    if (rows[row][col] == '#') { first = Math.Min(first, col); last = Math.Max(last, col); }
            if (char.IsDigit(c)) { first = 0; last = GLYPH_WIDTH - 1; }
            if (last < first) continue;
            for (int row = 0; row < rows.Length; row++)
                for (int col = first; col <= last; col++)
                    if (rows[row][col] == '#') atlas.SetPixel(cx + col - first, cy + row, Color.White);
            int width = last - first + 1;
            glyphs[i] = new BitmapFont.Glyph(new PixelRect(cx, cy, width, GLYPH_HEIGHT + DESCENDER), width + SPACING);
        }
        atlas.MarkChanged();
        return new BitmapFont("PixelFont", atlas, FIRST_CHAR, glyphs, GLYPH_HEIGHT + DESCENDER, GLYPH_HEIGHT, LINE_HEIGHT, SPACING);
    }

    private static void DrawPass(Texture target, string text, int x, int y, int scale, Color color, int grow, bool proportional)
    {
        int gx = x;
        for (int ci = 0; ci < text.Length; ci++)
        {
            var (first, width) = proportional ? LitColumns(text[ci]) : (0, GLYPH_WIDTH);
            if (s_glyphs.TryGetValue(text[ci], out var rows))
            {
                // Signs draw capitals' rows only: their textures are one capital high.
                for (int row = 0; row < GLYPH_HEIGHT; row++)
                {
                    for (int col = first; col < first + width; col++)
                    {
                        if (rows[row][col] != '#') continue;
                        FillRect(target, gx + (col - first) * scale - grow, y + row * scale - grow, scale + 2 * grow, scale + 2 * grow, color);
                    }
                }
            }
            gx += (width + SPACING) * scale;
        }
    }

    private static void FillRect(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                t.SetPixel(x, y, c);
    }
}
