using System.Numerics;

namespace Strut.Engine;

/// <summary>A region of a texture drawn as a flat picture (sprite renderers and UI images).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, PixelRect rect, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Whole(Texture t, float pixelsPerUnit = 100f) => new(t.Name, t, new PixelRect(0, 0, t.Width, t.Height), pixelsPerUnit);

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixels of the texture, origin at the top-left.</summary>
    public PixelRect Rect { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot in 0..1 of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    /// <summary>Size in scene units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
