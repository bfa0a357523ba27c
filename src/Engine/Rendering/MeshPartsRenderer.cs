namespace Strut.Engine;

/// <summary>
/// Draws a baked list of shapes (<see cref="MeshPartList"/>) with its node's world matrix: a
/// still piece of scenery made of many shapes costs one node and one component a copy. The
/// shapes are drawn as their nodes were, in the list's order, and move, show and hide together.
/// </summary>
public sealed class MeshPartsRenderer : Component
{
    /// <summary>Shared by every copy (never changed once baked).</summary>
    [Designer] public MeshPartList? Parts;
}
