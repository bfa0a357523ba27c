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

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners of <see cref="Image.SliceBorder"/> texture pixels keep their size.</summary>
    Sliced,
}

/// <summary>A picture (a sprite, or a plain colour when there is none) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    [Designer] public Sprite? Sprite;
    [Designer] public ImageType Type = ImageType.Simple;
    /// <summary>Border of the nine-slice in texture pixels.</summary>
    [Designer] public float SliceBorder;
    /// <summary>Size in canvas units of one slice-border texture pixel (1 draws the corners at texture size).</summary>
    [Designer] public float SliceScale = 1f;
    /// <summary>Fits the sprite inside the rectangle keeping its aspect.</summary>
    [Designer] public bool PreserveAspect;
}

/// <summary>
/// A line or paragraph of text drawn with the window's built-in font. <see cref="Version"/> rises
/// only when the string, size or wrapping actually changes, so the painter rebuilds glyph runs
/// only then. Text is not a raycast target unless asked.
/// </summary>
public sealed class Text : Graphic
{
    [Designer] private string m_value = "";
    [Designer] private float m_fontSize = 48f;
    [Designer] private bool m_wrap;
    [Designer] public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>A soft outline around the glyphs (transparent: none).</summary>
    [Designer] public Color OutlineColor = Color.Clear;
    /// <summary>Outline thickness in canvas units.</summary>
    [Designer] public float OutlineWidth = 4f;

    public Text() { RaycastTarget = false; }

    public string Value
    {
        get => m_value;
        set
        {
            value ??= "";
            if (string.Equals(m_value, value, StringComparison.Ordinal)) return;
            m_value = value;
            Version++;
        }
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize
    {
        get => m_fontSize;
        set { if (m_fontSize == value) return; m_fontSize = value; Version++; }
    }

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => m_wrap;
        set { if (m_wrap == value) return; m_wrap = value; Version++; }
    }

    public int Version { get; private set; }
}
