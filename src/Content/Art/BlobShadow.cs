using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Art;

/// <summary>
/// Soft shadows on the ground: a flat square under a figure, a tree or a gate, textured with a
/// dark round falloff. Every shadow shares one material, so the renderer draws all of a frame's
/// in one instanced call, after the opaque geometry and without depth writes; the fog fades them
/// with the ground they lie on.
/// </summary>
public static class BlobShadow
{
    public const string NODE_NAME = "BlobShadow";
    /// <summary>How far above the surface a shadow lies, so the two never fight for a pixel.</summary>
    public const float LIFT = 0.012f;
    /// <summary>The falloff's darkest alpha, at the centre.</summary>
    public const float CENTRE_ALPHA = 0.45f;
    /// <summary>Share of the radius that is evenly dark.</summary>
    private const float CORE = 0.3f;
    private const int SIZE = 64;

    /// <summary>A cool plum rather than black: shadows on the pastel ground stay soft.</summary>
    public static readonly Color TINT = Color.FromBytes(52, 40, 82);

    private static readonly Lazy<Texture> s_texture = new(MakeTexture);
    private static readonly Lazy<Material> s_material = new(() => new Material("BlobShadow", TINT) { MainTexture = s_texture.Value, Unlit = true });

    public static Texture Texture => s_texture.Value;
    public static Material Material => s_material.Value;

    /// <summary>Lays a shadow of the given ground size (x across, z along) under parent, its centre at local.</summary>
    public static Node Add(World world, Node parent, Vector3 local, Vector2 size)
    {
        var n = world.CreateNode(NODE_NAME, parent);
        n.LocalPosition = local + new Vector3(0f, LIFT, 0f);
        // Flat: the bounds the renderer culls by stay those of the square.
        n.LocalScale = new Vector3(size.X, 0.01f, size.Y);
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Plane;
        r.SharedMaterial = Material;
        r.CastShadows = false;
        return n;
    }

    /// <summary>The falloff's alpha at a distance from the centre, in radii (0 at the centre, 1 at the rim).</summary>
    public static float AlphaAt(float radius)
    {
        // Even in the middle third, then a smooth fade to nothing at the rim.
        float t = MathEx.Clamp01((radius - CORE) / (1f - CORE));
        return CENTRE_ALPHA * (1f - t * t * (3f - 2f * t));
    }

    private static Texture MakeTexture()
    {
        var t = new Texture("BlobShadow", SIZE, SIZE) { Repeat = false };
        for (int y = 0; y < SIZE; y++)
        for (int x = 0; x < SIZE; x++)
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) / (SIZE * 0.5f) - Vector2.One;
            t.SetPixel(x, y, new Color(1f, 1f, 1f, AlphaAt(d.Length())));
        }
        t.MarkChanged();
        return t;
    }
}
