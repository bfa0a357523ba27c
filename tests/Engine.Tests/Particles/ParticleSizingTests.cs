/*
 * Checks the drawn size and the opacity of a particle by its distance from the camera, on three
 * screen shapes: close up it is held to a share of the screen and faded out, far away it is left
 * as it is.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Particles;

public class ParticleSizingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void AFlakeAtTheLensIsHeldToItsShareOfTheScreenAndFadedOut(int width, int height)
    {
        // Growing by 1.3 gives 26 depths, close together near the lens where the limits apply.
        for (float depth = 0.05f; depth < 40f; depth *= 1.3f)
        {
            float size = ParticleSizing.DrawnSize(0.2f, depth, 55f, width, height, out float alpha);
            // The factor leaves room for float rounding at the limit itself.
            Assert.True(ParticleSizing.ScreenShare(size, depth, 55f, width, height) <= ParticleSizing.MAX_SCREEN_SHARE * 1.0001f);
            if (depth <= ParticleSizing.NEAR_FADE_START) Assert.Equal(0f, alpha);
            if (depth >= ParticleSizing.NEAR_FADE_END) Assert.Equal(1f, alpha);
        }
    }

    [Fact]
    public void AFarFlakeKeepsItsOwnSize()
    {
        Assert.Equal(0.2f, ParticleSizing.DrawnSize(0.2f, 20f, 55f, 540, 960, out float alpha));
        Assert.Equal(1f, alpha);
    }
}
