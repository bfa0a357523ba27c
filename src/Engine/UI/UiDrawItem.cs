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
    /// <summary>The outermost group above the graphic that fades as one layer (<see cref="CanvasGroup.FadeAsOneLayer"/>), or null.</summary>
    public readonly CanvasGroup? Layer;
    /// <summary>Product of the group alphas down to and including <see cref="Layer"/>'s (1 without a layer).</summary>
    public readonly float LayerAlpha;

    public UiDrawItem(Graphic graphic, Canvas canvas, float groupAlpha, bool blocksRaycasts, RectTransform? clip = null, CanvasGroup? layer = null, float layerAlpha = 1f)
    {
        Graphic = graphic; Canvas = canvas; GroupAlpha = groupAlpha; BlocksRaycasts = blocksRaycasts; Clip = clip;
        Layer = layer; LayerAlpha = layerAlpha;
    }

    /// <summary>The alpha the groups give the graphic inside its layer (all of them without a layer).</summary>
    public float AlphaInLayer => Layer == null ? GroupAlpha : LayerAlpha > 0f ? GroupAlpha / LayerAlpha : 0f;
}
