namespace Strut.Engine;

/// <summary>How a canvas fits a window whose aspect differs from the reference.</summary>
public enum CanvasFit
{
    /// <summary>The canvas keeps the reference size and aspect, centred; the rest of the window is a bar.</summary>
    Letterbox,
    /// <summary>The same scale, but the canvas grows in the long direction to fill the window (full-screen overlays).</summary>
    Expand,
}
