/*
 * Checks what MeshBatcher collects in a frame: which renderers it takes, how it groups them and in
 * what order the opaque groups are drawn. Each test builds a small World, places a camera as a
 * ViewVolume, calls Begin to empty the batcher, adds the renderers and reads the counts or the
 * draw order. Begin has to come before the Adds of each frame, since groups and instances pile up
 * until the next one. A TextureCache is handed to each Add and disposed when the test ends.
 */
using System.Numerics;
using Strut.Desktop.Renderer;
using Strut.Engine;

namespace Strut.Desktop.Tests.Renderer;

public class MeshBatcherTests
{
    /// <summary>
    /// Gives each renderer a node of its own, so a test can move, scale or recolour one without
    /// touching the others, even when they share a material.
    /// </summary>
    private static MeshRenderer Add(World w, Vector3 at, Material m, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var n = w.CreateNode("n");
        n.LocalPosition = at;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void OpaqueRenderersGroupByShapeTranslucentOnesAlsoByColourAndOnlyVisibleOnesCount()
    {
        var w = new World();
        var red = new Material("red", Color.Red);
        var alsoRed = new Material("also red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var glassRed = new Material("glass red", Color.Red.WithAlpha(0.5f));
        var glassBlue = new Material("glass blue", Color.Blue.WithAlpha(0.5f));
        var renderers = new[]
        {
            Add(w, new Vector3(0, 0, 5), red),
            Add(w, new Vector3(1, 0, 6), alsoRed),                    // same colour, other material: same group
            Add(w, new Vector3(-1, 0, 7), blue),                      // opaque: the colour rides in the instance
            Add(w, new Vector3(0, 0, 8), red, PrimitiveShape.Sphere), // other shape
            Add(w, new Vector3(0, 1, 9), glassRed),                   // translucent: a group per colour
            Add(w, new Vector3(1, 1, 9), glassBlue),
            Add(w, new Vector3(0, 0, -30), red),                      // behind the camera
            Add(w, new Vector3(0, 0, 500), red),                      // past the far clip
        };
        // The camera stands at z = -10 and looks along +z, so the node at z = -30 is behind it and
        // the one at z = 500 is at depth 510, past the clip at 400.
        var view = new ViewVolume(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 9f / 16f, 0.1f, 400f);
        var batcher = new MeshBatcher();
        using var textures = new TextureCache();

        batcher.Begin();
        foreach (var r in renderers) batcher.Add(r, r.Shape, view, textures);

        // Eight renderers less the two out of view.
        Assert.Equal(6, batcher.InstanceCount);
        // Opaque boxes, the opaque sphere, red glass boxes and blue glass boxes.
        Assert.Equal(4, batcher.GroupCount);

        // A property block colour moves a translucent renderer to that colour's group, an opaque one
        // stays in its shape's; a new frame starts empty.
        var block = new PropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, Color.Blue.WithAlpha(0.5f));
        // The block's colour takes the place of the material's, so the red glass box now matches
        // the blue glass one and their two groups become one.
        renderers[4].SetPropertyBlock(block);
        var opaqueBlock = new PropertyBlock();
        opaqueBlock.SetColor(ShaderProperty.BaseColor, Color.Green);
        renderers[0].SetPropertyBlock(opaqueBlock);
        batcher.Begin();
        Assert.Equal(0, batcher.GroupCount);
        foreach (var r in renderers) batcher.Add(r, r.Shape, view, textures);
        Assert.Equal(6, batcher.InstanceCount);
        // Opaque boxes, the opaque sphere and the blue glass boxes; the box turned green is still
        // among the opaque ones.
        Assert.Equal(3, batcher.GroupCount);
    }

    [Fact]
    public void ABakedGroupAddsTheInstancesItsRenderersWouldHaveAdded()
    {
        var w = new World();
        var leaf = new Material("leaf", Color.Green);
        var bark = new Material("bark", new Color(0.6f, 0.4f, 0.3f, 1f));
        var layout = w.CreateTemplate("Group");
        for (int i = 0; i < 6; i++)
        {
            var spot = w.CreateNode("Tree", layout);
            // With the camera at z = -10 the trees lie at depths 10, 50, 90, 130, 170 and 210. The
            // clip at 150 cuts off the last two.
            spot.LocalPosition = new Vector3(i % 2 == 0 ? -3f : 3f, 0f, 40f * i); // the last ones past the far clip
            var trunk = w.CreateNode("Trunk", spot);
            var r = trunk.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cylinder;
            r.SharedMaterial = bark;
            var crown = w.CreateNode("Crown", spot);
            crown.LocalPosition = new Vector3(0f, 1.5f, 0f);
            r = crown.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.SharedMaterial = leaf;
        }
        // The last argument is the viewport height. With it set, pixel size and detail level come
        // into play, so the baked path has to agree with the node path on those too.
        var view = new ViewVolume(new Vector3(0, 2, -10), Quaternion.Identity, 60f, 9f / 16f, 0.1f, 150f, 960f);
        using var textures = new TextureCache();
        var asNodes = new MeshBatcher();
        var baked = new MeshBatcher();

        // The same template goes both ways: instantiated here as real nodes with a renderer each,
        // and baked below into one part list held by a single component.
        var tree = w.Instantiate(layout);
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        asNodes.Begin();
        foreach (var r in renderers) asNodes.Add(r, r.Shape, view, textures);
        var group = w.CreateNode("Baked").AddComponent<MeshPartsRenderer>();
        group.Parts = MeshPartList.Bake(layout);
        baked.Begin();
        baked.Add(group, w.DrawPoses, view, textures);

        // Keeps the comparison below from passing on an empty view, or on one that shows all
        // twelve and so tests no culling.
        Assert.InRange(asNodes.InstanceCount, 2, renderers.Count - 1); // some in view, some not
        Assert.Equal(asNodes.InstanceCount, baked.InstanceCount);
        Assert.Equal(asNodes.GroupCount, baked.GroupCount);
    }

    [Fact]
    public void NewColoursComingIntoViewAllocateNothing()
    {
        // A course shows its kinds one by one as the girl runs: each new translucent colour needs a group.
        var w = new World();
        var view = new ViewVolume(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 9f / 16f, 0.1f, 400f);
        var renderers = new MeshRenderer[MeshBatcher.PREMADE_GROUPS];
        for (int i = 0; i < renderers.Length; i++)
        {
            // Red rises as blue falls, so the colours differ from one renderer to the next, and
            // alpha 0.5 makes them translucent, which is what gives each colour its own group.
            var colour = new Color(i / (float)renderers.Length, 0.5f, 1f - i / (float)renderers.Length, 0.5f);
            // Rows of eight at depth 30, all inside the view: i = 10 lands at x = -2, y = -7. The
            // integer division picks the row.
            renderers[i] = Add(w, new Vector3(i % 8 - 4, i / 8 - 8, 20), new Material("kind " + i, colour));
        }
        using var textures = new TextureCache();
        // Draws frames with 2, 3 and so on up to all the renderers, so each frame brings in one
        // new colour, and returns the bytes allocated over them. The batcher's construction and
        // its first frame run before the counting starts.
        long Shown(out int groups)
        {
            var batcher = new MeshBatcher();
            batcher.Begin();
            batcher.Add(renderers[0], renderers[0].Shape, view, textures);
            long allocated = 0;
            for (int shown = 2; shown <= renderers.Length; shown++)
            {
                // The counter covers this thread alone, so work on other threads does not disturb
                // the sum.
                long before = GC.GetAllocatedBytesForCurrentThread();
                batcher.Begin();
                for (int i = 0; i < shown; i++) batcher.Add(renderers[i], renderers[i].Shape, view, textures);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            groups = batcher.GroupCount;
            return allocated;
        }

        // Once more with a fresh batcher if the first counted anything: in a process just started, the
        // runtime's own first-use work (tiering up this hot loop) can land on this thread; what the
        // batcher allocates comes back every time.
        long allocated = Shown(out int groups);
        if (allocated != 0) allocated = Shown(out groups);
        // Shows that a group was really opened for each colour; otherwise zero bytes could just
        // mean that nothing was drawn.
        Assert.Equal(renderers.Length, groups);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FullyTransparentRenderersAreSkipped()
    {
        var w = new World();
        // In the middle of the view at depth 15, so only the zero alpha can keep it out.
        var r = Add(w, new Vector3(0, 0, 5), new Material("ghost", Color.White.WithAlpha(0f)));
        var view = new ViewVolume(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 1f, 0.1f, 400f);
        var batcher = new MeshBatcher();
        using var textures = new TextureCache();
        batcher.Begin();
        batcher.Add(r, r.Shape, view, textures);
        Assert.Equal(0, batcher.InstanceCount);
    }

    [Fact]
    public void OpaqueGroupsAreDrawnNearToFarWithTheGroundAndTheRoadUnderThemLast()
    {
        // A camera above a road on wide grass, as in a run: both stretch past the camera, so they
        // have no front; what stands on them is drawn first and hides their pixels.
        var w = new World();
        // A turn of 0.3 about +x tips the view down by about 17 degrees, towards the ground.
        var view = new ViewVolume(new Vector3(0, 6, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), 60f, 9f / 16f, 0.1f, 400f);
        var grass = new Material("grass", Color.Green);
        var road = new Material("road", Color.Gray);
        var near = new Material("near", Color.Red);
        var far = new Material("far", Color.Blue);
        // Each entry has a different shape, so the shape alone names its group in the result. They
        // are added out of the expected order, so insertion order would fail. The grass runs from
        // z = -100 to 300 and the road from -25 to 325, both passing the camera at -10.
        var renderers = new[]
        {
            Scaled(Add(w, new Vector3(0, -0.1f, 100), grass, PrimitiveShape.Plane), new Vector3(200, 1f, 400)),
            Add(w, new Vector3(0, 0.5f, 60), far, PrimitiveShape.Cone),
            Scaled(Add(w, new Vector3(0, -0.05f, 150), road), new Vector3(6, 0.1f, 350)),
            Add(w, new Vector3(1, 0.5f, 5), near, PrimitiveShape.Sphere),
        };
        var batcher = new MeshBatcher();
        using var textures = new TextureCache();
        batcher.Begin();
        foreach (var r in renderers) batcher.Add(r, r.Shape, view, textures);

        Assert.Equal(new[] { PrimitiveShape.Sphere, PrimitiveShape.Cone, PrimitiveShape.Box, PrimitiveShape.Plane }, batcher.OpaqueDrawOrder());
    }

    /// <summary>
    /// Hands back the same renderer, so the scaling fits inside an array initialiser.
    /// </summary>
    private static MeshRenderer Scaled(MeshRenderer r, Vector3 scale)
    {
        r.Node.LocalScale = scale;
        return r;
    }
}
