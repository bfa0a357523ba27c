// STUB: owned by ui; replaced at merge.
namespace Strut.Engine;

/// <summary>A picture on the screen's UI.</summary>
public sealed class Image : Component
{
    [Designer] public Sprite? Sprite;
}
