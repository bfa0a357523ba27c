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

/// <summary>Property ids looked up by name once, so per-frame code compares ints.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new();
    private static readonly object s_lock = new();

    public const string BASE_COLOR_NAME = "_BaseColor";
    public static readonly int BaseColor = ToId(BASE_COLOR_NAME);

    public static int ToId(string name)
    {
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out int id)) { id = s_ids.Count + 1; s_ids[name] = id; }
            return id;
        }
    }
}

/// <summary>Per-renderer overrides of material properties (colours by property id).</summary>
public sealed class PropertyBlock
{
    private readonly List<(int id, Color color)> m_colors = new(1);

    public bool IsEmpty => m_colors.Count == 0;

    public void SetColor(int id, Color color)
    {
        for (int i = 0; i < m_colors.Count; i++)
            if (m_colors[i].id == id) { m_colors[i] = (id, color); return; }
        m_colors.Add((id, color));
    }

    public void SetColor(string name, Color color) => SetColor(ShaderProperty.ToId(name), color);

    public bool TryGetColor(int id, out Color color)
    {
        for (int i = 0; i < m_colors.Count; i++)
            if (m_colors[i].id == id) { color = m_colors[i].color; return true; }
        color = default;
        return false;
    }

    public void Clear() => m_colors.Clear();

    public void CopyFrom(PropertyBlock other)
    {
        m_colors.Clear();
        m_colors.AddRange(other.m_colors);
    }
}
