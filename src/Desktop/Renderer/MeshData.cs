using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Triangles of one primitive shape on the CPU: positions, normals, texture coordinates (v up, as
/// the engine's materials expect) and indices. Built in engine space, then turned into raylib's
/// mirrored space by <see cref="ToRaylibSpace"/> before upload.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Orders every triangle so that its winding agrees with its vertex normals (the geometric
    /// normal cross(b - a, c - a) points the same way), so shape builders need not care.
    /// </summary>
    public void OrientByNormals()
    {
        for (int t = 0; t < Indices.Count; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var geometric = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var shading = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(geometric, shading) < 0f)
            {
                Indices[t + 1] = (ushort)c;
                Indices[t + 2] = (ushort)b;
            }
        }
    }

    /// <summary>
    /// Mirrors x of positions and normals and reverses the winding, so that in raylib's space the
    /// front faces still wind counter-clockwise around their outward normals.
    /// </summary>
    public MeshData ToRaylibSpace()
    {
        var r = new MeshData();
        for (int i = 0; i < Positions.Count; i++)
            r.AddVertex(Space.ToRaylib(Positions[i]), Space.ToRaylib(Normals[i]), TexCoords[i]);
        for (int t = 0; t < Indices.Count; t += 3) r.AddTriangle(Indices[t], Indices[t + 2], Indices[t + 1]);
        return r;
    }
}
