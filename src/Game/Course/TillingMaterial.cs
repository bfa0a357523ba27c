using System.Numerics;
using Strut.Engine;

/// <summary>
/// Sets a renderer's texture repeat and offset from its node's world size and position, so the
/// texture repeats once every <see cref="m_loopLength"/> world units along the chosen axes.
/// Runs once at creation; a road re-runs it after each stretch. The renderer gets a material of
/// its own, which this component destroys with itself.
/// </summary>
public sealed class TillingMaterial : Component
{
    public enum TillingParam { Horizontal = 0, Vertical = 1, Both = 2 }

    [Designer] public MeshRenderer? m_meshRenderer;
    [Designer] public TillingParam m_tillingParam;
    /// <summary>World length of one repeat; must be positive.</summary>
    [Designer] public float m_loopLength;

    protected override void OnCreate() => Tilling();

    public void Tilling()
    {
        if (!m_meshRenderer.IsAlive()) return;
        float loop = m_loopLength;
        // A zero or negative loop would write infinite or NaN repeats; keep the material as it is.
        if (!(loop > 0f))
        {
            World.Log.Error($"TillingMaterial on \"{Node.Name}\": m_loopLength must be positive");
            return;
        }
        var material = m_meshRenderer!.Material;
        if (material == null) return;

        var size = Node.LossyScale;
        var pos = Node.Position;
        switch (m_tillingParam)
        {
            case TillingParam.Horizontal:
                material.TextureScale = new Vector2(size.X / loop, 1f);
                material.TextureOffset = new Vector2(pos.X % loop / loop, 0f);
                break;
            case TillingParam.Vertical:
                material.TextureScale = new Vector2(1f, size.Z / loop);
                material.TextureOffset = new Vector2(0f, pos.Z % loop / loop);
                break;
            default:
                material.TextureScale = new Vector2(size.X / loop, size.Z / loop);
                material.TextureOffset = new Vector2(pos.X, pos.Z);
                break;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_meshRenderer != null && m_meshRenderer.HasOwnMaterial) m_meshRenderer.Material!.Destroy();
    }
}
