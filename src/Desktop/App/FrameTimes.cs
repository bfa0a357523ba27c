namespace Strut.Desktop.App;

/// <summary>The --frame-time cycle: the time each drawn frame reports, in turn (seconds).</summary>
internal sealed class FrameTimes(IReadOnlyList<float> milliseconds)
{
    private int m_next;

    /// <summary>True when the run reports given times instead of the real ones.</summary>
    public bool Given => milliseconds.Count > 0;

    /// <summary>The next frame's time, or otherwise when no cycle is given.</summary>
    public float Next(float otherwise)
    {
        if (milliseconds.Count == 0) return otherwise;
        float ms = milliseconds[m_next];
        m_next = (m_next + 1) % milliseconds.Count;
        return ms / 1000f;
    }
}
