using Raylib_cs;

namespace Strut.Desktop.Tests.Golden;

/// <summary>
/// Compares two screenshots as a person would: each pixel's colour difference in CIE Lab
/// (delta E 1976). A pixel differs when its delta E passes <see cref="PIXEL_DELTA_E"/>, about
/// the smallest difference an eye sees side by side; the pictures differ when more than
/// <see cref="CHANGED_SHARE"/> of the pixels do, room for the software rasteriser's noise on a
/// few edges (seeded fixed-step plays have drawn the same pixels run after run here). The diff image shows differing pixels in
/// magenta over a faded copy of the reference.
/// </summary>
public static class PerceptualDiff
{
    public const double PIXEL_DELTA_E = 2.0;
    public const double CHANGED_SHARE = 0.0005;

    public sealed record Result(int Width, int Height, int Changed, double MaxDeltaE)
    {
        public double ChangedShare => Width * Height == 0 ? 1 : Changed / (double)(Width * Height);
        public bool Passes => ChangedShare <= CHANGED_SHARE;
    }

    /// <summary>Pixels of a PNG as RGBA bytes (raylib's decoder; no window needed).</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0) throw new IOException($"{path} is not a picture raylib can read");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static Result Compare(string referencePath, string actualPath, string? diffPath)
    {
        var a = Load(referencePath);
        var b = Load(actualPath);
        if (a.Width != b.Width || a.Height != b.Height) return new Result(b.Width, b.Height, b.Width * b.Height, double.PositiveInfinity);
        int changed = 0;
        double max = 0;
        var diff = diffPath == null ? null : new byte[a.Rgba.Length];
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            double de = DeltaE(a.Rgba, b.Rgba, i);
            max = Math.Max(max, de);
            bool differs = de > PIXEL_DELTA_E;
            if (differs) changed++;
            if (diff != null)
            {
                if (differs) { diff[i] = 255; diff[i + 1] = 0; diff[i + 2] = 255; }
                else for (int c = 0; c < 3; c++) diff[i + c] = (byte)(160 + a.Rgba[i + c] * 95 / 255);
                diff[i + 3] = 255;
            }
        }
        if (diff != null && changed > 0) Save(diffPath!, a.Width, a.Height, diff);
        return new Result(a.Width, a.Height, changed, max);
    }

    private static unsafe void Save(string path, int width, int height, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }

    private static double DeltaE(byte[] a, byte[] b, int i)
    {
        var (l1, a1, b1) = Lab(a[i], a[i + 1], a[i + 2]);
        var (l2, a2, b2) = Lab(b[i], b[i + 1], b[i + 2]);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static readonly double[] s_linear = Enumerable.Range(0, 256).Select(v =>
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }).ToArray();

    /// <summary>sRGB to CIE Lab under D65.</summary>
    public static (double L, double A, double B) Lab(byte r8, byte g8, byte b8)
    {
        double r = s_linear[r8], g = s_linear[g8], b = s_linear[b8];
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
