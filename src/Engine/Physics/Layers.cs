namespace Strut.Engine;

/// <summary>
/// Up to 32 named layers and the matrix of which layers collide. Every pair collides until
/// switched off. Layer 0 is "Default".
/// </summary>
public sealed class Layers
{
    public const int MAX = 32;
    private readonly string?[] m_names = new string?[MAX];
    private readonly uint[] m_mask = new uint[MAX];

    public Layers()
    {
        m_names[0] = "Default";
        for (int i = 0; i < MAX; i++) m_mask[i] = uint.MaxValue;
    }

    /// <summary>Names a layer; returns its index.</summary>
    public int Define(string name, int index = -1)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        if (index < 0) index = Array.IndexOf(m_names, null);
        if (index < 0 || index >= MAX) throw new InvalidOperationException("no free layer");
        m_names[index] = name;
        return index;
    }

    /// <summary>The layer with a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < MAX; i++) if (m_names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < MAX ? m_names[layer] : null;

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide) { m_mask[a] |= 1u << b; m_mask[b] |= 1u << a; }
        else { m_mask[a] &= ~(1u << b); m_mask[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>The layers a layer collides with, one bit each (none for a layer out of range).</summary>
    public uint MaskOf(int layer) => (uint)layer < MAX ? m_mask[layer] : 0u;

    /// <summary>Changes each time the matrix changes.</summary>
    public int Version { get; private set; }

    public bool Collide(int a, int b) => (uint)a < MAX && (uint)b < MAX && (m_mask[a] & (1u << b)) != 0;
}
