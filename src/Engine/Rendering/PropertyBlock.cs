/*
 * Keeps colour overrides in a short list searched by property id; Renderer copies blocks in and
 * out, so a caller can reuse its own afterwards.
 */
namespace Strut.Engine;

/// <summary>Per-renderer overrides of material properties (colours by property id).</summary>
public sealed class PropertyBlock
{
    private readonly List<(int id, Color color)> m_colors = new(1);

    public bool IsEmpty => m_colors.Count == 0;

    public void SetColor(int id, Color color)
    {
        // Replacing in place keeps one entry per id, so the first match TryGetColor finds is the
        // latest colour.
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
        // Clearing first drops ids that other lacks, making this a copy and not a merge.
        m_colors.Clear();
        m_colors.AddRange(other.m_colors);
    }
}
