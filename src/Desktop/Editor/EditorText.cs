using System.Numerics;
using Raylib_cs;
using Strut.Desktop.Renderer;
using Strut.Engine;
using Color = Raylib_cs.Color;

namespace Strut.Desktop.Editor;

/// <summary>The editor's labels, in the game's pixel font at whole screen pixels per font pixel.</summary>
public sealed class EditorText
{
    private readonly BitmapFont m_font;
    private readonly TextureCache m_textures;

    public EditorText(BitmapFont font, TextureCache textures)
    {
        m_font = font;
        m_textures = textures;
    }

    /// <summary>Height of a line at a scale (screen pixels per font pixel).</summary>
    public int LineHeight(int px) => m_font.LineHeight * px;

    public int Width(string s, int px) => m_font.MeasureWidth(s) * px;

    /// <summary>Draws one line with its top-left at (x, y).</summary>
    public void Draw(string s, float x, float y, int px, Color color)
        => UiPainter.DrawPixelLine(m_textures.Get(m_font.Texture), m_font, s, MathF.Round(x), MathF.Round(y), px, color);

    /// <summary>A line on a plate, for labels over the busy map.</summary>
    public void DrawOnPlate(string s, float x, float y, int px, Color color, Color plate)
    {
        int w = Width(s, px), h = m_font.CapHeight * px;
        Raylib.DrawRectangle((int)x - 3, (int)y - 3, w + 6, h + 6, plate);
        Draw(s, x, y, px, color);
    }
}
