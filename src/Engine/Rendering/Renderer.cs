namespace Strut.Engine;

/// <summary>
/// Base of the drawable components: a shared material list, an own copy made on demand (and
/// destroyed with the renderer), and an optional property block whose colour overrides the
/// material's "_BaseColor" for this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    [Designer] public Material[] SharedMaterials = Array.Empty<Material>();
    [Designer] public bool CastShadows = true;
    private Material? m_instance;
    private PropertyBlock? m_block;

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value == null) { SharedMaterials = Array.Empty<Material>(); return; }
            if (SharedMaterials.Length == 0) SharedMaterials = new[] { value };
            else SharedMaterials[0] = value;
            if (m_instance != null && value != m_instance) { m_instance.Destroy(); m_instance = null; }
        }
    }

    /// <summary>The renderer's own copy of its first material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (m_instance != null) return m_instance;
            var shared = SharedMaterial;
            if (shared == null) return null;
            m_instance = shared.Clone();
            SharedMaterials = (Material[])SharedMaterials.Clone();
            SharedMaterials[0] = m_instance;
            return m_instance;
        }
        set => SharedMaterial = value;
    }

    public bool HasOwnMaterial => m_instance != null;

    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block == null) { m_block = null; return; }
        m_block ??= new PropertyBlock();
        m_block.CopyFrom(block);
    }

    public void GetPropertyBlock(PropertyBlock into)
    {
        if (m_block == null) into.Clear(); else into.CopyFrom(m_block);
    }

    public bool HasPropertyBlock => m_block != null && !m_block.IsEmpty;

    /// <summary>The colour to draw with: the property block's "_BaseColor", else the material's colour.</summary>
    public Color EffectiveColor
    {
        get
        {
            if (m_block != null && m_block.TryGetColor(ShaderProperty.BaseColor, out var c)) return c;
            return SharedMaterial?.Color ?? Color.White;
        }
    }

    protected internal override void OnDestroyed()
    {
        m_instance?.Destroy();
        m_instance = null;
    }
}
