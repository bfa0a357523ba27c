/*
 * Checks TextWrap.Wrap with a measure of ten units a character, so each expected line can be
 * counted by hand.
 */
using Strut.Desktop.Renderer;

namespace Strut.Desktop.Tests.Renderer;

public class TextWrapTests
{
    private static int Measure(string s) => s.Length * 10;

    /// <summary>
    /// At width 90, "one two" measures 70 but "one two three" 130, so the line breaks before
    /// "three".
    /// </summary>
    [Theory]
    [InlineData("short", 200, new[] { "short" })]
    [InlineData("one two three four", 90, new[] { "one two", "three", "four" })]
    [InlineData("abcdefghijklmnop", 50, new[] { "abcde", "fghij", "klmno", "p" })]
    [InlineData("first\nsecond line", 200, new[] { "first", "second line" })]
    [InlineData("", 100, new[] { "" })]
    public void LinesFitAndKeepEveryWord(string text, int width, string[] expected)
    {
        var lines = TextWrap.Wrap(text, width, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width));
    }
}
