using System.Numerics;
using Raylib_cs;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Sprite renderers as textured, tinted quads in the node's xy plane (seen from its -z side),
/// sorted by sorting order and then far to near (along the camera's sort axis when it has one),
/// and drawn through raylib's batch without depth writes.
/// </summary>
public sealed class SpriteBatcher
{
    private struct Item
    {
        public Vector3 BL, BR, TR, TL;
        public float U0, V0, U1, V1;
        public Texture Texture;
        public Raylib_cs.Color Tint;
        public int Order;
        public float Depth;
        public int Sequence;
    }

    // Room for every sprite a course shows at once (stage 5 shows about 120), so play grows nothing.
    private Item[] m_items = new Item[512];
    private int m_count;
    private static readonly Comparison<Item> s_order = Compare;

    public int Count => m_count;

    public void Begin()
    {
        // The last frame's pictures were kept for a bench redraw; let them go now.
        for (int i = 0; i < m_count; i++) m_items[i].Texture = null!;
        m_count = 0;
        m_sorted = false;
    }

    public void Add(SpriteRenderer sr, in ViewVolume view, Camera camera, Vector3 cameraPosition)
        => Add(sr, sr.Node.WorldMatrix, view, camera, cameraPosition);

    /// <summary>Adds one sprite drawn with the world matrix m (its node's, or its pose between two steps).</summary>
    public void Add(SpriteRenderer sr, in Matrix4x4 m, in ViewVolume view, Camera camera, Vector3 cameraPosition)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var tint = sr.Color;
        if (tint.A <= 0.002f) return;
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        var bl = Vector3.Transform(new Vector3(x0, y0, 0), m);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0), m);
        var center = (bl + tr) * 0.5f;
        float radius = Vector3.Distance(bl, tr) * 0.5f + 0.001f;
        if (!view.IsVisible(center, radius)) return;

        if (m_count == m_items.Length) Array.Resize(ref m_items, m_count * 2);
        ref var it = ref m_items[m_count];
        it.BL = Space.ToRaylib(bl);
        it.BR = Space.ToRaylib(Vector3.Transform(new Vector3(x1, y0, 0), m));
        it.TR = Space.ToRaylib(tr);
        it.TL = Space.ToRaylib(Vector3.Transform(new Vector3(x0, y1, 0), m));
        var tex = sprite.Texture;
        var r = sprite.Rect;
        // Sprite rectangles count pixels from the top-left, as texture rows do.
        float u0 = r.X / tex.Width, u1 = r.XMax / tex.Width;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        it.U0 = u0; it.U1 = u1;
        it.V0 = r.YMax / tex.Height; // bottom edge
        it.V1 = r.Y / tex.Height;    // top edge
        it.Texture = tex;
        it.Tint = RaylibColor.From(tint);
        it.Order = sr.SortingOrder;
        it.Depth = SortDepth(camera, cameraPosition, view, center);
        it.Sequence = m_count;
        m_count++;
    }

    private bool m_sorted;

    /// <summary>Puts the frame's sprites in drawing order (done by the first Draw otherwise), with the gathering.</summary>
    public void Finish()
    {
        // Span.Sort with a cached delegate: Array.Sort with a comparer makes a delegate per call.
        m_items.AsSpan(0, m_count).Sort(s_order);
        m_sorted = true;
    }

    private static float SortDepth(Camera camera, Vector3 cameraPosition, in ViewVolume view, Vector3 center) => camera.TransparencySortMode switch
    {
        TransparencySortMode.CustomAxis => Vector3.Dot(center, camera.TransparencySortAxis),
        TransparencySortMode.Orthographic => view.Depth(center),
        _ => Vector3.Distance(center, cameraPosition),
    };

    private static int Compare(Item a, Item b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Draws the frame's sprites (again, until the next Begin); call inside the camera block after the opaque meshes.</summary>
    public void Draw(TextureCache textures)
    {
        if (m_count == 0) return;
        if (!m_sorted) Finish();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < m_count; i++)
        {
            ref var it = ref m_items[i];
            Rlgl.SetTexture(textures.Get(it.Texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(it.Tint.R, it.Tint.G, it.Tint.B, it.Tint.A);
            Rlgl.TexCoord2f(it.U0, it.V0); Rlgl.Vertex3f(it.BL.X, it.BL.Y, it.BL.Z);
            Rlgl.TexCoord2f(it.U1, it.V0); Rlgl.Vertex3f(it.BR.X, it.BR.Y, it.BR.Z);
            Rlgl.TexCoord2f(it.U1, it.V1); Rlgl.Vertex3f(it.TR.X, it.TR.Y, it.TR.Z);
            Rlgl.TexCoord2f(it.U0, it.V1); Rlgl.Vertex3f(it.TL.X, it.TL.Y, it.TL.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
