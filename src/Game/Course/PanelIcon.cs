using Strut.Engine;

/// <summary>The plate above a gate's panel column: the part's icon and name in a two-tone frame.</summary>
public sealed class PanelIcon : Component
{
    [Designer] public PanelParam? m_panelParam;
    [Designer] public float m_offsetY = 1.5f;
    [Designer] public SpriteRenderer? m_frameOutsideRenderer;
    [Designer] public SpriteRenderer? m_frameInsideRenderer;
    [Designer] public SpriteRenderer? m_iconRenderer;
    [Designer] public SpriteRenderer? m_nameRenderer;

    /// <summary>Shows a part's colours, icon and name; values above Heels are ignored, negative ones clear the plate.</summary>
    public void SetPanelType(CostumeParts panelType)
    {
        if ((int)panelType > 2) return;
        Color outside = Color.Clear, inside = Color.Clear;
        Sprite? icon = null, name = null;
        var param = m_panelParam!;
        switch (panelType)
        {
            case CostumeParts.Shirts:
                outside = param.ShirtsFrameOutsideColor; inside = param.ShirtsFrameInsideColor;
                icon = param.ShirtsIconSprite; name = param.ShirtsNameSprite;
                break;
            case CostumeParts.Skirt:
                outside = param.SkirtFrameOutsideColor; inside = param.SkirtFrameInsideColor;
                icon = param.SkirtIconSprite; name = param.SkirtNameSprite;
                break;
            case CostumeParts.Heels:
                outside = param.HeelsFrameOutsideColor; inside = param.HeelsFrameInsideColor;
                icon = param.HeelsIconSprite; name = param.HeelsNameSprite;
                break;
        }
        if (m_frameOutsideRenderer != null) m_frameOutsideRenderer.Color = outside;
        if (m_frameInsideRenderer != null) m_frameInsideRenderer.Color = inside;
        m_iconRenderer!.Sprite = icon;
        m_nameRenderer!.Sprite = name;
    }

    /// <summary>Stands the plate m_offsetY above positionY (the top of the panel column).</summary>
    public void SetPositionY(float positionY)
    {
        var p = Node.LocalPosition;
        p.Y = m_offsetY + positionY;
        Node.LocalPosition = p;
    }
}
