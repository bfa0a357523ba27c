/*
 * Checks that a MeshPartList baked from a node tree can stand in for the tree's own mesh
 * renderers. Layout builds the tree; the tests bake it, instantiate it and compare the list with
 * the renderers of the live copy, entry by entry or by their span along z. The comparison by index
 * relies on Bake and GetComponentsInChildren giving the shapes in the same order. The last test
 * spoils one node of the tree and expects Bake to throw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Strut.Engine;

namespace Strut.Engine.Tests.Rendering;

/// <summary>Baked shapes: drawn where their nodes were, bit for bit; what cannot be kept is refused.</summary>
public class MeshPartListTests
{
    private static MeshRenderer Shape(World w, Node parent, string name, Vector3 at, PrimitiveShape shape, Material m)
    {
        var n = w.CreateNode(name, parent);
        n.LocalPosition = at;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>Three levels, turns and uneven scales on the way down, two shapes on one node and one on the root.</summary>
    private static Node Layout(World w)
    {
        var bark = new Material("Bark", Color.FromBytes(150, 108, 84));
        var leaf = new Material("Leaf", Color.FromBytes(126, 200, 120));
        var root = w.CreateTemplate("Group");
        // No shape is set here, so the root's renderer is baked with its default one.
        root.AddComponent<MeshRenderer>().SharedMaterial = bark;
        // Each tree adds four renderers: a trunk, two on the crown's node and a tip. With the
        // root's own that makes 13 entries.
        for (int i = 0; i < 3; i++)
        {
            var tree = w.CreateNode("Tree" + i, root);
            tree.LocalPosition = new Vector3(1.3f * i + 0.1f, 0.07f, 7.3f * i + 0.3f);
            tree.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f, -0.05f * i);
            tree.LocalScale = new Vector3(1.1f, 0.9f + 0.1f * i, 1.3f);
            Shape(w, tree, "Trunk", new Vector3(0, 0.6f, 0), PrimitiveShape.Cylinder, bark).Node.LocalScale = new Vector3(0.25f, 1.2f, 0.25f);
            var crown = Shape(w, tree, "Crown", new Vector3(0, 1.7f, 0.01f), PrimitiveShape.Sphere, leaf);
            // A second renderer on the same node shares its matrix but has no material assigned,
            // so both must survive baking as separate entries.
            crown.Node.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cone;
            var tip = Shape(w, crown.Node, "Tip", new Vector3(0.05f, 0.9f, 0), PrimitiveShape.Cone, leaf);
            tip.Node.LocalScale = new Vector3(0.5f, 0.7f, 0.5f);
        }
        return root;
    }

    /// <summary>
    /// Compares raw bytes because float equality is looser: it takes 0 and -0 as equal.
    /// </summary>
    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b)
        => MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    /// <summary>
    /// Near z 95012 neighbouring floats are about 0.008 apart, so multiplying the matrices in
    /// another order than the nodes do can change the result visibly.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(-6.000001f, 0.25f, 1830.7f, 0f, 1f)]
    [InlineData(3.3f, -1f, 95012.5f, 0.7f, 1.37f)]
    public void EveryShapeIsDrawnWithTheWorldMatrixItsNodeHadBitForBit(float x, float y, float z, float yaw, float scale)
    {
        var w = new World(1);
        var layout = Layout(w);
        var list = MeshPartList.Bake(layout);
        var course = w.CreateNode("Course");
        course.LocalPosition = new Vector3(0.5f, 0f, -3.25f);
        var tree = w.Instantiate(layout, course);
        tree.Position = new Vector3(x, y, z);
        tree.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
        tree.LocalScale = new Vector3(scale);
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);

        var root = tree.WorldMatrix;
        // The scratch buffer has to be filled by WorldMatrices for this root before PartMatrix
        // reads from it.
        var worlds = list.Scratch();
        list.WorldMatrices(root, worlds);
        // Checked before the loop, which runs over the list alone and would not notice a renderer
        // missing at the end.
        Assert.Equal(renderers.Count, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(renderers[i].Shape, list[i].Shape);
            Assert.Same(renderers[i].SharedMaterial, list[i].Material);
            Assert.True(SameBits(renderers[i].Node.WorldMatrix, list.PartMatrix(i, root, worlds)), $"shape {i} ({renderers[i].Node.Name}) is drawn elsewhere than its node");
        }
    }

    [Fact]
    public void TheSpanAlongZBoundsEveryShapeAsTheDrawerBoundsIt()
    {
        var w = new World(1);
        var layout = Layout(w);
        var list = MeshPartList.Bake(layout);
        var tree = w.Instantiate(layout);
        tree.Position = new Vector3(2f, 0f, 400f);
        tree.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0f);
        list.ZRange(tree.WorldMatrix, out float lo, out float hi);
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        float near = float.MaxValue, far = float.MinValue;
        foreach (var r in renderers)
        {
            var m = r.Node.WorldMatrix;
            // Half the sum of the three axis lengths reaches at least as far as any corner of a
            // unit cube under this matrix. An unscaled shape gets 1.5, so the bound is generous,
            // not tight.
            float radius = 0.5f * (new Vector3(m.M11, m.M12, m.M13).Length() + new Vector3(m.M21, m.M22, m.M23).Length() + new Vector3(m.M31, m.M32, m.M33).Length());
            near = MathF.Min(near, m.M43 - radius);
            far = MathF.Max(far, m.M43 + radius);
        }
        Assert.Equal(near, lo, 3);
        Assert.Equal(far, hi, 3);
    }

    [Fact]
    public void CopiesOfATemplateShareOneListAndDrawFromTheirOwnNode()
    {
        var w = new World(1);
        var template = w.CreateTemplate("Light");
        // Baked from a separate layout, so the template holds only the list; that is why its
        // copies have no children and a single component.
        var list = MeshPartList.Bake(Layout(w));
        template.AddComponent<MeshPartsRenderer>().Parts = list;
        var a = w.Instantiate(template);
        var b = w.Instantiate(template);
        Assert.Same(list, a.GetComponent<MeshPartsRenderer>()!.Parts);
        Assert.Same(list, b.GetComponent<MeshPartsRenderer>()!.Parts);
        Assert.Equal(0, a.ChildCount);
        Assert.Single(a.Components);
    }

    public static TheoryData<string> Unbakeable => new() { "switched off", "renderer off", "own colour", "own material", "other component", "skinned" };

    [Theory]
    [MemberData(nameof(Unbakeable))]
    public void WhatABakedShapeCouldNotKeepIsRefused(string what)
    {
        var w = new World(1);
        var root = Layout(w);
        // Three nodes bear this name and only the one found is spoiled: a single unfit node is
        // enough for the whole bake to be refused.
        var crown = root.FindDeep("Crown")!;
        var r = crown.GetComponent<MeshRenderer>()!;
        switch (what)
        {
            case "switched off": crown.SetActive(false); break;
            case "renderer off": r.Enabled = false; break;
            case "own colour":
                var block = new PropertyBlock();
                block.SetColor(ShaderProperty.BaseColor, Color.Red);
                r.SetPropertyBlock(block);
                break;
            case "own material": r.Material!.Color = Color.Blue; break;
            case "other component": crown.AddComponent<Volume>(); break;
            case "skinned": crown.AddComponent<SkinnedMeshRenderer>(); break;
        }
        var e = Assert.Throws<ArgumentException>(() => MeshPartList.Bake(root));
        // The message has to name the offending node, so that it can be found in a large tree.
        Assert.Contains("Crown", e.Message);
    }
}
