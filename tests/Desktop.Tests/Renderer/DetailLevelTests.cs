/*
 * Checks how round meshes lose detail with distance and how that choice reaches the batcher. The
 * mesh tests build each round shape at each level and require it to keep its size, its outward
 * faces and a falling vertex count. The later tests follow the path a draw takes: ViewVolume turns
 * a position and radius into a radius in pixels, MeshBatcher.DetailFor turns that into a level,
 * and the batcher groups or drops instances by it. Level 0 is the finest, and pixel sizes need a
 * view with a viewport height.
 */
using System.Numerics;
using Strut.Desktop.Renderer;
using Strut.Engine;

namespace Strut.Desktop.Tests.Renderer;

public class DetailLevelTests
{
    public static TheoryData<PrimitiveShape, int> RoundShapesAtEveryLevel()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var s in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
            for (int d = 0; d < MeshShapes.DetailLevels; d++) data.Add(s, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundShapesAtEveryLevel))]
    public void CoarseLevelsStayUnitSizedAndFaceOutwards(PrimitiveShape shape, int detail)
    {
        var m = MeshShapes.Build(shape, detail);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        // Full width on both axes needs vertices at both ends of each. An even ring of 6 starting
        // on the x axis would span 1 along X but only 0.866 along Z and fail here.
        Assert.Equal(1f, max.X - min.X, 1e-4f);
        Assert.Equal(1f, max.Z - min.Z, 1e-4f);
        // min + max is twice the centre, so the sum is zero for a centred mesh.
        Assert.True(Vector3.Distance(min + max, Vector3.Zero) < 1e-4f);

        var r = m.ToRaylibSpace();
        for (int t = 0; t < r.Indices.Count; t += 3)
        {
            int a = r.Indices[t], b = r.Indices[t + 1], c = r.Indices[t + 2];
            var geometric = Vector3.Cross(r.Positions[b] - r.Positions[a], r.Positions[c] - r.Positions[a]);
            // The cross product's length is twice the triangle's area; a triangle with almost none
            // has no usable direction, so it is passed over.
            if (geometric.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(geometric, r.Normals[a] + r.Normals[b] + r.Normals[c]) > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(RoundShapesAtEveryLevel))]
    public void EachLevelIsNoFinerThanTheOneBefore(PrimitiveShape shape, int detail)
    {
        // Level 0 has no finer level to compare with, so its rows pass unchecked.
        if (detail == 0) return;
        Assert.True(MeshShapes.Build(shape, detail).VertexCount < MeshShapes.Build(shape, detail - 1).VertexCount);
    }

    [Fact]
    public void DetailDropsAsAShapeShrinksOnTheScreen()
    {
        var view = new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 9f / 16f, 0.1f, 400f, viewportHeight: 960f);
        float near = view.ScreenRadius(new Vector3(0, 0, 3), 1f);
        float mid = view.ScreenRadius(new Vector3(0, 0, 30), 1f);
        float far = view.ScreenRadius(new Vector3(0, 0, 300), 1f);
        // The scale is 480 / tan(30 deg) = 831.4, divided by the depth less the radius: about 416
        // pixels at depth 3, 28.7 at 30 and 2.8 at 300.
        Assert.True(near > mid && mid > far);
        // A unit radius at depth 30 spans about 960 / 2 / tan(30 deg) / 29 pixels.
        Assert.Equal(480f / MathF.Tan(MathF.PI / 6f) / 29f, mid, 0.01f);
        Assert.Equal(0, MeshBatcher.DetailFor(near));
        Assert.Equal(MeshShapes.DetailLevels - 1, MeshBatcher.DetailFor(far));
        Assert.True(MeshBatcher.DetailFor(mid) >= MeshBatcher.DetailFor(near));
        // Touching the camera or an unknown viewport: the finest level.
        Assert.Equal(0, MeshBatcher.DetailFor(view.ScreenRadius(new Vector3(0, 0, 0.5f), 1f)));
        // Without a viewport height there is no pixel size to go by, so even depth 300, the
        // coarsest case above, must give level 0.
        var unknown = new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.1f, 400f);
        Assert.Equal(0, MeshBatcher.DetailFor(unknown.ScreenRadius(new Vector3(0, 0, 300), 1f)));
    }

    [Fact]
    public void FarAndNearCopiesOfAShapeDrawInSeparateGroups()
    {
        var w = new World();
        var mat = new Material("leaf", Color.Green);
        var view = new ViewVolume(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 9f / 16f, 0.1f, 400f, viewportHeight: 960f);
        var batcher = new MeshBatcher();
        using var textures = new TextureCache();
        batcher.Begin();
        // Seen from z = -10 these lie at depths 5, 6 and 310. Shape and material are the same, so
        // only the detail level can split them: two near ones together, the far one apart.
        foreach (float z in new[] { -5f, -4f, 300f })
        {
            var n = w.CreateNode("n");
            n.LocalPosition = new Vector3(0, 0, z);
            var r = n.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.SharedMaterial = mat;
            batcher.Add(r, r.Shape, view, textures);
        }
        Assert.Equal(3, batcher.InstanceCount);
        Assert.Equal(2, batcher.GroupCount);
    }

    [Theory]
    [InlineData(0.05f, 100f, false)] // a pebble far off: under a pixel, not drawn
    [InlineData(0.05f, 5f, true)]    // the same pebble close by
    [InlineData(4f, 300f, true)]     // a big tree near the far clip still shows
    public void ShapesUnderAboutAPixelAreNotDrawn(float size, float distance, bool drawn)
    {
        var w = new World();
        var n = w.CreateNode("n");
        n.LocalPosition = new Vector3(0, 0, distance);
        // The unit sphere's radius is half the scale. With 831.4 pixels per unit at depth 1, the
        // pebble's 0.025 comes to about 0.2 pixels at 100 and 4 at 5, and the tree's 2 to about
        // 5.6 at 300.
        n.LocalScale = new Vector3(size);
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.SharedMaterial = new Material("grey", Color.White);
        var view = new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 9f / 16f, 0.1f, 400f, viewportHeight: 960f);
        var batcher = new MeshBatcher();
        using var textures = new TextureCache();
        batcher.Begin();
        batcher.Add(r, r.Shape, view, textures);
        Assert.Equal(drawn ? 1 : 0, batcher.InstanceCount);
    }
}
