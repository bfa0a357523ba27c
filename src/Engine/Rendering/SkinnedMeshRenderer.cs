namespace Strut.Engine;

/// <summary>The characters' bodies: drawn like a mesh renderer; the pose comes from the node tree.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Designer] public PrimitiveShape Shape = PrimitiveShape.Box;
}
