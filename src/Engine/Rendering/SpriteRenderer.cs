namespace Strut.Engine;

/// <summary>A flat picture in the scene, facing -z of its node (towards a camera behind it).</summary>
public sealed class SpriteRenderer : Component
{
    [Designer] public Sprite? Sprite;
    [Designer] public Color Color = Color.White;
    [Designer] public int SortingOrder;
    [Designer] public bool FlipX;
}
