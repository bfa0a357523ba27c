using Strut.Engine;

/// <summary>Shows the sprite of a <see cref="SpriteList"/> at a chosen index on a screen UI image.</summary>
public sealed class SpriteListDisplay : SpriteListElement
{
    [Designer] public Image? m_image;

    protected override bool HasTarget => m_image != null;

    protected override void Show(Sprite? sprite) => m_image!.Sprite = sprite;
}
