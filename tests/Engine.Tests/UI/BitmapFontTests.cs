/*
 * Checks text measuring and glyph lookup of a bitmap font, with and without a usable fallback
 * character, on a tiny font built in memory.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public sealed class BitmapFontTests
{
    // 'A' three wide, 'B' two wide, both with one blank column after; no '?' to fall back on.
    private static BitmapFont TwoLetters(char fallback = '?')
    {
        // Slots count from the first character, 'A', so 'B' is slot 1. Each advance is the glyph's
        // width plus one for spacing.
        var glyphs = new BitmapFont.Glyph?[2];
        glyphs[0] = new BitmapFont.Glyph(new PixelRect(0, 0, 3, 9), 4);
        glyphs[1] = new BitmapFont.Glyph(new PixelRect(4, 0, 2, 9), 3);
        return new BitmapFont("Test", new Texture("atlas", 8, 9), 'A', glyphs, 9, 7, 11, 1, fallback);
    }

    /// <summary>
    /// "BAB" advances 3 + 4 + 3 = 10, and dropping the last spacing of 1 leaves 9.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("A", 3)]
    [InlineData("AB", 6)]
    [InlineData("BAB", 9)]
    public void AWidthIsTheAdvancesLessTheLastSpacing(string text, int width)
        => Assert.Equal(width, TwoLetters().MeasureWidth(text));

    [Fact]
    public void WithoutAFallbackAnUnknownCharacterTakesNoRoom()
    {
        var font = TwoLetters();
        Assert.False(font.TryGetGlyph('Z', out _));
        Assert.Equal(font.MeasureWidth("AB"), font.MeasureWidth("AZB"));
    }

    [Fact]
    public void AnUnknownCharacterDrawsAsTheFallback()
    {
        var font = TwoLetters(fallback: 'B');
        Assert.True(font.TryGetGlyph('Z', out var g));
        Assert.Equal(3, g.Advance);
        // Has reports only glyphs the font really holds, while TryGetGlyph also succeeds through
        // the fallback.
        Assert.False(font.Has('Z'));
        Assert.Equal(font.MeasureWidth("AB"), font.MeasureWidth("AZ"));
    }
}
