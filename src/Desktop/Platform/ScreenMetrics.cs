using Strut.Engine;

namespace Strut.Desktop.Platform;

/// <summary>Screen density from what the monitor reports, with a fallback when that makes no sense.</summary>
public static class ScreenMetrics
{
    public const float MIN_PLAUSIBLE_DPI = 50f;
    public const float MAX_PLAUSIBLE_DPI = 600f;

    /// <summary>
    /// Dots per inch of a monitor that is <paramref name="pixels"/> wide over <paramref name="millimetres"/>;
    /// virtual displays report no size or nonsense, which gives the default 96.
    /// </summary>
    public static float DpiFromMonitor(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0) return ScreenPort.DEFAULT_DPI;
        float dpi = pixels * 25.4f / millimetres;
        return dpi is >= MIN_PLAUSIBLE_DPI and <= MAX_PLAUSIBLE_DPI ? dpi : ScreenPort.DEFAULT_DPI;
    }
}
