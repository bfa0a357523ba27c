/*
 * Checks the dots per inch worked out from a monitor's width in pixels and millimetres.
 */
using Strut.Desktop.Platform;

namespace Strut.Desktop.Tests.Platform;

public class ScreenMetricsTests
{
    /// <summary>
    /// 1920 pixels over 527 mm give 1920 * 25.4 / 527, about 92.5; 1280 over 5 mm would give about
    /// 6502, so 96 is used.
    /// </summary>
    [Theory]
    [InlineData(1920, 527, 92.5f)]   // 24" desktop monitor
    [InlineData(3840, 600, 162.6f)]  // 27" 4K
    [InlineData(1280, 0, 96f)]       // no physical size reported
    [InlineData(1280, -1, 96f)]
    [InlineData(1280, 5, 96f)]       // nonsense: over 600
    [InlineData(800, 1000, 96f)]     // nonsense: under 50
    [InlineData(0, 300, 96f)]
    public void DpiComesFromTheMonitorOnlyWhenPlausible(int pixels, int mm, float expected)
        => Assert.Equal(expected, ScreenMetrics.DpiFromMonitor(pixels, mm), 0.1f);
}
