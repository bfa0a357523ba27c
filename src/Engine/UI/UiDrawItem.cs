namespace Strut.Engine;

/// <summary>One graphic in draw order with the state its canvas groups give it.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic Graphic;
    public readonly Canvas Canvas;
    /// <summary>Product of the alphas of the canvas groups above the graphic.</summary>
    public readonly float GroupAlpha;
    public readonly bool BlocksRaycasts;
    /// <summary>The rectangle of the nearest <see cref="RectMask"/> above the graphic, or null.</summary>
    public readonly RectTransform? Clip;

    public UiDrawItem(Graphic graphic, Canvas canvas, float groupAlpha, bool blocksRaycasts, RectTransform? clip = null)
    {
        Graphic = graphic; Canvas = canvas; GroupAlpha = groupAlpha; BlocksRaycasts = blocksRaycasts; Clip = clip;
    }
}
