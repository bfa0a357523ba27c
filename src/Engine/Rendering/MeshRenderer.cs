namespace Strut.Engine;

/// <summary>A primitive shape drawn with its node's world matrix (unit-sized before scale).</summary>
public sealed class MeshRenderer : Renderer
{
    [Designer] public PrimitiveShape Shape = PrimitiveShape.Box;
}
