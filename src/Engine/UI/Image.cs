namespace Strut.Engine;

/// <summary>A picture (a sprite, or a plain colour when there is none) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>A plate under HUD text: drawn fully opaque when the player asks for high contrast.</summary>
    [Designer] public bool IsPlate;
    [Designer] public Sprite? Sprite;
    [Designer] public ImageType Type = ImageType.Simple;
    /// <summary>Border of the nine-slice in texture pixels.</summary>
    [Designer] public float SliceBorder;
    /// <summary>Size in canvas units of one slice-border texture pixel (1 draws the corners at texture size).</summary>
    [Designer] public float SliceScale = 1f;
    /// <summary>Fits the sprite inside the rectangle keeping its aspect.</summary>
    [Designer] public bool PreserveAspect;
}
