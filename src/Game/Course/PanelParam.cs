/*
 * Supplies the look of each costume part to two readers: Panel.SetPanelType takes the background
 * and gauge colours, PanelIcon.SetPanelType the frame colours and sprites. Both read the values
 * when Gate.Create calls them, so a value replaced here later shows only once SetPanelType runs
 * again. A further part needs its own entries here, a case in both switches and a higher limit in
 * their "> 2" guards.
 */
using Strut.Engine;

/// <summary>
/// Colours and sprites of the gate panels and icon plates, per costume part. The values on
/// construction are the shipped palette; the designers' file overrides what it names. The
/// backgrounds are see-through; the gauges are opaque so a filled panel hides what stands behind.
/// </summary>
public sealed class PanelParam
{
    /// <summary>
    /// The fourth byte is alpha: 170 of 255 makes the background about two thirds opaque.
    /// </summary>
    [Designer] public Color m_shirtsColor = Color.FromBytes(255, 196, 221, 170);
    [Designer] public Color m_shirtsGaugeColor = Color.FromBytes(255, 107, 166);
    [Designer] public Color m_skirtColor = Color.FromBytes(196, 224, 255, 170);
    [Designer] public Color m_skirtGaugeColor = Color.FromBytes(92, 160, 255);
    [Designer] public Color m_heelsColor = Color.FromBytes(255, 238, 176, 170);
    [Designer] public Color m_heelsGaugeColor = Color.FromBytes(255, 180, 64);

    /// <summary>
    /// Frame colours go straight to the sprite renderers' Color, not through a property block as
    /// the panel colours do.
    /// </summary>
    [Designer] public Color m_shirtsFrameOutsideColor = Color.FromBytes(236, 72, 140);
    [Designer] public Color m_shirtsFrameInsideColor = Color.FromBytes(255, 232, 242);
    /// <summary>
    /// Stays null unless assigned; PanelIcon passes it on unchecked, so a missing sprite replaces
    /// the one its renderer held with null.
    /// </summary>
    [Designer] public Sprite? m_shirtsIconSprite;
    [Designer] public Sprite? m_shirtsNameSprite;
    [Designer] public Color m_skirtFrameOutsideColor = Color.FromBytes(64, 132, 236);
    [Designer] public Color m_skirtFrameInsideColor = Color.FromBytes(230, 242, 255);
    [Designer] public Sprite? m_skirtIconSprite;
    [Designer] public Sprite? m_skirtNameSprite;
    [Designer] public Color m_heelsFrameOutsideColor = Color.FromBytes(238, 150, 30);
    [Designer] public Color m_heelsFrameInsideColor = Color.FromBytes(255, 246, 224);
    [Designer] public Sprite? m_heelsIconSprite;
    [Designer] public Sprite? m_heelsNameSprite;

    /// <summary>
    /// Each property reads its field anew on every call, so values overridden after construction
    /// are seen.
    /// </summary>
    public Color ShirtsColor => m_shirtsColor;
    public Color ShirtsGaugeColor => m_shirtsGaugeColor;
    public Color SkirtColor => m_skirtColor;
    public Color SkirtGaugeColor => m_skirtGaugeColor;
    public Color HeelsColor => m_heelsColor;
    public Color HeelsGaugeColor => m_heelsGaugeColor;

    public Color ShirtsFrameOutsideColor => m_shirtsFrameOutsideColor;
    public Color ShirtsFrameInsideColor => m_shirtsFrameInsideColor;
    public Sprite? ShirtsIconSprite => m_shirtsIconSprite;
    public Sprite? ShirtsNameSprite => m_shirtsNameSprite;
    public Color SkirtFrameOutsideColor => m_skirtFrameOutsideColor;
    public Color SkirtFrameInsideColor => m_skirtFrameInsideColor;
    public Sprite? SkirtIconSprite => m_skirtIconSprite;
    public Sprite? SkirtNameSprite => m_skirtNameSprite;
    public Color HeelsFrameOutsideColor => m_heelsFrameOutsideColor;
    public Color HeelsFrameInsideColor => m_heelsFrameInsideColor;
    public Sprite? HeelsIconSprite => m_heelsIconSprite;
    public Sprite? HeelsNameSprite => m_heelsNameSprite;
}
