/*
 * Checks the font by reading its glyphs' pixels and measuring words. Bitmap turns a glyph into
 * text, so shapes can be compared as strings and a single row picked out by splitting. On top of
 * it the tests cover distinct letters, proportional widths, tails below the baseline, the font an
 * installed game uses and the fallback glyph.
 */
using Strut.Content;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Art;

/// <summary>The game's pixel font as the screens' labels use it.</summary>
public sealed class PixelFontTests
{
    /// <summary>
    /// Writes '#' for a lit pixel, '.' for an unlit one and '/' after each row, so glyphs of
    /// different widths also give different strings. A character the font lacks comes out as the
    /// fallback's bitmap, so test Has first where that matters.
    /// </summary>
    private static string Bitmap(BitmapFont font, char c)
    {
        Assert.True(font.TryGetGlyph(c, out var g));
        var sb = new System.Text.StringBuilder();
        for (int y = 0; y < (int)g.Source.Height; y++)
        {
            for (int x = 0; x < (int)g.Source.Width; x++)
                sb.Append(font.Texture.GetPixel((int)g.Source.X + x, (int)g.Source.Y + y).A > 0.5f ? '#' : '.');
            sb.Append('/');
        }
        return sb.ToString();
    }

    [Fact]
    public void EveryPrintableAsciiCharacterHasAGlyphOfItsOwn()
    {
        var font = PixelFont.Font;
        var seen = new Dictionary<string, char>();
        // The range leaves out the space, which has no lit pixel and would fail the '#' check; it
        // is tested after the loop.
        for (char c = '!'; c <= '~'; c++)
        {
            Assert.True(font.Has(c), $"no glyph for '{c}'");
            var bitmap = Bitmap(font, c);
            Assert.Contains('#', bitmap);
            Assert.False(seen.TryGetValue(bitmap, out var twin), $"'{c}' draws the same as '{twin}'");
            seen[bitmap] = c;
        }
        Assert.True(font.Has(' '));
        // Both texts hold the same two letters, so the difference is the space's advance alone.
        Assert.Equal(PixelFont.SPACE_ADVANCE, font.MeasureWidth("a b") - font.MeasureWidth("ab"));
    }

    [Theory]
    [InlineData("NEXT", "NEHT")]
    [InlineData("Retry", "Rctry")]
    [InlineData("Hide menu button", "Hide menu buttom")]
    public void LabelsThatReadAlikeInTheOldFontDrawDifferently(string label, string lookalike)
    {
        var font = PixelFont.Font;
        // Each pair differs in one letter, X and H, e and c, or n and m, so the strings are equal
        // only if those two glyphs are.
        Assert.NotEqual(string.Concat(label.Select(c => Bitmap(font, c))), string.Concat(lookalike.Select(c => Bitmap(font, c))));
    }

    [Fact]
    public void SignsSetOutProportionallyAsTheLabelsAre()
    {
        // The labels' font and a sign's texture give a word the same width.
        foreach (var word in new[] { "Shirts", "Skirt", "Heels", "10 il" })
            Assert.Equal(PixelFont.Font.MeasureWidth(word), PixelFont.MeasureWidth(word, proportional: true));
        Assert.True(PixelFont.MeasureWidth("Shirts", proportional: true) < PixelFont.MeasureWidth("Shirts"));
        // Set proportionally, the lit columns run from the texture's first column to its last.
        var t = PixelFont.Render("t", "ii", 1, Color.White, Color.Clear, 0, proportional: true);
        Assert.Equal(PixelFont.MeasureWidth("ii", proportional: true), t.Width);
        Assert.True(Enumerable.Range(0, t.Height).Any(y => t.GetPixel(0, y).A > 0f), "the first column is drawn");
        Assert.True(Enumerable.Range(0, t.Height).Any(y => t.GetPixel(t.Width - 1, y).A > 0f), "the last column is drawn");
    }

    [Fact]
    public void NarrowLettersTakeNarrowRoomAndDigitsLineUp()
    {
        var font = PixelFont.Font;
        Assert.True(font.MeasureWidth("i") < font.MeasureWidth("m"));
        Assert.True(font.MeasureWidth("!") < font.MeasureWidth("W"));
        // Equal widths keep a number from shifting sideways as its digits change.
        for (char d = '0'; d <= '9'; d++) Assert.Equal(font.MeasureWidth("0"), font.MeasureWidth(d.ToString()));
        // Small letters with tails reach below the capitals' baseline.
        Assert.True(font.TryGetGlyph('g', out var g));
        // Rows count from 0, so index CapHeight is the first row below the capitals: with a
        // CapHeight of 7, rows 0 to 6 hold a capital and row 7 only tails.
        Assert.True(Bitmap(font, 'g').Split('/')[font.CapHeight].Contains('#'));
        Assert.Equal(font.CapHeight + PixelFont.DESCENDER, (int)g.Source.Height);
        Assert.DoesNotContain('#', Bitmap(font, 'E').Split('/')[font.CapHeight]);
    }

    [Fact]
    public void AnInstalledGameDrawsEveryLabelInThePixelFont()
    {
        var w = new World(1);
        GameContent.Install(w, new LaunchOptions());
        Assert.Same(PixelFont.Font, w.Ui.Font);
    }

    [Fact]
    public void ACharacterOutsideTheFontDrawsAsTheFallback()
    {
        var font = PixelFont.Font;
        // Has tells whether the font holds the character itself, whereas TryGetGlyph also succeeds
        // with the fallback.
        Assert.False(font.Has('é'));
        Assert.True(font.TryGetGlyph('é', out var g));
        Assert.True(font.TryGetGlyph(font.Fallback, out var fallback));
        Assert.Equal(fallback, g);
        Assert.Equal(font.MeasureWidth("?"), font.MeasureWidth("é"));
    }
}
