using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>The thorn obstacle: a cluster of spikes on a dark mound, a rigid body and a trigger volume.</summary>
public static class ThornsTemplates
{
    public const string PATH = "Templates/Thorns";
    /// <summary>The thorns' own layer: thorns never meet one another (nothing comes of it), so a
    /// pile of them costs pairs with what runs into it rather than the square of its size.</summary>
    public const string LAYER = "Thorns";

    private static readonly Color s_mound = Color.FromBytes(92, 70, 110);
    private static readonly Color s_spike = Color.FromBytes(168, 74, 136);
    private static readonly Color s_tip = Color.FromBytes(246, 214, 236);

    public static Thorns Build(World world)
    {
        var root = world.CreateTemplate("Thorns");
        int layer = world.Layers.Define(LAYER);
        world.Layers.SetCollision(layer, layer, false);
        root.Layer = layer;
        var thorns = root.AddComponent<Thorns>();
        var body = root.AddComponent<RigidBody>();
        var volume = root.AddComponent<Volume>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.45f, 0f);
        volume.Size = new Vector3(1.4f, 0.9f, 1.0f);

        // The mound and spikes never move against the root: baked into one list the root draws,
        // so a copy is one node instead of twenty-three.
        var shape = world.CreateTemplate("Shape");
        var mound = world.CreateNode("Mound", shape);
        mound.LocalPosition = new Vector3(0f, 0.1f, 0f);
        mound.LocalScale = new Vector3(1.4f, 0.25f, 1.0f);
        mound.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Sphere;
        mound.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("ThornMound", s_mound);

        var spike = new Material("ThornSpike", s_spike);
        var tip = new Material("ThornTip", s_tip);
        // (x, z, height, lean x, lean z): a loose ring around a tall centre spike.
        float[,] spikes =
        {
            { 0f, 0f, 0.95f, 0f, 0f }, { -0.45f, 0.1f, 0.6f, -18f, 4f }, { 0.45f, -0.05f, 0.65f, 16f, -6f },
            { 0.15f, 0.35f, 0.55f, 6f, 20f }, { -0.2f, -0.35f, 0.6f, -8f, -18f }, { 0.3f, -0.35f, 0.45f, 14f, -14f },
            { -0.35f, 0.35f, 0.5f, -14f, 16f },
        };
        for (int i = 0; i < spikes.GetLength(0); i++)
        {
            var s = world.CreateNode("Spike" + i, shape);
            s.LocalPosition = new Vector3(spikes[i, 0], 0.15f, spikes[i, 1]);
            s.LocalRotation = MathEx.Euler(spikes[i, 4], 0f, -spikes[i, 3]);
            var cone = world.CreateNode("Cone", s);
            cone.LocalPosition = new Vector3(0f, spikes[i, 2] * 0.5f, 0f);
            cone.LocalScale = new Vector3(0.22f, spikes[i, 2], 0.22f);
            var r = cone.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cone;
            r.SharedMaterial = spike;
            var t = world.CreateNode("Tip", s);
            t.LocalPosition = new Vector3(0f, spikes[i, 2] * 0.92f, 0f);
            t.LocalScale = new Vector3(0.07f, 0.12f, 0.07f);
            var tr = t.AddComponent<MeshRenderer>();
            tr.Shape = PrimitiveShape.Cone;
            tr.SharedMaterial = tip;
        }

        root.AddComponent<MeshPartsRenderer>().Parts = MeshPartList.Bake(shape);

        thorns.m_myRigidbody = body;
        thorns.m_myCollider = volume;
        return thorns;
    }
}
