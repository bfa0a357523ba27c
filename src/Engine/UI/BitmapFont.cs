namespace Strut.Engine;

/// <summary>
/// A pixel font in one atlas texture: per character the texels of its glyph and how far the pen
/// moves on. Sizes are in font pixels; the window scales them to a whole number of screen pixels
/// per font pixel where it can, so the glyphs stay crisp. Rows run from the top of the tallest
/// letters; <see cref="CapHeight"/> rows stand above the baseline, descenders hang below it.
/// </summary>
public sealed class BitmapFont
{
    /// <summary>One character's glyph: its texels in the atlas and the pen's advance after it (spacing included).</summary>
    public readonly record struct Glyph(PixelRect Source, int Advance);

    private readonly Glyph[] m_glyphs;
    private readonly bool[] m_has;

    /// <param name="glyphs">Glyphs of the characters from <paramref name="firstChar"/> on; a missing one draws as <paramref name="fallback"/>.</param>
    public BitmapFont(string name, Texture atlas, char firstChar, Glyph?[] glyphs, int height, int capHeight, int lineHeight, int spacing, char fallback = '?')
    {
        Height = height;
        Name = name;
        Texture = atlas;
        FirstChar = firstChar;
        CapHeight = capHeight;
        LineHeight = lineHeight;
        Spacing = spacing;
        m_glyphs = new Glyph[glyphs.Length];
        m_has = new bool[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (glyphs[i] is not { } g) continue;
            m_glyphs[i] = g;
            m_has[i] = true;
        }
        Fallback = fallback;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public char FirstChar { get; }
    /// <summary>Rows from the top of a capital to the bottom of a descender: a text's font size spans these.</summary>
    public int Height { get; }
    /// <summary>Rows of a capital letter (the baseline lies under them).</summary>
    public int CapHeight { get; }
    /// <summary>Rows from one line's top to the next line's top.</summary>
    public int LineHeight { get; }
    /// <summary>Blank columns the advances leave between glyphs.</summary>
    public int Spacing { get; }
    /// <summary>The character drawn for one the font does not have.</summary>
    public char Fallback { get; }

    /// <summary>The glyph of c, or of <see cref="Fallback"/> when the font has no c; false when it has neither.</summary>
    public bool TryGetGlyph(char c, out Glyph glyph)
    {
        if (Has(c)) { glyph = m_glyphs[c - FirstChar]; return true; }
        if (Has(Fallback)) { glyph = m_glyphs[Fallback - FirstChar]; return true; }
        glyph = default;
        return false;
    }

    /// <summary>True when the font has a glyph of its own for c.</summary>
    public bool Has(char c)
    {
        int i = c - FirstChar;
        return (uint)i < (uint)m_has.Length && m_has[i];
    }

    /// <summary>Width in font pixels of one line of text (no trailing spacing).</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        int w = 0;
        for (int i = 0; i < text.Length; i++)
            if (TryGetGlyph(text[i], out var g)) w += g.Advance;
        return w > 0 ? w - Spacing : 0;
    }
}
