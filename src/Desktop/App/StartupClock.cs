using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// Time from process start to the first drawn frame of the title screen, and to the first one that
/// shows the built course (the title comes up a few frames before the stage is built behind it),
/// each logged once (and printed with --bench-fps, for the benchmark).
/// </summary>
internal sealed class StartupClock
{
    private bool m_done;
    private bool m_courseDone;

    /// <summary>The title has been drawn once: the start is over.</summary>
    public bool SeenTitle => m_done;

    /// <summary>Both start-up moments have been timed.</summary>
    public bool Finished => m_courseDone;

    /// <summary>Call after each presented frame until the title has been seen.</summary>
    public void AfterFrame(World world, LaunchOptions options)
    {
        if (m_courseDone) return;
        if (!m_done)
        {
            if (world.FindFirst<TitleUI>() == null) return;
            m_done = true;
            Say(world, options, "first title frame");
        }
        var stage = world.FindFirst<Stage>();
        if (stage == null || stage.BuildCount == 0) return;
        m_courseDone = true;
        Say(world, options, "first title frame with the course built");
    }

    private static void Say(World world, LaunchOptions options, string what)
    {
        double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} {seconds:0.000} s after process start (frame {world.Time.FrameCount})");
        world.Log.Info(line);
        if (options.BenchFps) SafeConsole.Out("bench-startup: " + line);
    }
}
