using System.Numerics;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>
/// The primitive shapes uploaded once to the GPU, in raylib's space; the round ones at every level
/// of detail (the software rasteriser pays for each vertex of each instance).
/// </summary>
public sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[,] m_meshes;
    private readonly List<Mesh> m_uploaded = new();

    // The shapes' triangles made ahead on another thread (while the window opens), taken by the next set of meshes made.
    private static MeshData[,]? s_prepared;

    public ShapeMeshes()
    {
        var data = Interlocked.Exchange(ref s_prepared, null) ?? Triangles();
        var shapes = Enum.GetValues<PrimitiveShape>();
        int levels = MeshShapes.DetailLevels;
        m_meshes = new Mesh[shapes.Length, levels];
        foreach (var s in shapes)
        {
            for (int d = 0; d < levels; d++)
            {
                if (d > 0 && !MeshShapes.IsRound(s)) { m_meshes[(int)s, d] = m_meshes[(int)s, 0]; continue; }
                var mesh = Upload(data[(int)s, d]);
                m_meshes[(int)s, d] = mesh;
                m_uploaded.Add(mesh);
            }
        }
    }

    /// <summary>
    /// Makes the shapes' triangles now, on any thread (while the window opens), so that the next
    /// set of meshes only uploads them.
    /// </summary>
    public static void Prepare() => Volatile.Write(ref s_prepared, Triangles());

    /// <summary>Every shape at each of its levels of detail, in raylib's space (the flat shapes at their one level).</summary>
    private static MeshData[,] Triangles()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        int levels = MeshShapes.DetailLevels;
        var data = new MeshData[shapes.Length, levels];
        foreach (var s in shapes)
        {
            for (int d = 0; d < levels; d++)
                if (d == 0 || MeshShapes.IsRound(s)) data[(int)s, d] = MeshShapes.Build(s, d).ToRaylibSpace();
        }
        return data;
    }

    public Mesh Get(PrimitiveShape shape, int detail = 0)
        => m_meshes[(uint)shape < (uint)m_meshes.GetLength(0) ? (int)shape : 0, Math.Clamp(detail, 0, m_meshes.GetLength(1) - 1)];

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i] = data.Positions[i];
            n[i] = data.Normals[i];
            t[i] = data.TexCoords[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in m_uploaded) UnloadMesh(mesh);
    }
}
