namespace Strut.Engine;

/// <summary>The screen: resolution, density, safe area and orientation, set by the host.</summary>
public sealed class ScreenPort
{
    public const float DEFAULT_DPI = 96f;

    private PixelRect? m_safeArea;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Dots per inch (the host reports 96 when the monitor gives nothing plausible).</summary>
    public float Dpi { get; set; } = DEFAULT_DPI;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    /// <summary>Borderless fullscreen wanted (the game asks, the window host follows and reports back).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Safe area in pixels; the whole screen unless the host insets it.</summary>
    public PixelRect SafeArea
    {
        get => m_safeArea ?? new PixelRect(0, 0, Width, Height);
        set => m_safeArea = value;
    }

    /// <summary>
    /// Insets (pixels from left, top, right, bottom) applied to the whole screen for the safe area.
    /// Insets too large for the screen (a window made smaller, absurd values) are clamped so the
    /// safe area stays on the screen and keeps at least one pixel each way.
    /// </summary>
    public (int L, int T, int R, int B) SafeInsets { get; set; }

    public void SetResolution(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        var (l, t, r, b) = SafeInsets;
        if ((l | t | r | b) == 0) { m_safeArea = null; return; }
        int left = Math.Clamp(l, 0, Width - 1);
        int right = Math.Clamp(r, 0, Width - 1 - left);
        int bottom = Math.Clamp(b, 0, Height - 1);
        int top = Math.Clamp(t, 0, Height - 1 - bottom);
        m_safeArea = new PixelRect(left, bottom, Width - left - right, Height - top - bottom);
    }
}
