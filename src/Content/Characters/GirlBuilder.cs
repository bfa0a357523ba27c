/*
 * Assembles the girl as a tree of nodes in one call to Build, which returns the root with
 * everything already attached. Pivot makes the unscaled joints, Mesh hangs a scaled primitive on a
 * joint, and Limb combines the two for arms and legs. Parents are made before their children,
 * since each node is created under its parent and each offset is relative to it. No state is kept
 * between calls, so each call yields a separate girl with her own materials.
 */
using System.Numerics;
using Strut.Content.Art;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Content.Characters;

/// <summary>
/// The girl made of primitives. Her root carries the controller, a rigid body and a trigger
/// volume; below it the pose pivots "Hips", "Spine", "Head" (with "Hair"), "ArmL", "ArmR",
/// "LegL" and "LegR", each at its joint with its mesh hanging below along -y.
/// </summary>
public static class GirlBuilder
{
    public const string ROOT_NAME = "Girl";
    /// <summary>
    /// Height of the hip joint above the root. It is tied to the leg size: the leg joints sit 0.08
    /// lower, at 0.87, and the legs are 0.86 long, so they end 0.01 above the root's origin. Change
    /// one and the other must follow, or the feet sink or float.
    /// </summary>
    public const float HIP_HEIGHT = 0.95f;
    /// <summary>Her shadow on the ground: a little wider than her stride, a little shorter.</summary>
    public static readonly Vector2 SHADOW_SIZE = new(1f, 0.85f);

    public static readonly Color SKIN = Color.FromBytes(255, 222, 200);
    public static readonly Color HAIR = Color.FromBytes(140, 92, 70);
    public static readonly Color UNDERWEAR = Color.FromBytes(245, 245, 250);
    public static readonly Color EYES = Color.FromBytes(60, 50, 70);

    /// <summary>Builds the girl at a local position under parent (or as a root) and returns her root node.</summary>
    public static Node Build(World world, Node? parent, Vector3 position)
    {
        // One material per colour, shared by all her parts that use it, so changing it later
        // recolours those parts together.
        var skin = new Material("GirlSkin", SKIN);
        var hair = new Material("GirlHair", HAIR);
        var underwear = new Material("GirlUnderwear", UNDERWEAR);
        var eyes = new Material("GirlEyes", EYES) { Unlit = true };

        var root = world.CreateNode(ROOT_NAME, parent);
        root.LocalPosition = position;
        root.AddComponent<RigidBody>();
        var volume = root.AddComponent<Volume>();
        volume.IsTrigger = true;
        // Centred at half its height, so the box spans 0 to 1.8 above the root and starts at her
        // feet.
        volume.Center = new Vector3(0f, 0.9f, 0f);
        volume.Size = new Vector3(0.9f, 1.8f, 0.7f);

        BlobShadow.Add(world, root, new Vector3(0f, RoadTemplates.ROAD_TOP, 0f), SHADOW_SIZE);
        var hips = Pivot(world, "Hips", root, new Vector3(0f, HIP_HEIGHT, 0f));
        Mesh(world, "Pelvis", hips, PrimitiveShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(0.36f, 0.2f, 0.22f), underwear, skinned: true);

        var spine = Pivot(world, "Spine", hips, new Vector3(0f, 0.05f, 0f));
        Mesh(world, "Torso", spine, PrimitiveShape.Box, new Vector3(0f, 0.26f, 0f), new Vector3(0.32f, 0.48f, 0.2f), skin, skinned: true);
        // 0.02 wider and deeper than the torso, so it stands out 0.01 on each side instead of
        // sharing the torso's faces.
        Mesh(world, "TopUnderwear", spine, PrimitiveShape.Box, new Vector3(0f, 0.36f, 0f), new Vector3(0.34f, 0.14f, 0.22f), underwear);

        var head = Pivot(world, "Head", spine, new Vector3(0f, 0.55f, 0f));
        Mesh(world, "Neck", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.1f, 0.1f, 0.1f), skin);
        Mesh(world, "Face", head, PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.3f, 0.34f, 0.3f), skin);
        // The eyes sit on the +z side of the face, which makes +z her front; the hair tail hangs
        // at -z.
        Mesh(world, "EyeL", head, PrimitiveShape.Sphere, new Vector3(-0.06f, 0.24f, 0.14f), new Vector3(0.04f, 0.05f, 0.02f), eyes);
        Mesh(world, "EyeR", head, PrimitiveShape.Sphere, new Vector3(0.06f, 0.24f, 0.14f), new Vector3(0.04f, 0.05f, 0.02f), eyes);

        var hairNode = Pivot(world, "Hair", head, new Vector3(0f, 0.3f, -0.02f));
        Mesh(world, "HairCap", hairNode, PrimitiveShape.Sphere, new Vector3(0f, 0.0f, 0f), new Vector3(0.34f, 0.24f, 0.34f), hair);
        Mesh(world, "HairTail", hairNode, PrimitiveShape.Box, new Vector3(0f, -0.22f, -0.12f), new Vector3(0.28f, 0.42f, 0.1f), hair);

        Limb(world, "ArmL", spine, new Vector3(-0.22f, 0.46f, 0f), 0.56f, 0.09f, skin);
        Limb(world, "ArmR", spine, new Vector3(0.22f, 0.46f, 0f), 0.56f, 0.09f, skin);
        Limb(world, "LegL", hips, new Vector3(-0.1f, -0.08f, 0f), 0.86f, 0.12f, skin);
        Limb(world, "LegR", hips, new Vector3(0.1f, -0.08f, 0f), 0.86f, 0.12f, skin);
        return root;
    }

    private static Node Pivot(World world, string name, Node parent, Vector3 local)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = local;
        return n;
    }

    /// <summary>
    /// The mesh centre is lowered by half the length so that the limb's top end stays at the joint
    /// and rotating the pivot swings it from there. An arm of 0.56 is centred 0.28 below its
    /// shoulder.
    /// </summary>
    private static void Limb(World world, string name, Node parent, Vector3 joint, float length, float thickness, Material material)
    {
        var pivot = Pivot(world, name, parent, joint);
        Mesh(world, name + "Mesh", pivot, PrimitiveShape.Cylinder, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length, thickness), material, skinned: true);
    }

    /// <summary>
    /// Scale goes on this leaf node and not on the pivot, because a scaled pivot would stretch
    /// everything below it.
    /// </summary>
    private static Node Mesh(World world, string name, Node parent, PrimitiveShape shape, Vector3 local, Vector3 scale, Material material, bool skinned = false)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = local;
        n.LocalScale = scale;
        if (skinned)
        {
            var r = n.AddComponent<SkinnedMeshRenderer>();
            r.Shape = shape;
            r.SharedMaterial = material;
        }
        else
        {
            var r = n.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.SharedMaterial = material;
        }
        return n;
    }
}
