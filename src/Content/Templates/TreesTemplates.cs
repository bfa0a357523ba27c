using System.Numerics;
using Strut.Content.Art;
using Strut.Content.Scenes;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// The scenery groups that line the lane: a few round and pointed trees and bushes spread over one
/// 30-unit stretch, growing outwards from the lane edge (mirrored for the right side). Laid out as
/// a tree of nodes, then baked into one node's list of shapes: a long course lines itself with
/// thousands of these, and a copy is then one node instead of thirty.
/// </summary>
public static class TreesTemplates
{
    public const string PATH_LEFT = "Templates/TreesL";
    public const string PATH_RIGHT = "Templates/TreesR";

    private static readonly Color s_trunk = Color.FromBytes(150, 108, 84);
    private static readonly Color[] s_leaves =
    {
        Color.FromBytes(126, 200, 120), Color.FromBytes(160, 214, 128), Color.FromBytes(104, 180, 132), Color.FromBytes(246, 178, 196),
    };

    // (outward distance, z, size, kind 0 round / 1 pointed / 2 bush, leaf colour)
    private static readonly float[,] s_layout =
    {
        { 1.2f, 2f, 1.0f, 0, 0 }, { 3.5f, 7f, 1.4f, 1, 2 }, { 1.6f, 12f, 0.7f, 2, 1 }, { 2.4f, 16f, 1.2f, 0, 3 },
        { 5.0f, 19f, 1.6f, 1, 0 }, { 1.3f, 23f, 0.9f, 0, 1 }, { 3.2f, 27f, 1.1f, 2, 2 }, { 6.5f, 11f, 1.8f, 0, 2 },
    };

    public static Node BuildLeft(World world) => Build(world, "TreeGroupL", -1f);
    public static Node BuildRight(World world) => Build(world, "TreeGroupR", 1f);

    private static Node Build(World world, string name, float side)
    {
        var group = world.CreateTemplate(name);
        group.AddComponent<MeshPartsRenderer>().Parts = MeshPartList.Bake(Layout(world, name, side));
        return group;
    }

    /// <summary>The group as a tree of nodes: a node for each tree, its shade and its shapes under it.</summary>
    private static Node Layout(World world, string name, float side)
    {
        var root = world.CreateTemplate(name);
        var trunk = new Material("Trunk", s_trunk);
        var leaves = new Material[s_leaves.Length];
        for (int i = 0; i < leaves.Length; i++) leaves[i] = new Material("Leaves" + i, s_leaves[i]);

        for (int i = 0; i < s_layout.GetLength(0); i++)
        {
            float size = s_layout[i, 2];
            int kind = (int)s_layout[i, 3];
            var tree = world.CreateNode("Tree" + i, root);
            tree.LocalPosition = new Vector3(side * s_layout[i, 0], 0f, s_layout[i, 1]);
            var leaf = leaves[(int)s_layout[i, 4]];
            // A shade on the grass a little wider than the crown (the bush's is as squat as it is).
            var shade = kind == 2 ? new Vector2(1.5f, 1.3f) : new Vector2(kind == 0 ? 1.8f : 1.5f);
            BlobShadow.Add(world, tree, new Vector3(0f, GameMainScene.GRASS_TOP, 0f), shade * size);
            if (kind == 2)
            {
                Part(world, tree, "Bush", PrimitiveShape.Sphere, new Vector3(0, 0.35f * size, 0), new Vector3(1.3f, 0.8f, 1.1f) * size, leaf);
                continue;
            }
            Part(world, tree, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, 0.6f * size, 0), new Vector3(0.25f, 1.2f, 0.25f) * size, trunk);
            if (kind == 0)
                Part(world, tree, "Crown", PrimitiveShape.Sphere, new Vector3(0, 1.7f * size, 0), new Vector3(1.5f, 1.4f, 1.5f) * size, leaf);
            else
                Part(world, tree, "Crown", PrimitiveShape.Cone, new Vector3(0, 2.0f * size, 0), new Vector3(1.3f, 2.4f, 1.3f) * size, leaf);
        }
        return root;
    }

    private static void Part(World world, Node parent, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Material material)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = pos;
        n.LocalScale = scale;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        r.CastShadows = false;
    }
}
