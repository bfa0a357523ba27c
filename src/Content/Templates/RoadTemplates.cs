using System.Numerics;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// Road pieces: a floor 10 units wide at scale 1 that runs from its node along +z (one unit of
/// length per unit of z scale), with a striped kerb outside each edge. The stage builder
/// stretches them to the lane; their textures keep their world size when stretched.
/// </summary>
public static class RoadTemplates
{
    public const float BASE_WIDTH = 10f;
    /// <summary>World length of one repeat of the lane texture.</summary>
    public const float ROAD_LOOP_LENGTH = 6f;
    /// <summary>World length of one red and one white kerb block.</summary>
    public const float KERB_LOOP_LENGTH = 2f;
    public const float KERB_WIDTH = 0.5f;
    public const float KERB_HEIGHT = 0.22f;
    /// <summary>How far the kerb's soft outer edge reaches over the grass (and back over its top).</summary>
    public const float KERB_FRINGE = 0.07f;
    /// <summary>The floor's top stands just above the ground so the two never fight.</summary>
    public const float ROAD_TOP = 0.02f;
    private const float ROAD_THICKNESS = 0.2f;

    /// <summary>The course road template (also used for the start road).</summary>
    public static Road Build(World world)
    {
        var root = world.CreateTemplate("Road");
        return BuildRoad(world, root, new RoadMaterials());
    }

    /// <summary>A road piece in the scene under parent, at a local position.</summary>
    public static Road Create(World world, Node parent, string name, Vector3 localPosition)
    {
        var template = Build(world);
        world.BeginBuild();
        try
        {
            var copy = world.Instantiate(template.Node, parent);
            copy.Name = name;
            copy.LocalPosition = localPosition;
            return copy.GetComponent<Road>()!;
        }
        finally { world.EndBuild(); }
    }

    /// <summary>The shared materials of the lane pieces.</summary>
    public sealed class RoadMaterials
    {
        public readonly Material Surface = new("RoadSurface", Color.White) { MainTexture = RoadTexture.CreateRoad() };
        public readonly Material Kerb = new("Kerb", Color.White) { MainTexture = RoadTexture.CreateKerb() };
        public readonly Material KerbFringe = new("KerbFringe", Color.White) { MainTexture = RoadTexture.CreateKerbFringe() };
    }

    internal static Road BuildRoad(World world, Node root, RoadMaterials materials)
    {
        var road = root.AddComponent<Road>();
        road.m_baseWidth = BASE_WIDTH;

        var floor = world.CreateNode("Floor", root);
        var floorMesh = AddBox(world, floor, "FloorMesh", new Vector3(0f, ROAD_TOP - ROAD_THICKNESS * 0.5f, 0.5f),
            new Vector3(BASE_WIDTH, ROAD_THICKNESS, 1f), materials.Surface);
        var floorTiling = AddTiling(floorMesh, TillingMaterial.TillingParam.Vertical, ROAD_LOOP_LENGTH);

        road.m_road = floor;
        road.m_meshRenderer = floorMesh;
        road.m_tillingMaterial = floorTiling;
        road.m_leftCorner = BuildKerb(world, root, "KerbL", -1f, materials.Kerb, materials.KerbFringe);
        road.m_rightCorner = BuildKerb(world, root, "KerbR", 1f, materials.Kerb, materials.KerbFringe);
        return road;
    }

    private static Node BuildKerb(World world, Node root, string name, float side, Material material, Material fringe)
    {
        var kerb = world.CreateNode(name, root);
        kerb.LocalPosition = new Vector3(side * 0.5f * BASE_WIDTH, 0f, 0f);
        // The strip stands outside the lane edge, so the lane keeps its full width.
        var mesh = AddBox(world, kerb, "KerbMesh", new Vector3(side * 0.5f * KERB_WIDTH, KERB_HEIGHT * 0.5f - 0.05f, 0.5f),
            new Vector3(KERB_WIDTH, KERB_HEIGHT + 0.1f, 1f), material);
        AddTiling(mesh, TillingMaterial.TillingParam.Vertical, KERB_LOOP_LENGTH);
        // The soft edge: a flat strip on the kerb's top, its middle on the outer edge (a hair above the top).
        var edge = AddBox(world, kerb, "KerbFringe", new Vector3(side * KERB_WIDTH, KERB_HEIGHT + 0.003f, 0.5f),
            new Vector3(2f * KERB_FRINGE, 0.01f, 1f), fringe);
        edge.Shape = PrimitiveShape.Plane;
        edge.CastShadows = false;
        AddTiling(edge, TillingMaterial.TillingParam.Vertical, KERB_LOOP_LENGTH);
        return kerb;
    }

    internal static MeshRenderer AddBox(World world, Node parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = position;
        n.LocalScale = size;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.SharedMaterial = material;
        return r;
    }

    internal static TillingMaterial AddTiling(MeshRenderer renderer, TillingMaterial.TillingParam mode, float loopLength)
    {
        var t = renderer.Node.AddComponent<TillingMaterial>();
        t.m_meshRenderer = renderer;
        t.m_tillingParam = mode;
        t.m_loopLength = loopLength;
        return t;
    }
}
