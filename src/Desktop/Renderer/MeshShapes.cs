using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>The primitive shapes, unit-sized and centred on the node, in engine space.</summary>
public static class MeshShapes
{
    /// <summary>Levels of detail of the round shapes, finest first: (segments, rings). Segments
    /// divisible by four and even rings keep the shapes exactly unit-wide.</summary>
    private static readonly (int Segments, int Rings)[] DETAIL = { (20, 10), (12, 6), (8, 4) };

    /// <summary>How many levels of detail the round shapes have (the others have one).</summary>
    public static int DetailLevels => DETAIL.Length;

    /// <summary>Whether a shape comes in several levels of detail.</summary>
    public static bool IsRound(PrimitiveShape shape) => shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Cone;

    /// <summary>A shape at a level of detail (0 is the finest; clamped to the levels there are).</summary>
    public static MeshData Build(PrimitiveShape shape, int detail = 0)
    {
        var (segments, rings) = DETAIL[Math.Clamp(detail, 0, DETAIL.Length - 1)];
        return shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Sphere => Sphere(segments, rings),
            PrimitiveShape.Cylinder => Cylinder(segments),
            PrimitiveShape.Cone => Cone(segments),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Quad => Quad(),
            _ => Box(),
        };
    }

    /// <summary>A 1 x 1 x 1 box; each face maps the whole texture, upright as seen from outside.</summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        // (outward normal, the face's right as seen from outside, its up)
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(m, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(m, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        m.OrientByNormals();
        return m;
    }

    /// <summary>A 1 x 1 square in the xz plane facing +y; u runs along +x, v along +z.</summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, offset: 0f);
        m.OrientByNormals();
        return m;
    }

    /// <summary>A 1 x 1 square in the xy plane facing -z (towards a camera behind it); u along +x, v up.</summary>
    public static MeshData Quad()
    {
        var m = new MeshData();
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, offset: 0f);
        m.OrientByNormals();
        return m;
    }

    private static void Face(MeshData m, Vector3 normal, Vector3 right, Vector3 up, float offset = 0.5f)
    {
        var c = normal * offset;
        int a = m.AddVertex(c - right * 0.5f - up * 0.5f, normal, new Vector2(0, 0));
        int b = m.AddVertex(c + right * 0.5f - up * 0.5f, normal, new Vector2(1, 0));
        int d = m.AddVertex(c + right * 0.5f + up * 0.5f, normal, new Vector2(1, 1));
        int e = m.AddVertex(c - right * 0.5f + up * 0.5f, normal, new Vector2(0, 1));
        m.AddTriangle(a, b, d);
        m.AddTriangle(a, d, e);
    }

    /// <summary>A sphere of diameter 1 (latitude-longitude grid).</summary>
    public static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI; // 0 at the bottom pole
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * ring, y, MathF.Cos(theta) * ring);
                m.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                if (r > 0) m.AddTriangle(a, b, d);
                if (r < rings - 1) m.AddTriangle(a, d, c);
            }
        }
        m.OrientByNormals();
        return m;
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with caps.</summary>
    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments, theta = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            m.AddVertex(n * 0.5f - Vector3.UnitY * 0.5f, n, new Vector2(u, 0));
            m.AddVertex(n * 0.5f + Vector3.UnitY * 0.5f, n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            m.AddTriangle(a, c, d);
            m.AddTriangle(a, d, b);
        }
        Cap(m, segments, 0.5f, Vector3.UnitY);
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        m.OrientByNormals();
        return m;
    }

    /// <summary>A cone of base diameter 1 and height 1 along y (apex up), with its base.</summary>
    public static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // Side normals lean up by the slope (radius 0.5 over height 1).
        float slope = 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
            float t0 = u0 * MathF.Tau, t1 = u1 * MathF.Tau, tm = (u0 + u1) * 0.5f * MathF.Tau;
            var d0 = new Vector3(MathF.Sin(t0), 0, MathF.Cos(t0));
            var d1 = new Vector3(MathF.Sin(t1), 0, MathF.Cos(t1));
            var dm = new Vector3(MathF.Sin(tm), 0, MathF.Cos(tm));
            int a = m.AddVertex(d0 * 0.5f - Vector3.UnitY * 0.5f, Vector3.Normalize(d0 + Vector3.UnitY * slope), new Vector2(u0, 0));
            int b = m.AddVertex(d1 * 0.5f - Vector3.UnitY * 0.5f, Vector3.Normalize(d1 + Vector3.UnitY * slope), new Vector2(u1, 0));
            int apex = m.AddVertex(Vector3.UnitY * 0.5f, Vector3.Normalize(dm + Vector3.UnitY * slope), new Vector2((u0 + u1) * 0.5f, 1));
            m.AddTriangle(a, b, apex);
        }
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        m.OrientByNormals();
        return m;
    }

    private static void Cap(MeshData m, int segments, float y, Vector3 normal)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = s / (float)segments * MathF.Tau;
            float x = MathF.Sin(theta), z = MathF.Cos(theta);
            m.AddVertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++) m.AddTriangle(centre, first + s, first + s + 1);
    }
}
