using System.Numerics;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Keeps a rectangle inside its parent's width whatever the player's text size and the window.
/// A picture (the title's logo) keeps on the screen the size it has at 100 % and shrinks, aspect
/// kept, where the window is narrower; a text box keeps its text size and narrows, so its text
/// wraps. Applied every frame: the window and the text size change at any time.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>The rectangle's size in canvas units at 100 % text size.</summary>
    [Designer] public Vector2 m_size;
    /// <summary>A picture: the text size does not grow it.</summary>
    [Designer] public bool m_keepScreenSize;
    /// <summary>The most of the parent's width it may take.</summary>
    [Designer] public float m_share = 0.94f;

    protected override void OnUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var parent = Node.Parent?.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || parent == null || canvas == null) return;
        var size = m_keepScreenSize ? m_size / MathF.Max(0.01f, canvas.UiScale) : m_size;
        float max = parent.Size.X * m_share;
        if (size.X > max && size.X > 0f)
            size = m_keepScreenSize ? size * (max / size.X) : new Vector2(max, size.Y);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
