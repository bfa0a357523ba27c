using System.Numerics;
using Strut.Engine;

namespace Strut.Testing;

/// <summary>
/// Where things land on the screen: the corners of every drawn primitive under a node, projected
/// through a camera (pixels, origin bottom-left as <see cref="Camera.WorldToScreenPoint"/> gives them).
/// </summary>
public static class ScreenBounds
{
    /// <summary>The projected box of the active mesh renderers under root; null when none is in front of the camera.</summary>
    public static PixelRect? Of(Camera camera, Node root) => Of(camera, root, leftOut: null);

    /// <summary>As <see cref="Of(Camera, Node)"/>, leaving out what lies under nodes of a name (a character's shadow on the ground).</summary>
    public static PixelRect? Of(Camera camera, Node root, string? leftOut)
    {
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers, includeInactive: false);
        if (leftOut != null) renderers.RemoveAll(r => IsUnder(r.Node, leftOut));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r is not (MeshRenderer or SkinnedMeshRenderer)) continue;
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = camera.WorldToScreenPoint(r.Node.TransformPoint(local));
                if (p.Z <= 0f) continue;
                any = true;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return any ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static bool IsUnder(Node? n, string name)
    {
        for (; n != null; n = n.Parent)
            if (n.Name == name) return true;
        return false;
    }

    /// <summary>The projected box of a sprite renderer's quad; null when it has no sprite or a corner is behind the camera.</summary>
    public static PixelRect? OfSprite(Camera camera, SpriteRenderer sr)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return null;
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            var local = new Vector3(x0 + ((c & 1) == 0 ? 0f : size.X), y0 + ((c & 2) == 0 ? 0f : size.Y), 0f);
            var p = camera.WorldToScreenPoint(sr.Node.TransformPoint(local));
            if (p.Z <= 0f) return null;
            lx = MathF.Min(lx, p.X); ly = MathF.Min(ly, p.Y);
            hx = MathF.Max(hx, p.X); hy = MathF.Max(hy, p.Y);
        }
        return new PixelRect(lx, ly, hx - lx, hy - ly);
    }

    /// <summary>Whether a lies wholly inside the screen of width x height.</summary>
    public static bool Inside(PixelRect a, float width, float height)
        => a.X >= 0f && a.Y >= 0f && a.XMax <= width && a.YMax <= height;

    /// <summary>Whether two rectangles overlap (touching edges do not).</summary>
    public static bool Overlap(PixelRect a, PixelRect b)
        => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
