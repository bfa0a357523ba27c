namespace Strut.Engine;

/// <summary>
/// An ordered list of subscribers raised in subscription order. Subscribing or unsubscribing
/// while raising takes effect from the next raise. Raising allocates nothing, the first time too.
/// </summary>
public class CallbackListBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> m_items = new();
    // Made when the subscribers change (at set-up), not at the first raise in play; a raise
    // under way keeps the array it started with.
    private TDelegate[] m_snapshot = Array.Empty<TDelegate>();

    public int Count => m_items.Count;

    public void Subscribe(TDelegate callback) { m_items.Add(callback); m_snapshot = m_items.ToArray(); }

    public bool Unsubscribe(TDelegate callback)
    {
        int i = m_items.IndexOf(callback);
        if (i < 0) return false;
        m_items.RemoveAt(i);
        m_snapshot = m_items.ToArray();
        return true;
    }

    public void Clear() { m_items.Clear(); m_snapshot = Array.Empty<TDelegate>(); }

    protected ReadOnlySpan<TDelegate> Snapshot() => m_snapshot;
}
