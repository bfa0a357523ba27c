using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// Time from process start to the first drawn frame of the title screen, logged once (and printed
/// with --bench-fps, for the benchmark).
/// </summary>
internal sealed class StartupClock
{
    private bool m_done;

    /// <summary>The title has been drawn once: the start is over.</summary>
    public bool SeenTitle => m_done;

    /// <summary>Call after each presented frame until the title has been seen.</summary>
    public void AfterFrame(World world, LaunchOptions options)
    {
        if (m_done) return;
        var title = world.FindFirst<TitleUI>();
        if (title == null) return;
        m_done = true;
        double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first title frame {seconds:0.000} s after process start (frame {world.Time.FrameCount})");
        world.Log.Info(line);
        if (options.BenchFps) SafeConsole.Out("bench-startup: " + line);
    }
}
