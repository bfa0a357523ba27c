namespace Strut.Engine;

/// <summary>
/// Something a canvas draws over its node's rectangle: an <see cref="Image"/> or a <see cref="Text"/>.
/// The drawn colour is <see cref="Color"/> times <see cref="Tint"/> (set by a control for its
/// pressed or disabled look) with the alpha of the canvas groups above it. Only raycast targets
/// catch the pointer; a hit goes to the nearest control (button, toggle, ...) at or above the
/// graphic's node.
/// </summary>
public abstract class Graphic : Component
{
    [Designer] public Color Color = Color.White;
    [Designer] public bool RaycastTarget = true;

    /// <summary>The run-time tint of the control that owns this graphic (white when none).</summary>
    public Color Tint = Color.White;

    public RectTransform? RectTransform => Node.GetComponent<RectTransform>();

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public void SetAlpha(float alpha) => Color = new Color(Color.R, Color.G, Color.B, alpha);
}
