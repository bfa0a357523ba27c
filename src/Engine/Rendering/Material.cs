using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A material: main colour, main texture with its scale and offset. Shared by every renderer
/// that lists it; <see cref="Renderer.Material"/> gives a renderer a copy of its own.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    /// <summary>Main colour (the "_BaseColor" of the material).</summary>
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Drawn without lighting (flat colour), e.g. sparkles and signs.</summary>
    public bool Unlit { get; set; }
    /// <summary>Set when the copy that owned it was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public Material Clone() => new(Name + " (Instance)", Color)
    {
        MainTexture = MainTexture, TextureScale = TextureScale, TextureOffset = TextureOffset, Unlit = Unlit,
    };

    public void Destroy() => IsDestroyed = true;
}
