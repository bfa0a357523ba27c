namespace Strut.Engine;

/// <summary>
/// A texture made in code: RGBA8 pixels, row 0 at the top. <see cref="Version"/> rises on every
/// change so the window can re-upload it.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Nearest-neighbour sampling (pixel art, digits); otherwise bilinear.</summary>
    public bool PointFilter { get; set; }
    /// <summary>Repeat outside 0..1 (tiled road); otherwise clamp.</summary>
    public bool Repeat { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (MathEx.Clamp(y, 0, Height - 1) * Width + MathEx.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Call after changing pixels.</summary>
    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);
}
