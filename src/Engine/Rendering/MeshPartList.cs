using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A still arrangement of primitive shapes, baked from a node tree of mesh renderers, that one
/// <see cref="MeshPartsRenderer"/> draws from one node: a tree group lining the course is thirty
/// nodes and twenty-two renderers as a tree, and a course holds thousands of them. The tree's
/// nodes are kept as local matrices and parent links, so every shape is drawn with the world
/// matrix its node would have had, worked out in the same order bit for bit. Copies of a
/// template share one list; it never changes once baked.
/// </summary>
public sealed class MeshPartList
{
    /// <summary>One shape: the baked node it hangs on (<see cref="ROOT"/> for the renderer's own node), its shape and material.</summary>
    public readonly record struct Part(int Node, PrimitiveShape Shape, Material? Material);

    /// <summary>The node index of the renderer's own node.</summary>
    public const int ROOT = -1;

    private readonly string[] m_names;
    private readonly int[] m_parents;
    private readonly Matrix4x4[] m_locals;
    private readonly Part[] m_parts;

    // Node worlds of one list at a time, while it is filed or drawn.
    [ThreadStatic] private static Matrix4x4[]? t_worlds;

    private MeshPartList(List<string> names, List<int> parents, List<Matrix4x4> locals, List<Part> parts)
    {
        m_names = names.ToArray();
        m_parents = parents.ToArray();
        m_locals = locals.ToArray();
        m_parts = parts.ToArray();
    }

    /// <summary>Shapes in the list, in the order the tree's renderers came (depth first).</summary>
    public int Count => m_parts.Length;
    public Part this[int index] => m_parts[index];
    /// <summary>Nodes baked below the root, parents before their children.</summary>
    public int NodeCount => m_names.Length;
    public string NodeName(int node) => m_names[node];
    /// <summary>The baked node a node hung under, or <see cref="ROOT"/>.</summary>
    public int ParentOf(int node) => m_parents[node];
    public Matrix4x4 LocalMatrixOf(int node) => m_locals[node];

    /// <summary>
    /// Bakes what root's tree draws: root's own mesh renderers and those of every node below it,
    /// in the order a walk of the tree meets them. Only plain shapes can be baked: a node that is
    /// switched off, a renderer that is off or has a colour or material of its own, or any other
    /// component would be lost, so each is refused.
    /// </summary>
    public static MeshPartList Bake(Node root)
    {
        var names = new List<string>();
        var parents = new List<int>();
        var locals = new List<Matrix4x4>();
        var parts = new List<Part>();
        BakeNode(root, ROOT, names, parents, locals, parts);
        return new MeshPartList(names, parents, locals, parts);
    }

    private static void BakeNode(Node node, int index, List<string> names, List<int> parents, List<Matrix4x4> locals, List<Part> parts)
    {
        if (!node.ActiveSelf) throw new ArgumentException($"\"{node.Name}\" is switched off: a baked shape cannot be switched on later");
        foreach (var c in node.Components)
        {
            if (c.IsRemoved) continue;
            if (c is not MeshRenderer r)
                throw new ArgumentException($"\"{node.Name}\" holds a {c.GetType().Name}: only mesh renderers can be baked");
            if (!r.Enabled || r.HasOwnMaterial || r.HasPropertyBlock)
                throw new ArgumentException($"\"{node.Name}\"'s renderer is off or has a colour of its own: only plain shapes can be baked");
            parts.Add(new Part(index, r.Shape, r.SharedMaterial));
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            int at = names.Count;
            names.Add(child.Name);
            parents.Add(index);
            locals.Add(child.LocalMatrix);
            BakeNode(child, at, names, parents, locals, parts);
        }
    }

    /// <summary>
    /// The world matrix of every baked node under a root node of this world matrix, into worlds
    /// (at least <see cref="NodeCount"/> long): each node's local matrix times its parent's world,
    /// as the nodes work theirs out.
    /// </summary>
    public void WorldMatrices(in Matrix4x4 root, Span<Matrix4x4> worlds)
    {
        for (int i = 0; i < m_locals.Length; i++)
        {
            int parent = m_parents[i];
            worlds[i] = parent == ROOT ? m_locals[i] * root : m_locals[i] * worlds[parent];
        }
    }

    /// <summary>The world matrix of a shape, given the root's and the nodes' (from <see cref="WorldMatrices"/>).</summary>
    public Matrix4x4 PartMatrix(int part, in Matrix4x4 root, ReadOnlySpan<Matrix4x4> worlds)
    {
        int node = m_parts[part].Node;
        return node == ROOT ? root : worlds[node];
    }

    /// <summary>A buffer of this thread's for <see cref="WorldMatrices"/>, at least <see cref="NodeCount"/> long.</summary>
    public Matrix4x4[] Scratch()
    {
        var worlds = t_worlds;
        if (worlds == null || worlds.Length < m_locals.Length) t_worlds = worlds = new Matrix4x4[Math.Max(64, m_locals.Length)];
        return worlds;
    }

    /// <summary>
    /// The lowest and highest z the shapes may reach under a root of this world matrix: each
    /// shape's bounding sphere as the drawer bounds it (the unit shape's half sides summed). An
    /// empty list spans the root's z alone.
    /// </summary>
    public void ZRange(in Matrix4x4 root, out float lo, out float hi)
    {
        if (m_parts.Length == 0) { lo = hi = root.M43; return; }
        var worlds = Scratch();
        WorldMatrices(root, worlds);
        lo = float.PositiveInfinity;
        hi = float.NegativeInfinity;
        for (int i = 0; i < m_parts.Length; i++)
        {
            var m = PartMatrix(i, root, worlds);
            float a = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
            float b = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
            float d = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
            float r = 0.5f * (a + b + d);
            lo = MathF.Min(lo, m.M43 - r);
            hi = MathF.Max(hi, m.M43 + r);
        }
    }
}
