using System.Numerics;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;
using EColor = Strut.Engine.Color;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Collects the visible mesh renderers of a frame into groups of equal shape, colour, texture and
/// texture placement, and draws each group with one instanced call. Opaque groups first, then the
/// translucent ones far to near without depth writes. Round shapes small on the screen are drawn
/// with coarser meshes (their own groups): on the software rasteriser every vertex of every
/// instance costs, and a tree fifty metres away does not need a fine sphere. Shapes whose bounds
/// cover less than a few pixels are not drawn at all (specks at the horizon, under the fog).
/// Groups for the first colours and shapes seen are made up front, so a course coming into view
/// allocates nothing until it holds more kinds than that; the frame's matrices share one buffer.
/// </summary>
public sealed unsafe class MeshBatcher
{
    /// <summary>What one call draws: opaque instances share it whatever their colour (each carries its
    /// own); translucent ones keep a group per colour, sorted far to near; what stretches past the
    /// camera keeps groups of its own, drawn last.</summary>
    private readonly record struct GroupKey(PrimitiveShape Shape, int Detail, EColor Color, Texture? Texture, Vector2 Scale, Vector2 Offset, bool Unlit, bool Around);

    private sealed class Group
    {
        public GroupKey Key;
        public int Count;
        // Where the group's matrices start in the frame's sorted buffer, and how many are placed.
        public int Offset, Placed;
        public float FarDepth;
        public float NearDepth;
        // The largest instance that stretches past the camera (0: none): such a group has no front.
        public float Around;
        public bool Translucent;
        public int LastUsed;
    }

    private const int FORGET_AFTER_FRAMES = 300;
    /// <summary>Groups made before the first frame (a stage shows about 70 kinds).</summary>
    public const int PREMADE_GROUPS = 128;
    /// <summary>Screen radii (of the bounding sphere, in pixels) below which a round shape drops
    /// to the next coarser level of detail.</summary>
    private const float MEDIUM_DETAIL_BELOW_PIXELS = 40f, LOW_DETAIL_BELOW_PIXELS = 12f;
    /// <summary>Below this screen radius of the bounds (about a pixel of the shape itself) nothing is drawn.</summary>
    public const float CULL_BELOW_PIXELS = 3f;

    /// <summary>Instances a frame holds before the buffers grow (a stage draws about 500).</summary>
    public const int PREMADE_INSTANCES = 4096;

    // The frame's instances in the order they came and the group of each, then sorted by group
    // into one buffer each group draws a run of: no array per group to grow in play.
    private Matrix4x4[] m_matrices = new Matrix4x4[PREMADE_INSTANCES];
    private Group[] m_owners = new Group[PREMADE_INSTANCES];
    private Matrix4x4[] m_sorted = new Matrix4x4[PREMADE_INSTANCES];
    // Each instance's depth, and the instances by depth: a group's run goes near to far.
    private float[] m_depths = new float[PREMADE_INSTANCES];
    private int[] m_byDepth = new int[PREMADE_INSTANCES];
    private readonly Dictionary<GroupKey, Group> m_groups = new(2 * PREMADE_GROUPS);
    private readonly List<Group> m_frame = new(2 * PREMADE_GROUPS);
    private readonly List<Group> m_translucent = new(2 * PREMADE_GROUPS);
    private readonly List<GroupKey> m_forget = new(2 * PREMADE_GROUPS);
    // Groups of colours no longer drawn are kept for reuse, so colour changes allocate nothing.
    private readonly Stack<Group> m_spare = new(2 * PREMADE_GROUPS);
    private static readonly Comparison<Group> s_farFirst = (a, b) => b.FarDepth.CompareTo(a.FarDepth);
    private static readonly Comparison<Group> s_nearFirst = NearFirst;
    private int m_frameIndex;

    /// <summary>Instances drawn and calls made last frame (for the bench and the debug view).</summary>
    public int InstanceCount { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>Groups collected this frame (one instanced call each).</summary>
    public int GroupCount => m_frame.Count;

    public MeshBatcher()
    {
        for (int i = 0; i < PREMADE_GROUPS; i++) m_spare.Push(new Group());
    }

    public void Begin()
    {
        m_frameIndex++;
        for (int i = 0; i < m_frame.Count; i++) m_frame[i].Count = 0;
        m_frame.Clear();
        InstanceCount = 0;
        m_placed = false;
    }

    /// <summary>Adds one renderer if its bounds touch the view.</summary>
    public void Add(Strut.Engine.Renderer renderer, PrimitiveShape shape, in ViewVolume view, TextureCache textures)
        => Add(renderer, shape, renderer.Node.WorldMatrix, view, textures);

    /// <summary>Adds one renderer drawn with the world matrix m (its node's, or its pose between two steps).</summary>
    public void Add(Strut.Engine.Renderer renderer, PrimitiveShape shape, in Matrix4x4 m, in ViewVolume view, TextureCache textures)
        => Add(renderer.SharedMaterial, renderer.EffectiveColor, shape, m, view, textures);

    /// <summary>Adds every shape of a baked list, each as its own renderer would have been, in the list's order.</summary>
    public void Add(MeshPartsRenderer renderer, DrawPoses poses, in ViewVolume view, TextureCache textures)
    {
        var parts = renderer.Parts;
        if (parts == null) return;
        var node = renderer.Node;
        var root = node.WorldMatrix;
        var worlds = parts.Scratch();
        parts.WorldMatrices(root, worlds);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var mat = part.Material;
            Add(mat, mat?.Color ?? EColor.White, part.Shape, poses.DrawMatrix(node, parts.PartMatrix(i, root, worlds)), view, textures);
        }
    }

    private void Add(Strut.Engine.Material? mat, EColor color, PrimitiveShape shape, in Matrix4x4 m, in ViewVolume view, TextureCache textures)
    {
        if (color.A <= 0.002f) return;
        // What the textured shader would drop texel by texel; without a texture the whole shape.
        if (mat?.MainTexture == null && color.A < 0.02f) return;
        var center = m.Translation;
        float radius = ViewVolume.UnitShapeRadius(m);
        if (!view.IsVisible(center, radius)) return;

        float screenRadius = view.ScreenRadius(center, radius);
        if (screenRadius < CULL_BELOW_PIXELS) return;
        int detail = MeshShapes.IsRound(shape) ? DetailFor(screenRadius) : 0;
        var texture = mat?.MainTexture;
        bool translucent = color.A < 0.998f || (texture != null && textures.HasTranslucency(texture));
        float centreDepth = view.Depth(center);
        bool around = centreDepth < radius;
        var keyColor = translucent ? color : default;
        var key = mat == null
            ? new GroupKey(shape, detail, keyColor, null, Vector2.One, Vector2.Zero, false, around)
            : new GroupKey(shape, detail, keyColor, texture, mat.TextureScale, mat.TextureOffset, mat.Unlit, around);
        if (!m_groups.TryGetValue(key, out var g))
        {
            g = m_spare.Count > 0 ? m_spare.Pop() : new Group();
            g.Key = key;
            g.Count = 0;
            m_groups.Add(key, g);
        }
        if (g.Count == 0)
        {
            g.FarDepth = float.MinValue;
            g.NearDepth = float.MaxValue;
            g.Around = 0f;
            g.LastUsed = m_frameIndex;
            g.Translucent = translucent;
            m_frame.Add(g);
        }
        int at = InstanceCount;
        if (at == m_matrices.Length) Grow(at * 2);
        m_matrices[at] = Space.ToRaylibModel(m);
        InstanceColor.Write(ref m_matrices[at], RaylibColor.From(color));
        m_owners[at] = g;
        m_depths[at] = centreDepth;
        g.Count++;
        if (centreDepth < g.NearDepth) g.NearDepth = centreDepth;
        if (around && radius > g.Around) g.Around = radius;
        if (g.Translucent)
        {
            float depth = centreDepth + radius;
            if (depth > g.FarDepth) g.FarDepth = depth;
        }
        InstanceCount++;
    }

    /// <summary>Makes room for this many instances a frame (before play, so a frame grows nothing).</summary>
    public void Reserve(int instances)
    {
        // Doubled: a course that gains a few drawn things in play does not grow again.
        if (instances > m_matrices.Length) Grow(Math.Max(instances, 2 * m_matrices.Length));
    }

    private void Grow(int size)
    {
        Array.Resize(ref m_matrices, size);
        Array.Resize(ref m_owners, size);
        Array.Resize(ref m_depths, size);
        m_sorted = new Matrix4x4[size];
        m_byDepth = new int[size];
    }

    /// <summary>The level of detail for a bounding sphere this many pixels wide from its centre.</summary>
    public static int DetailFor(float screenRadius)
        => screenRadius >= MEDIUM_DETAIL_BELOW_PIXELS ? 0 : screenRadius >= LOW_DETAIL_BELOW_PIXELS ? 1 : 2;

    /// <summary>Draws the frame's groups (again, the same calls, until the next Begin); call inside the camera block.</summary>
    public void Draw(ShaderSet shader, ShapeMeshes meshes, TextureCache textures)
    {
        DrawCalls = 0;
        m_translucent.Clear();
        if (!m_placed) Finish();
        for (int i = 0; i < m_frame.Count; i++)
        {
            var g = m_frame[i];
            if (g.Translucent) m_translucent.Add(g);
            else DrawGroup(g, shader, meshes, textures);
        }
        if (m_translucent.Count > 0)
        {
            m_translucent.Sort(s_farFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < m_translucent.Count; i++) DrawGroup(m_translucent[i], shader, meshes, textures);
            Rlgl.EnableDepthMask();
        }
        ForgetStaleGroups();
    }

    private bool m_placed;

    /// <summary>
    /// Puts the frame's instances in the order they are drawn (done by the first Draw otherwise):
    /// the window calls it with the gathering, while the last frame is still being rasterised.
    /// </summary>
    public void Finish()
    {
        Place();
        // Opaque groups near to far: what is drawn first hides the pixels behind it from the later
        // groups' shading (the ground and road come last, under everything that stands on them).
        SortForDrawing();
    }

    private void SortForDrawing() => m_frame.Sort(s_nearFirst);

    /// <summary>The shapes of this frame's opaque groups (one call each) in the order they are drawn.</summary>
    internal List<PrimitiveShape> OpaqueDrawOrder()
    {
        SortForDrawing();
        var shapes = new List<PrimitiveShape>();
        foreach (var g in m_frame)
            if (!g.Translucent) shapes.Add(g.Key.Shape);
        return shapes;
    }

    // Near to far, except what stretches past the camera (the ground, the road): it has no front,
    // so it comes after the rest, smaller first, and what stands or lies on it hides its pixels.
    private static int NearFirst(Group a, Group b)
    {
        int c = a.Around.CompareTo(b.Around);
        return c != 0 ? c : a.NearDepth.CompareTo(b.NearDepth);
    }

    // Each group's run in the sorted buffer, then every instance into its group's run: opaque ones
    // near to far (the nearer hide pixels from the farther; of two touching faces the farther
    // instance's wins, as when each colour was its own call), translucent ones in the order they came.
    private void Place()
    {
        m_placed = true;
        int offset = 0;
        for (int i = 0; i < m_frame.Count; i++)
        {
            var g = m_frame[i];
            g.Offset = offset;
            g.Placed = 0;
            offset += g.Count;
        }
        int count = InstanceCount;
        for (int i = 0; i < count; i++) m_byDepth[i] = i;
        m_depths.AsSpan(0, count).Sort(m_byDepth.AsSpan(0, count));
        for (int j = 0; j < count; j++)
        {
            int i = m_byDepth[j];
            var g = m_owners[i];
            if (!g.Translucent) m_sorted[g.Offset + g.Placed++] = m_matrices[i];
        }
        for (int i = 0; i < count; i++)
        {
            var g = m_owners[i];
            if (g.Translucent) m_sorted[g.Offset + g.Placed++] = m_matrices[i];
            m_owners[i] = null!;
        }
    }

    private void DrawGroup(Group g, ShaderSet shaders, ShapeMeshes meshes, TextureCache textures)
    {
        var k = g.Key;
        var tex = k.Texture != null ? textures.Get(k.Texture) : WhiteTexture;
        var shader = shaders.For(k.Texture != null, k.Shape);
        shader.SetGroup(tex, k.Scale, k.Offset, k.Unlit);
        fixed (Matrix4x4* run = &m_sorted[g.Offset])
            DrawMeshInstanced(meshes.Get(k.Shape, k.Detail), shader.Material, run, g.Count);
        DrawCalls++;
    }

    private void ForgetStaleGroups()
    {
        if (m_frameIndex % FORGET_AFTER_FRAMES != 0) return;
        foreach (var kv in m_groups)
            if (m_frameIndex - kv.Value.LastUsed > FORGET_AFTER_FRAMES) m_forget.Add(kv.Key);
        for (int i = 0; i < m_forget.Count; i++)
        {
            if (m_groups.Remove(m_forget[i], out var g)) m_spare.Push(g);
        }
        m_forget.Clear();
    }

    private static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

}
