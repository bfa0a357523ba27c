using Strut.Engine;

/// <summary>
/// One panel of a gate's column: a background quad, a gauge quad whose local y scale is the fill,
/// and its number. Colours come from <see cref="PanelParam"/> as per-renderer overrides of the
/// "_BaseColor" property, so every panel keeps the one shared material.
/// </summary>
public sealed class Panel : Component
{
    private static readonly int s_propertyIdToColor = ShaderProperty.ToId(ShaderProperty.BASE_COLOR_NAME);

    [Designer] public PanelParam? m_panelParam;
    [Designer] public Node? m_body;
    [Designer] public Node? m_quadBG;
    [Designer] public Renderer? m_quadBGRenderer;
    [Designer] public Node? m_quadGauge;
    [Designer] public Renderer? m_quadGaugeRenderer;
    [Designer] public NumberUiSpriteRenderer? m_number;

    // Scratch for reading and writing a quad's overrides (each renderer keeps its own copy): one
    // a thread, not two a panel, as a long course makes thousands of panels.
    [ThreadStatic] private static PropertyBlock? t_block;

    public int Number { get; private set; }

    /// <summary>Fill of the panel, 0 to 1.</summary>
    public float GaugeValue { get; private set; }

    /// <summary>Colours both quads for a part; values above Heels are ignored, negative ones give transparent quads.</summary>
    public void SetPanelType(CostumeParts panelType)
    {
        if ((int)panelType > 2) return;
        var block = t_block ??= new PropertyBlock();

        Color bg = Color.Clear, gauge = Color.Clear;
        var param = m_panelParam!;
        switch (panelType)
        {
            case CostumeParts.Shirts: bg = param.ShirtsColor; gauge = param.ShirtsGaugeColor; break;
            case CostumeParts.Skirt: bg = param.SkirtColor; gauge = param.SkirtGaugeColor; break;
            case CostumeParts.Heels: bg = param.HeelsColor; gauge = param.HeelsGaugeColor; break;
        }

        if (m_quadBGRenderer != null)
        {
            m_quadBGRenderer.GetPropertyBlock(block);
            block.SetColor(s_propertyIdToColor, bg);
            m_quadBGRenderer.SetPropertyBlock(block);
        }
        if (m_quadGaugeRenderer != null)
        {
            m_quadGaugeRenderer.GetPropertyBlock(block);
            block.SetColor(s_propertyIdToColor, gauge);
            m_quadGaugeRenderer.SetPropertyBlock(block);
        }
    }

    public void SetNumber(int number)
    {
        Number = number;
        m_number!.SetNum(number);
    }

    /// <summary>Raises the panel by value body heights (applied once to a fresh copy).</summary>
    public void SetPositionY(int value)
    {
        var p = Node.LocalPosition;
        p.Y += value * m_body!.LocalScale.Y;
        Node.LocalPosition = p;
    }

    public System.Numerics.Vector3 GetBodyLocalScale() => m_body!.LocalScale;

    /// <summary>
    /// Fills the panel to value (clamped to 0..1). The gauge quad shows exactly when the value is
    /// not zero, so a negative value leaves an empty but shown quad.
    /// </summary>
    public void SetGauge(float value)
    {
        GaugeValue = MathEx.Clamp01(value);
        var gauge = m_quadGauge!;
        var s = gauge.LocalScale;
        s.Y = GaugeValue;
        gauge.LocalScale = s;
        bool show = !MathEx.Approximately(value, 0f);
        if (gauge.ActiveSelf != show) gauge.SetActive(show);
    }
}
