namespace Strut.Engine;

/// <summary>
/// An ordered list of subscribers raised in subscription order. Subscribing or unsubscribing
/// while raising takes effect from the next raise. Raising allocates nothing.
/// </summary>
public class CallbackListBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> m_items = new();
    private TDelegate[] m_snapshot = Array.Empty<TDelegate>();
    private bool m_dirty;

    public int Count => m_items.Count;

    public void Subscribe(TDelegate callback) { m_items.Add(callback); m_dirty = true; }

    public bool Unsubscribe(TDelegate callback)
    {
        int i = m_items.IndexOf(callback);
        if (i < 0) return false;
        m_items.RemoveAt(i);
        m_dirty = true;
        return true;
    }

    public void Clear() { m_items.Clear(); m_dirty = true; }

    protected ReadOnlySpan<TDelegate> Snapshot()
    {
        if (m_dirty)
        {
            m_snapshot = m_items.ToArray();
            m_dirty = false;
        }
        return m_snapshot;
    }
}
