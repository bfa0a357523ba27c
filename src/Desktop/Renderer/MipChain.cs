using System.Numerics;

namespace Strut.Desktop.Renderer;

/// <summary>
/// A texture's mipmap levels made on the CPU, all in one buffer the way raylib uploads them
/// (level 0, then each level half the size down to 1 x 1). The software rasteriser's own mipmap
/// generation costs a shader compile and tens of milliseconds per texture on the way to the first
/// frame; this costs about a millisecond for the largest picture. Each texel of a level is the
/// bilinear sample at its centre of the level above: for an even side that is the plain 2 x 2
/// average, as the GPU's blit makes it.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain for a w x h picture (down to 1 x 1).</summary>
    public static int LevelCount(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(Math.Max(width, height), 1));

    /// <summary>Bytes of the whole chain of RGBA8 levels.</summary>
    public static int ByteCount(int width, int height)
    {
        int levels = LevelCount(width, height), total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return total;
    }

    /// <summary>
    /// Writes the chain of pixels (RGBA8, width x height; the array may be longer) into into,
    /// which holds at least <see cref="ByteCount"/> bytes. Returns the number of levels.
    /// </summary>
    public static int Build(byte[] pixels, int width, int height, byte[] into)
    {
        int first = width * height * 4;
        Buffer.BlockCopy(pixels, 0, into, 0, first);
        int levels = LevelCount(width, height);
        int src = 0, dst = first;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            Shrink(into, src, width, height, dst, w, h);
            src = dst;
            dst += w * h * 4;
            (width, height) = (w, h);
        }
        return levels;
    }

    private static void Shrink(byte[] buf, int src, int sw, int sh, int dst, int dw, int dh)
    {
        float sx = sw / (float)dw, sy = sh / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < dw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                int o = dst + (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = buf[a + k] + (buf[b + k] - buf[a + k]) * tx;
                    float bottom = buf[c + k] + (buf[d + k] - buf[c + k]) * tx;
                    buf[o + k] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }
}
