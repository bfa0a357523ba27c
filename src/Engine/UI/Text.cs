namespace Strut.Engine;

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
