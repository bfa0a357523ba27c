/*
 * Checks the road piece made by RoadTemplates: how SetScale stretches floor and kerbs, how the
 * textures are retiled to match, and who owns the materials. SceneRoad places one road under a
 * stage in a started world, and the tests then call SetScale with the lane width in x and the
 * length in z. Tiling is written to materials that belong to the single road, so two roads can
 * differ in length, the shared material stays unchanged, and destroying the road destroys its own
 * materials too.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

public class RoadTests
{
    private static (World world, Road road) SceneRoad(Vector3 position)
    {
        Road? road = null;
        var w = TestWorlds.Started(world => road = RoadTemplates.Create(world, world.CreateNode("Stage"), "CourseRoad", position));
        return (w, road!);
    }

    /// <summary>
    /// A kerb corner is only the node that gets moved and scaled; its mesh hangs below it.
    /// </summary>
    private static MeshRenderer Kerb(Road road, Node kerb) => kerb.GetComponentInChildren<MeshRenderer>()!;

    /// <summary>
    /// The floor factor is the width divided by the base width of 10, and the kerbs stand at half
    /// the width: 7.5 gives 0.75 and 3.75. Kerbs are stretched in length only, so they keep their
    /// own width.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 40f, 1f, -5f, 5f)]   // base width: floor unscaled, kerbs stay
    [InlineData(12f, 1f, 40f, 1.2f, -6f, 6f)] // wider: kerbs stand at the new edges
    [InlineData(12f, 5f, 40f, 1.2f, -6f, 6f)] // y is ignored
    [InlineData(7.5f, 1f, 3f, 0.75f, -3.75f, 3.75f)]
    public void SetScaleStretchesFloorAndStandsKerbsAtTheEdges(float x, float y, float z, float floorX, float leftX, float rightX)
    {
        var (_, road) = SceneRoad(Vector3.Zero);
        road.SetScale(new Vector3(x, y, z));

        Near(new Vector3(floorX, 1f, z), road.m_road!.LocalScale);
        Near(new Vector3(1f, 1f, z), road.m_leftCorner!.LocalScale);
        Near(new Vector3(1f, 1f, z), road.m_rightCorner!.LocalScale);
        Approx(leftX, road.m_leftCorner.LocalPosition.X);
        Approx(rightX, road.m_rightCorner.LocalPosition.X);
        // The floor's world width is the lane width, whatever the base width of its mesh.
        Approx(x, road.m_meshRenderer!.Node.LossyScale.X);
    }

    [Fact]
    public void KerbsKeepTheirHeightAndDepthWhenMoved()
    {
        var (_, road) = SceneRoad(Vector3.Zero);
        // Height and depth are set to values that SetScale does not produce itself, so they
        // survive only if it replaces x alone: 14 / 2 = 7 on the left side.
        road.m_leftCorner!.LocalPosition = new Vector3(-5f, 0.3f, 2f);
        road.SetScale(new Vector3(14f, 1f, 10f));
        Near(new Vector3(-7f, 0.3f, 2f), road.m_leftCorner.LocalPosition);
    }

    [Fact]
    public void StretchingBackToTheBaseWidthPutsTheKerbsBack()
    {
        var (_, road) = SceneRoad(Vector3.Zero);
        road.SetScale(new Vector3(12f, 1f, 40f));
        // The second call must start from the base width and not from the current state, or the
        // factors of the two calls would multiply.
        road.SetScale(new Vector3(10f, 1f, 40f));
        Approx(-5f, road.m_leftCorner!.LocalPosition.X);
        Approx(5f, road.m_rightCorner!.LocalPosition.X);
        Near(new Vector3(1f, 1f, 40f), road.m_road!.LocalScale);
    }

    [Fact]
    public void StretchedRoadRunsFromItsNodeAlongTheCourse()
    {
        // The start road sits behind the start line and is stretched by its distance to it.
        var (_, road) = SceneRoad(new Vector3(0f, 0f, -30f));
        road.SetScale(new Vector3(10f, 1f, 30f));
        var floor = road.m_meshRenderer!.Node;
        // The floor mesh is one unit long and centred on its node, so its ends are at local z -0.5
        // and 0.5. From -30 with a length of 30 they must land on -30 and 0.
        float near = floor.TransformPoint(new Vector3(0f, 0f, -0.5f)).Z;
        float far = floor.TransformPoint(new Vector3(0f, 0f, 0.5f)).Z;
        Approx(-30f, near);
        Assert.True(MathF.Abs(far) < 1e-4f, $"far end at {far}");
    }

    [Fact]
    public void StretchRetilesSoThePatternKeepsItsWorldSize()
    {
        var (_, road) = SceneRoad(new Vector3(0f, 0f, -31f));
        var surface = road.m_meshRenderer!.Material!;
        // At creation: one unit of length.
        Near(new Vector2(1f, 1f / RoadTemplates.ROAD_LOOP_LENGTH), surface.TextureScale);

        road.SetScale(new Vector3(12f, 1f, 31f));
        // The width of 12 leaves the x tiling at 1; only the length changes the number of repeats.
        Near(new Vector2(1f, 31f / RoadTemplates.ROAD_LOOP_LENGTH), surface.TextureScale);
        // Offset from the world position of the floor mesh (its centre, half the length on).
        float meshZ = road.m_meshRenderer.Node.Position.Z;
        // The rest after whole loops, as a share of one loop. The mesh centre is at -31 + 15.5 =
        // -15.5, and % keeps the sign of the left side, so the offset is not positive here.
        float expectedOffset = meshZ % RoadTemplates.ROAD_LOOP_LENGTH / RoadTemplates.ROAD_LOOP_LENGTH;
        Approx(expectedOffset, surface.TextureOffset.Y);
        Assert.Equal(0f, surface.TextureOffset.X);

        var kerb = Kerb(road, road.m_leftCorner!).Material!;
        // Kerbs repeat by their own loop length, so their count differs from the floor's whenever
        // the two constants differ.
        Near(new Vector2(1f, 31f / RoadTemplates.KERB_LOOP_LENGTH), kerb.TextureScale);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(14f)]
    public void EachKerbsSoftEdgeLiesOnItsOuterTopEdgeAndItsStripesMeetTheKerbs(float width)
    {
        var (_, road) = SceneRoad(new Vector3(0f, 0f, -31f));
        road.SetScale(new Vector3(width, 1f, 31f));
        // The side gives the outward direction in x, so one set of checks serves both kerbs.
        foreach (var (corner, side) in new[] { (road.m_leftCorner!, -1f), (road.m_rightCorner!, 1f) })
        {
            var kerb = corner.Find("KerbMesh")!;
            var fringe = corner.Find("KerbFringe")!;
            // The middle of the strip on the outer edge of the kerb's top, just above it.
            var outerTop = kerb.TransformPoint(new Vector3(0.5f * side, 0.5f, 0f));
            var middle = fringe.TransformPoint(Vector3.Zero);
            Approx(outerTop.X, middle.X);
            // The strip must lie a little above the kerb; at equal height the two surfaces would
            // compete for the same pixels.
            Assert.InRange(middle.Y - outerTop.Y, 0.0005f, 0.01f);
            // The strip is centred on the edge, so twice the constant lets it reach KERB_FRINGE to
            // either side.
            Approx(2f * RoadTemplates.KERB_FRINGE, fringe.LossyScale.X);
            Assert.Equal(PrimitiveShape.Plane, fringe.GetComponent<MeshRenderer>()!.Shape);
            // The stripes repeat with the kerb's, from the same place.
            var a = kerb.GetComponent<MeshRenderer>()!.Material!;
            var b = fringe.GetComponent<MeshRenderer>()!.Material!;
            // A differing scale or offset would shift the stripes of the soft edge against those
            // of the kerb.
            Near(a.TextureScale, b.TextureScale);
            Near(a.TextureOffset, b.TextureOffset);
        }
    }

    [Fact]
    public void TheSoftEdgeIsClearAtBothSidesAndOpaqueInTheMiddle()
    {
        var t = Strut.Content.Art.RoadTexture.CreateKerbFringe();
        for (int y = 0; y < t.Height; y += 5)
        {
            // Clear at both sides, so the repeating texture's wrap adds no line.
            Assert.True(t.GetPixel(0, y).A < 0.1f);
            Assert.True(t.GetPixel(t.Width - 1, y).A < 0.1f);
            Assert.Equal(1f, t.GetPixel(t.Width / 2, y).A, 3);
        }
        // The kerb's stripes: the same colour as the kerb texture row by row.
        var kerb = Strut.Content.Art.RoadTexture.CreateKerb();
        // The fringe is read in its middle column, because its sides are clear. Two rows are
        // compared, red in row 2 and green in row 20.
        Assert.True(MathF.Abs(kerb.GetPixel(0, 2).R - t.GetPixel(t.Width / 2, 2).R) < 0.05f);
        Assert.True(MathF.Abs(kerb.GetPixel(0, 20).G - t.GetPixel(t.Width / 2, 20).G) < 0.05f);
    }

    [Fact]
    public void EachPieceTilesItsOwnMaterialAndLeavesTheSharedOneAlone()
    {
        Road? a = null, b = null;
        var template = (Material?)null;
        var w = TestWorlds.Started(world =>
        {
            var stage = world.CreateNode("Stage");
            a = RoadTemplates.Create(world, stage, "A", Vector3.Zero);
            b = RoadTemplates.Create(world, stage, "B", Vector3.Zero);
        });
        a!.SetScale(new Vector3(10f, 1f, 60f));
        b!.SetScale(new Vector3(10f, 1f, 6f));
        Assert.NotSame(a.m_meshRenderer!.Material, b.m_meshRenderer!.Material);
        Approx(60f / RoadTemplates.ROAD_LOOP_LENGTH, a.m_meshRenderer.Material!.TextureScale.Y);
        // A length of 6 gives one repeat, so the loop length is 6 and the road of 60 gets 10.
        Approx(1f, b.m_meshRenderer.Material!.TextureScale.Y);
        // A template built after both stretches still has the shared material at a scale of one,
        // so neither road wrote to it.
        template = RoadTemplates.Build(w).m_meshRenderer!.SharedMaterial;
        Assert.Equal(Vector2.One, template!.TextureScale);
    }

    [Fact]
    public void DestroyingTheRoadDestroysItsOwnMaterials()
    {
        var (w, road) = SceneRoad(Vector3.Zero);
        // Both materials are fetched before the road is destroyed, since its renderers go with it.
        var surface = road.m_meshRenderer!.Material!;
        var kerb = Kerb(road, road.m_rightCorner!).Material!;
        w.Destroy(road.Node);
        // Destruction is checked after one step, which gives the world a frame to carry it out.
        w.Steps(1);
        Assert.True(surface.IsDestroyed);
        Assert.True(kerb.IsDestroyed);
    }

    [Fact]
    public void SetColorAndSetTextureChangeTheOwnMaterial()
    {
        var (_, road) = SceneRoad(Vector3.Zero);
        // A new template gives access to the shared material, which must still be white after the
        // road is coloured red.
        var shared = RoadTemplates.Build(road.World).m_meshRenderer!.SharedMaterial!;
        var tex = new Texture("t", 2, 2);
        road.SetColor(Color.Red);
        road.SetTexture(tex);
        Assert.Equal(Color.Red, road.m_meshRenderer!.Material!.Color);
        Assert.Same(tex, road.m_meshRenderer.Material.MainTexture);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void SetColorAndSetTextureWithoutRendererDoNothing()
    {
        var (w, road) = SceneRoad(Vector3.Zero);
        // Capturing starts before the calls, and one frame is stepped after them, so errors logged
        // in that frame are caught too.
        var errors = w.CaptureLog(LogLevel.Error);
        road.m_meshRenderer = null;
        road.SetColor(Color.Red);
        road.SetTexture(null);
        w.Steps(1);
        Assert.Empty(errors);
    }
}
