namespace Strut.Engine;

/// <summary>Cached wait objects: yielding them allocates nothing.</summary>
public static class Wait
{
    /// <summary>A request to wait a number of scaled seconds. Consumed at once by the scheduler.</summary>
    public sealed class SecondsWait
    {
        internal float m_seconds;
        internal SecondsWait? m_next;
    }

    [ThreadStatic] private static SecondsWait? t_free;

    /// <summary>Wait until the accumulated scaled time since the next frame reaches the given seconds.</summary>
    public static SecondsWait Seconds(float seconds)
    {
        var w = t_free;
        if (w != null) t_free = w.m_next; else w = new SecondsWait();
        w.m_next = null;
        w.m_seconds = seconds;
        return w;
    }

    internal static void Release(SecondsWait w)
    {
        w.m_next = t_free;
        t_free = w;
    }
}
