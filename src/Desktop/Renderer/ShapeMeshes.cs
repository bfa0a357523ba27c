using System.Numerics;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>The primitive shapes uploaded once to the GPU, in raylib's space.</summary>
public sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[] m_meshes;

    public ShapeMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        m_meshes = new Mesh[shapes.Length];
        foreach (var s in shapes) m_meshes[(int)s] = Upload(MeshShapes.Build(s).ToRaylibSpace());
    }

    public Mesh Get(PrimitiveShape shape) => m_meshes[(uint)shape < (uint)m_meshes.Length ? (int)shape : 0];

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
        for (int i = 0; i < m_meshes.Length; i++) UnloadMesh(m_meshes[i]);
    }
}
