/*
 * Checks the picture comparison on small PNGs that each test draws into its own temporary folder.
 * Picture writes a flat background with one square block, the test hands two such paths to
 * PerceptualDiff.Compare, and then looks at the verdict and at whether a diff file appeared. The
 * last test calls the colour conversion directly and needs no files.
 */
using Raylib_cs;

namespace Strut.Desktop.Tests.Golden;

public class PerceptualDiffTests
{
    /// <summary>A picture of one colour with a block of another, written as a PNG.</summary>
    private static string Picture(TempDir dir, string name, Color back, Color block, int blockSide, int width = 200, int height = 100)
    {
        var image = Raylib.GenImageColor(width, height, back);
        Raylib.ImageDrawRectangle(ref image, 10, 10, blockSide, blockSide, block);
        var path = dir.Combine(name + ".png");
        Raylib.ExportImage(image, path);
        // The pixels lie in raylib's own memory, which the garbage collector does not free, so the
        // image is released once it is on disk.
        Raylib.UnloadImage(image);
        return path;
    }

    private static readonly Color BACK = new(170, 222, 160, 255);
    private static readonly Color PLUM = new(120, 50, 110, 255);

    [Fact]
    public void TheSamePicturePassesAndLeavesNoDiff()
    {
        using var dir = new TempDir("strut-diff-");
        var a = Picture(dir, "a", BACK, PLUM, 30);
        var b = Picture(dir, "b", BACK, PLUM, 30);
        var result = PerceptualDiff.Compare(a, b, dir.Combine("diff.png"));
        Assert.True(result.Passes);
        Assert.Equal(0, result.Changed);
        Assert.False(File.Exists(dir.Combine("diff.png")));
    }

    [Theory]
    // One palette colour nudged by ten in one channel: just visible side by side.
    [InlineData(130, 50, 110, false)]
    [InlineData(120, 50, 120, false)]
    // A step of one is below what anyone sees.
    [InlineData(121, 50, 110, true)]
    public void AColourChangeOverAVisibleAreaFailsAndWritesTheDiff(byte r, byte g, byte b, bool passes)
    {
        using var dir = new TempDir("strut-diff-");
        var a = Picture(dir, "a", BACK, PLUM, 30);
        // Same size and same place as in the first picture, so the 30 x 30 block's colour is the
        // one difference.
        var changed = Picture(dir, "b", BACK, new Color(r, g, b, (byte)255), 30);
        var result = PerceptualDiff.Compare(a, changed, dir.Combine("diff.png"));
        Assert.Equal(passes, result.Passes);
        // The diff file must exist exactly when the comparison fails.
        Assert.Equal(!passes, File.Exists(dir.Combine("diff.png")));
    }

    [Fact]
    public void APictureOfAnotherSizeFails()
    {
        using var dir = new TempDir("strut-diff-");
        var a = Picture(dir, "a", BACK, PLUM, 30);
        // One pixel wider, 201 against 200, with the same drawing.
        var b = Picture(dir, "b", BACK, PLUM, 30, width: 201);
        Assert.False(PerceptualDiff.Compare(a, b, null).Passes);
    }

    [Fact]
    public void LabOfWhiteAndBlackAreTheEndsOfLightness()
    {
        var white = PerceptualDiff.Lab(255, 255, 255);
        var black = PerceptualDiff.Lab(0, 0, 0);
        Assert.Equal(100, white.L, 1);
        Assert.Equal(0, white.A, 1);
        Assert.Equal(0, black.L, 1);
    }
}
