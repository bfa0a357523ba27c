using Strut.Engine;

/// <summary>Shows the sprite of a <see cref="SpriteList"/> at a chosen index on a world sprite renderer.</summary>
public sealed class SpriteListDisplaySpriteRenderer : SpriteListElement
{
    [Designer] public SpriteRenderer? m_spriteRenderer;

    protected override bool HasTarget => m_spriteRenderer != null;

    protected override void Show(Sprite? sprite) => m_spriteRenderer!.Sprite = sprite;
}
