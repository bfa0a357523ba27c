/*
 * Checks the round shadow drawn under things: first its falloff and texture, then its place under
 * trees, figures and a gate. ShadowOf finds a live shadow by name, and the two LiesAt helpers make
 * like checks on live nodes and on nodes baked into a MeshPartList. The last test builds the real
 * content and passes each result to the matching helper with the surface height expected there.
 */
using System.Numerics;
using Strut.Content.Art;
using Strut.Content.Characters;
using Strut.Content.Scenes;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Content.Art;

public class BlobShadowTests
{
    [Fact]
    public void TheFalloffIsDarkestInTheMiddleAndFadesToNothingAtTheRim()
    {
        Assert.Equal(BlobShadow.CENTRE_ALPHA, BlobShadow.AlphaAt(0f), 4);
        Assert.Equal(0f, BlobShadow.AlphaAt(1f), 4);
        Assert.Equal(0f, BlobShadow.AlphaAt(1.5f), 4);
        // Each radius is compared with the one 0.05 further in, so alpha may stay level but must
        // not rise towards the rim.
        for (float r = 0.05f; r <= 1f; r += 0.05f) Assert.True(BlobShadow.AlphaAt(r) <= BlobShadow.AlphaAt(r - 0.05f));
        // The texture's corners lie past the rim: the square never shows its edges.
        var t = BlobShadow.Texture;
        Assert.Equal(0, t.Pixels[3]);
        Assert.True(t.GetPixel(t.Width / 2, t.Height / 2).A > 0.4f);
    }

    /// <summary>
    /// Looks at direct children only and gives null when none has the name, which LiesAt turns into
    /// a failure.
    /// </summary>
    private static Node? ShadowOf(Node n) => n.Children.FirstOrDefault(c => c.Name == BlobShadow.NODE_NAME);

    /// <summary>A shadow lies flat just above the given height, under its owner's node.</summary>
    private static void LiesAt(Node owner, float surfaceY)
    {
        var shadow = ShadowOf(owner);
        Assert.NotNull(shadow);
        // The height is local to the owner, so surfaceY is measured from the owner's origin and
        // not from the world's.
        Assert.Equal(surfaceY + BlobShadow.LIFT, shadow!.LocalPosition.Y, 4);
        Assert.Equal(0f, shadow.LocalPosition.X, 4);
        var r = shadow.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveShape.Plane, r.Shape);
        Assert.Same(BlobShadow.Material, r.SharedMaterial);
    }

    /// <summary>As <see cref="LiesAt(Node, float)"/>, for a tree of a baked group: one of the group's nodes (by index).</summary>
    private static void LiesAt(MeshPartList group, int owner, float surfaceY)
    {
        int shadow = -1;
        // Baked nodes have no child lists, so the shadow is found by scanning for a node whose
        // parent index is the owner; -1 is left when there is none.
        for (int n = 0; n < group.NodeCount; n++)
            if (group.ParentOf(n) == owner && group.NodeName(n) == BlobShadow.NODE_NAME) shadow = n;
        Assert.True(shadow >= 0, $"{group.NodeName(owner)} has no shadow");
        var at = group.LocalMatrixOf(shadow).Translation;
        Assert.Equal(surfaceY + BlobShadow.LIFT, at.Y, 4);
        Assert.Equal(0f, at.X, 4);
        // Single also fails when the shadow node carries no part or more than one.
        var part = Enumerable.Range(0, group.Count).Select(i => group[i]).Single(p => p.Node == shadow);
        Assert.Equal(PrimitiveShape.Plane, part.Shape);
        Assert.Same(BlobShadow.Material, part.Material);
    }

    [Fact]
    public void EveryTreeTheFiguresAndEachGateColumnStandOnAShadowOfTheirOwn()
    {
        var w = NewWorld();
        foreach (var group in new[] { TreesTemplates.BuildLeft(w), TreesTemplates.BuildRight(w) })
        {
            var parts = group.GetComponent<MeshPartsRenderer>()!.Parts!;
            // A tree is a node directly under the group's root. The count of eight keeps the loop
            // below from passing on an empty list.
            var trees = Enumerable.Range(0, parts.NodeCount).Where(n => parts.ParentOf(n) == MeshPartList.ROOT).ToList();
            Assert.Equal(8, trees.Count);
            foreach (int tree in trees) LiesAt(parts, tree, GameMainScene.GRASS_TOP);
        }
        LiesAt(GirlBuilder.Build(w, null, Vector3.Zero), RoadTemplates.ROAD_TOP);
        // The male figure's shadow is expected at height 0 of its own node, unlike the girl's and
        // the gate's, which lie at ROAD_TOP.
        LiesAt(MaleBuilder.BuildFigure(w, null, "Male"), 0f);
        LiesAt(GateTemplates.Build(w).Node, RoadTemplates.ROAD_TOP);
    }
}
