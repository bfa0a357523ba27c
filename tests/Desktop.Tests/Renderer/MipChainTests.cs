using Strut.Desktop.Renderer;

namespace Strut.Desktop.Tests.Renderer;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(200, 112, 8, (200 * 112 + 100 * 56 + 50 * 28 + 25 * 14 + 12 * 7 + 6 * 3 + 3 * 1 + 1 * 1) * 4)]
    [InlineData(8, 32, 6, (8 * 32 + 4 * 16 + 2 * 8 + 1 * 4 + 1 * 2 + 1 * 1) * 4)]
    public void AChainRunsDownToOneTexelWithTheSizesRaylibUploads(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
        var into = new byte[bytes];
        Assert.Equal(levels, MipChain.Build(new byte[width * height * 4], width, height, into));
    }

    [Fact]
    public void EachLevelOfAnEvenPictureIsTheAverageOfItsTwoByTwoBlocks()
    {
        // A 4 x 2 picture: red in the left half (one texel half transparent), blue in the right.
        var px = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = x < 2 ? ((byte)200, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)100, (byte)255);
            }
        px[3] = 127;
        var into = new byte[MipChain.ByteCount(4, 2)];
        int levels = MipChain.Build(px, 4, 2, into);

        Assert.Equal(3, levels);
        Assert.Equal(px, into[..32]);
        // Level 1 is 2 x 1: the left texel averages the four reds, alpha (127 + 3 x 255) / 4 rounded.
        Assert.Equal(new byte[] { 200, 0, 0, 223, 0, 0, 100, 255 }, into[32..40]);
        // Level 2 is 1 x 1: the two of level 1 averaged.
        Assert.Equal(new byte[] { 100, 0, 50, 239 }, into[40..44]);
    }

    [Fact]
    public void AnOddSideIsSampledAtEachTexelsCentre()
    {
        // 3 x 1 -> 1 x 1 samples the middle texel.
        var px = new byte[] { 0, 0, 0, 0, 90, 90, 90, 90, 255, 255, 255, 255 };
        var into = new byte[MipChain.ByteCount(3, 1)];
        MipChain.Build(px, 3, 1, into);
        Assert.Equal(new byte[] { 90, 90, 90, 90 }, into[12..16]);
    }
}
