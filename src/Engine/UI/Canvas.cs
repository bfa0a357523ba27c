using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// The root of a screen overlay. Its node's subtree is laid out in canvas units: the reference
/// resolution is 1080 x 1920, scaled uniformly to the window (the aspect is kept). Canvases are
/// drawn and hit in <see cref="SortOrder"/> order (higher is on top; equal orders keep their
/// registration order). The canvas node itself is the root rectangle: origin at its bottom-left.
/// </summary>
public sealed class Canvas : Component
{
    public const float REFERENCE_WIDTH = 1080f;
    public const float REFERENCE_HEIGHT = 1920f;

    [Designer] public int SortOrder;
    [Designer] public CanvasFit Fit = CanvasFit.Letterbox;

    internal long m_registration;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float Scale
    {
        get { Compute(Fit, World.Screen.Width, World.Screen.Height, UiScale, out float s, out _, out _); return s; }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get { Compute(Fit, World.Screen.Width, World.Screen.Height, UiScale, out _, out var size, out _); return size; }
    }

    /// <summary>The pixel position (origin bottom-left) of the canvas's own origin.</summary>
    public Vector2 PixelOrigin
    {
        get { Compute(Fit, World.Screen.Width, World.Screen.Height, UiScale, out _, out _, out var o); return o; }
    }

    /// <summary>The canvas rectangle in window pixels (origin bottom-left).</summary>
    public PixelRect PixelRect
    {
        get
        {
            Compute(Fit, World.Screen.Width, World.Screen.Height, UiScale, out float s, out var size, out var o);
            return new PixelRect(o.X, o.Y, size.X * s, size.Y * s);
        }
    }

    /// <summary>The player's text size as a factor (1 at 100 %).</summary>
    public float UiScale => World.Settings.UiScale / 100f;

    /// <summary>Scale, size in canvas units and pixel origin of a canvas in a window of width x height pixels at 100 % text size.</summary>
    public static void Compute(CanvasFit fit, int width, int height, out float scale, out Vector2 size, out Vector2 pixelOrigin)
        => Compute(fit, width, height, 1f, out scale, out size, out pixelOrigin);

    /// <summary>
    /// Scale, size in canvas units and pixel origin of a canvas in a window of width x height pixels.
    /// An expanding canvas takes the player's text size too: everything on it grows, and its
    /// rectangle in canvas units shrinks by as much, so what is anchored to its edges reflows.
    /// </summary>
    public static void Compute(CanvasFit fit, int width, int height, float uiScale, out float scale, out Vector2 size, out Vector2 pixelOrigin)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        scale = MathF.Min(w / REFERENCE_WIDTH, h / REFERENCE_HEIGHT);
        if (fit == CanvasFit.Expand)
        {
            if (uiScale > 0f && float.IsFinite(uiScale)) scale *= uiScale;
            size = new Vector2(w / scale, h / scale);
            pixelOrigin = Vector2.Zero;
        }
        else
        {
            size = new Vector2(REFERENCE_WIDTH, REFERENCE_HEIGHT);
            pixelOrigin = new Vector2((w - REFERENCE_WIDTH * scale) * 0.5f, (h - REFERENCE_HEIGHT * scale) * 0.5f);
        }
    }

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        Compute(Fit, World.Screen.Width, World.Screen.Height, UiScale, out float s, out _, out var o);
        return o + canvasPoint * s;
    }

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel)
    {
        Compute(Fit, World.Screen.Width, World.Screen.Height, UiScale, out float s, out _, out var o);
        return (pixel - o) / s;
    }

    protected internal override void OnEnabled() => World.Ui.Register(this);
    protected internal override void OnDisabled() => World.Ui.Unregister(this);
}
