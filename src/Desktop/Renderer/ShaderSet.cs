using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>The variants of the lit shader, one per kind of group; lit and fogged alike each frame.</summary>
public sealed class ShaderSet : IDisposable
{
    private readonly LitInstancedShader[] m_variants =
    {
        new(textured: true, flatLight: false), new(textured: true, flatLight: true),
        new(textured: false, flatLight: false), new(textured: false, flatLight: true),
    };

    /// <summary>The variant for a group: with its texture or none, and for flat-faced shapes or round ones.</summary>
    public LitInstancedShader For(bool textured, Strut.Engine.PrimitiveShape shape)
        => m_variants[(textured ? 0 : 2) + (IsFlat(shape) ? 1 : 0)];

    public static bool IsFlat(Strut.Engine.PrimitiveShape shape)
        => shape is Strut.Engine.PrimitiveShape.Box or Strut.Engine.PrimitiveShape.Plane or Strut.Engine.PrimitiveShape.Quad;

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        for (int i = 0; i < m_variants.Length; i++) m_variants[i].SetFrame(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
    }

    public void Dispose()
    {
        for (int i = 0; i < m_variants.Length; i++) m_variants[i].Dispose();
    }
}
