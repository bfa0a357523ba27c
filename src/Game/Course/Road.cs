using System.Numerics;
using Strut.Engine;

/// <summary>
/// A stretchable floor with a kerb strip on each side. <see cref="SetScale"/> stretches the floor
/// to a width and length and stands the kerbs at its edges; afterwards every tiling component of
/// the piece is re-run, so the texture keeps its world size however far the piece is stretched.
/// </summary>
public sealed class Road : Component
{
    [Designer] public Node? m_leftCorner;
    [Designer] public Node? m_rightCorner;
    [Designer] public Node? m_road;
    /// <summary>The floor's width at local x scale 1.</summary>
    [Designer] public float m_baseWidth = 10f;
    [Designer] public MeshRenderer? m_meshRenderer;
    [Designer] public TillingMaterial? m_tillingMaterial;

    private readonly List<TillingMaterial> m_tillers = new(4);
    private bool m_hasKerbBase;
    private float m_leftKerbBaseX;
    private float m_rightKerbBaseX;

    protected override void OnCreate() => CaptureKerbBase();

    /// <summary>Stretches the piece: x is the width, z the length; y is ignored.</summary>
    public void SetScale(Vector3 scale)
    {
        CaptureKerbBase();
        var kerbScale = new Vector3(1f, 1f, scale.Z);
        if (m_leftCorner != null) m_leftCorner.LocalScale = kerbScale;
        if (m_rightCorner != null) m_rightCorner.LocalScale = kerbScale;

        float r = scale.X / m_baseWidth;
        if (m_road != null) m_road.LocalScale = new Vector3(r, 1f, scale.Z);

        if (MathEx.Approximately(r, 1f))
        {
            // At the base width the kerbs stand where the designers put them, also after an
            // earlier stretch to another width.
            SetKerbX(m_leftCorner, m_leftKerbBaseX);
            SetKerbX(m_rightCorner, m_rightKerbBaseX);
        }
        else
        {
            SetKerbX(m_leftCorner, r * (-0.5f * m_baseWidth));
            SetKerbX(m_rightCorner, r * (0.5f * m_baseWidth));
        }
        Retile();
    }

    public void SetColor(Color color)
    {
        if (!m_meshRenderer.IsAlive()) return;
        m_meshRenderer!.Material!.Color = color;
    }

    public void SetTexture(Texture? texture)
    {
        if (!m_meshRenderer.IsAlive()) return;
        m_meshRenderer!.Material!.MainTexture = texture;
    }

    protected override void OnDestroyed()
    {
        if (m_meshRenderer != null && m_meshRenderer.HasOwnMaterial) m_meshRenderer.Material!.Destroy();
    }

    private void Retile()
    {
        m_tillers.Clear();
        Node.GetComponentsInChildren(m_tillers);
        for (int i = 0; i < m_tillers.Count; i++) m_tillers[i].Tilling();
        if (m_tillingMaterial.IsAlive() && !m_tillers.Contains(m_tillingMaterial!)) m_tillingMaterial!.Tilling();
        m_tillers.Clear();
    }

    private void CaptureKerbBase()
    {
        if (m_hasKerbBase) return;
        m_hasKerbBase = true;
        m_leftKerbBaseX = m_leftCorner?.LocalPosition.X ?? 0f;
        m_rightKerbBaseX = m_rightCorner?.LocalPosition.X ?? 0f;
    }

    private static void SetKerbX(Node? kerb, float x)
    {
        if (kerb == null) return;
        var p = kerb.LocalPosition;
        kerb.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
