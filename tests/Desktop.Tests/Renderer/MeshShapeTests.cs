/*
 * Checks the geometry that MeshShapes.Build gives for each primitive at its default detail. The
 * winding test first converts the mesh with ToRaylibSpace, since that is where front faces must
 * run counter-clockwise; the size, normal and texture tests read the mesh as built, in the
 * engine's own axes. The quad and the plane have tests of their own because their facing and
 * texture direction matter to what is drawn on them.
 */
using System.Numerics;
using Strut.Desktop.Renderer;
using Strut.Engine;

namespace Strut.Desktop.Tests.Renderer;

public class MeshShapeTests
{
    /// <summary>
    /// Read from the enum, so a newly added shape is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FrontFacesWindCounterClockwiseInRaylibSpace(PrimitiveShape shape)
    {
        var m = MeshShapes.Build(shape).ToRaylibSpace();
        Assert.True(m.TriangleCount > 0);
        // Counts the triangles really compared, so a mesh made up only of skipped ones cannot
        // pass.
        int checkedTriangles = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var geometric = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (geometric.LengthSquared() < 1e-12f) continue;
            // The summed normals need no scaling, as only the sign counts: positive means the
            // winding and the stored normals point to the same side.
            Assert.True(Vector3.Dot(geometric, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{shape} triangle {t / 3} faces inwards");
            checkedTriangles++;
        }
        Assert.True(checkedTriangles > 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreUnitSizedAndCentred(PrimitiveShape shape)
    {
        var m = MeshShapes.Build(shape);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.True(Vector3.Distance(min + max, Vector3.Zero) < 1e-4f, $"{shape} centre {(min + max) / 2}");
        Assert.True(MathF.Abs(max.X - min.X - 1f) < 1e-4f, $"{shape} width {max.X - min.X}");
        // Height has only an upper limit, because a flat shape such as the plane has none.
        Assert.True(max.Y - min.Y is < 1.0001f, $"{shape} height {max.Y - min.Y}");
        Assert.All(m.Normals, n => Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f));
    }

    [Fact]
    public void AQuadFacesMinusZWithItsTextureUpright()
    {
        var m = MeshShapes.Build(PrimitiveShape.Quad);
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The corner at (-0.5, -0.5) must have texture coordinate (0, 0) and the one at (0.5, 0.5)
        // must have (1, 1).
        for (int i = 0; i < m.VertexCount; i++)
        {
            // u grows towards +x (the viewer's right), v towards +y: the picture is not mirrored.
            Assert.Equal(m.Positions[i].X + 0.5f, m.TexCoords[i].X, 1e-5f);
            Assert.Equal(m.Positions[i].Y + 0.5f, m.TexCoords[i].Y, 1e-5f);
        }
    }

    [Fact]
    public void APlaneFacesUpWithVAlongTheCourse()
    {
        var m = MeshShapes.Build(PrimitiveShape.Plane);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(m.Positions[i].X + 0.5f, m.TexCoords[i].X, 1e-5f);
            // The plane lies flat, so v follows z: 0 at z = -0.5 and 1 at z = 0.5.
            Assert.Equal(m.Positions[i].Z + 0.5f, m.TexCoords[i].Y, 1e-5f);
        }
    }
}
