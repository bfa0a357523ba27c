namespace Strut.Engine;

/// <summary>The virtual cameras of one world that are candidates now, with their activation order.</summary>
internal sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCamera> m_candidates = new();
    private long m_stamp;

    public static VirtualCameraRegistry Of(World world)
    {
        if (!world.TryGetSingleton<VirtualCameraRegistry>(out var r))
        {
            r = new VirtualCameraRegistry();
            world.SetSingleton(r);
        }
        return r;
    }

    public void Activated(VirtualCamera c)
    {
        c.m_activationStamp = ++m_stamp;
        if (IndexOf(c) < 0) m_candidates.Add(c);
    }

    public void Deactivated(VirtualCamera c)
    {
        int i = IndexOf(c);
        if (i >= 0) m_candidates.RemoveAt(i);
    }

    // By reference: List.Remove makes its equality helper at the first removal, the run's first camera switch.
    private int IndexOf(VirtualCamera c)
    {
        for (int i = 0; i < m_candidates.Count; i++)
            if (ReferenceEquals(m_candidates[i], c)) return i;
        return -1;
    }

    /// <summary>The candidate activated most recently, or null.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < m_candidates.Count; i++)
            {
                var c = m_candidates[i];
                if (c.IsRemoved) continue;
                if (best == null || c.m_activationStamp > best.m_activationStamp) best = c;
            }
            return best;
        }
    }
}
