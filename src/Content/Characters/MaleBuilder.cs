/*
 * Assembles the male as a tree in which unscaled pivot nodes carry scaled primitive meshes. Build
 * brackets the work, BuildParts gets the bare figure from BuildFigure and adds animation and
 * controller, and Leg, Arm and Part fill in the tree. The pivot names must match Pose.PIVOT_NAMES,
 * because PoseDriver finds its nodes by name and skips a missing one, leaving that limb still.
 */
using System.Numerics;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Characters;

/// <summary>
/// Builds the male character from primitives: a node tree with the pose pivots, his animator
/// and pose driver, his animation controller and his <see cref="MaleController"/> on the root.
/// He faces +z of his root; the goal turns him towards the girl.
/// </summary>
public static class MaleBuilder
{
    /// <summary>
    /// Created once with the class and handed to each male built, so figures share these instances.
    /// </summary>
    private static readonly Material s_skin = new("MaleSkin", new Color(0.98f, 0.82f, 0.68f));
    private static readonly Material s_shirt = new("MaleShirt", new Color(0.53f, 0.74f, 0.96f));
    private static readonly Material s_vest = new("MaleVest", new Color(0.96f, 0.96f, 0.98f));
    private static readonly Material s_trousers = new("MaleTrousers", new Color(0.27f, 0.32f, 0.52f));
    private static readonly Material s_shoes = new("MaleShoes", new Color(0.36f, 0.24f, 0.18f));
    private static readonly Material s_hair = new("MaleHair", new Color(0.32f, 0.21f, 0.14f));
    private static readonly Material s_eyes = new("MaleEyes", new Color(0.12f, 0.12f, 0.16f));

    /// <summary>His shadow on the ground.</summary>
    public static readonly Vector2 SHADOW_SIZE = new(1.05f, 0.9f);

    /// <summary>Builds him under parent (a scene or a template node) and returns his controller.</summary>
    public static MaleController Build(World world, Node parent)
    {
        // The finally block pairs this with EndBuild even when a part throws.
        world.BeginBuild();
        try { return BuildParts(world, parent); }
        finally { world.EndBuild(); }
    }

    private static MaleController BuildParts(World world, Node parent)
    {
        // The figure comes first because the pose rig is attached to its root; the controller
        // comes last because it takes the animator the rig returns.
        var root = BuildFigure(world, parent, "Male");
        var anim = PoseRig.AttachMale(root);
        var male = root.AddComponent<MaleController>();
        male.m_myTransform = root;
        male.m_animController = anim;
        return male;
    }

    /// <summary>Only his body: the node tree with the pivots and meshes, no animation (look scenes, tests).</summary>
    public static Node BuildFigure(World world, Node? parent, string name)
    {
        var root = world.CreateNode(name, parent);
        // Hung on the root, not the hips, so the lift and spin that poses give the hips leave the
        // shadow in place.
        BlobShadow.Add(world, root, Vector3.Zero, SHADOW_SIZE);

        // PoseDriver adds each pose's HipsOffset to this resting height, so changing it moves the
        // whole body except the shadow.
        var hips = world.CreateNode("Hips", root);
        hips.LocalPosition = new Vector3(0f, 0.98f, 0f);
        Part(world, hips, "Pelvis", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.38f, 0.2f, 0.24f), s_trousers);

        Leg(world, hips, "LegL", -0.1f);
        Leg(world, hips, "LegR", 0.1f);

        var spine = world.CreateNode("Spine", hips);
        spine.LocalPosition = new Vector3(0f, 0.1f, 0f);
        Part(world, spine, "Torso", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.58f, 0.27f), s_shirt);
        // Reaches z 0.15 where the torso ends at 0.135, so the vest shows in front of the shirt.
        Part(world, spine, "Vest", PrimitiveShape.Box, new Vector3(0f, 0.28f, 0.09f), new Vector3(0.3f, 0.5f, 0.12f), s_vest);

        // The left side must stay at negative x: poses raise ArmL outwards with -z and ArmR with
        // +z.
        Arm(world, spine, "ArmL", -0.3f);
        Arm(world, spine, "ArmR", 0.3f);

        var head = world.CreateNode("Head", spine);
        head.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Part(world, head, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.12f, 0.12f, 0.12f), s_skin);
        Part(world, head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.24f, 0f), new Vector3(0.34f, 0.38f, 0.34f), s_skin);
        Part(world, head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.065f, 0.26f, 0.155f), new Vector3(0.05f, 0.06f, 0.03f), s_eyes);
        Part(world, head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.065f, 0.26f, 0.155f), new Vector3(0.05f, 0.06f, 0.03f), s_eyes);
        var hair = world.CreateNode("Hair", head);
        Part(world, hair, "HairTop", PrimitiveShape.Sphere, new Vector3(0f, 0.34f, -0.02f), new Vector3(0.37f, 0.22f, 0.37f), s_hair);
        Part(world, hair, "HairBack", PrimitiveShape.Box, new Vector3(0f, 0.25f, -0.12f), new Vector3(0.32f, 0.2f, 0.12f), s_hair);
        return root;
    }

    private static void Leg(World world, Node hips, string name, float x)
    {
        var leg = world.CreateNode(name, hips);
        leg.LocalPosition = new Vector3(x, -0.04f, 0f);
        // Hung below the pivot so that rotating the leg swings it from the hip. The trousers end
        // at -0.88 and the shoe starts at -0.85, an overlap that hides the seam.
        Part(world, leg, name + "Mesh", PrimitiveShape.Box, new Vector3(0f, -0.45f, 0f), new Vector3(0.15f, 0.86f, 0.17f), s_trousers);
        // The sole lies at 0.98 - 0.04 - 0.95 = -0.01, about level with the root's origin.
        Part(world, leg, name + "Shoe", PrimitiveShape.Box, new Vector3(0f, -0.9f, 0.05f), new Vector3(0.16f, 0.1f, 0.28f), s_shoes);
    }

    private static void Arm(World world, Node spine, string name, float x)
    {
        var arm = world.CreateNode(name, spine);
        // The sleeve's inner side is at 0.3 - 0.065 = 0.235, just clear of the torso's 0.23.
        arm.LocalPosition = new Vector3(x, 0.54f, 0f);
        Part(world, arm, name + "Sleeve", PrimitiveShape.Box, new Vector3(0f, -0.28f, 0f), new Vector3(0.13f, 0.58f, 0.14f), s_shirt);
        Part(world, arm, name + "Hand", PrimitiveShape.Sphere, new Vector3(0f, -0.62f, 0f), new Vector3(0.12f, 0.13f, 0.12f), s_skin);
    }

    /// <summary>
    /// Scale goes on this leaf node only; on a pivot it would also stretch the nodes below.
    /// </summary>
    private static void Part(World world, Node parent, string name, PrimitiveShape shape, Vector3 pos, Vector3 size, Material material)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = pos;
        n.LocalScale = size;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
    }
}
