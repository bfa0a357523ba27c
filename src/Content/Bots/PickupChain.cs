namespace Strut.Content.Bots;

/// <summary>
/// The longest chain of pickups one path can take through a set of spots on the course: running
/// forward, from each spot to the next the girl can cross sideways no more than the depth between
/// them allows (depth / forward speed x sideways speed, plus the pickups' reach). Spots are taken in
/// order of depth; spots at equal depth in the order they were added.
/// <para>Looking back from each spot, the walk stops once nothing further back can make its chain
/// longer: no chain ending further back is longer than the one found, or the depth between is
/// enough to cross from any spot to any other (the reach only grows further back). So a dense
/// stretch costs about its size, not its square, and the count is the same.</para>
/// </summary>
public sealed class PickupChain
{
    private Spot[] m_spots = new Spot[64];
    private int[] m_best = new int[64];
    private int[] m_bestSoFar = new int[64];
    private int m_count;

    public int Count => m_count;

    public void Clear() => m_count = 0;

    /// <summary>Makes room for count spots and warms the sort, so a plan made in play grows nothing.</summary>
    public void Reserve(int count)
    {
        if (m_spots.Length < count)
        {
            Array.Resize(ref m_spots, count);
            m_best = new int[count];
            m_bestSoFar = new int[count];
        }
        // The sort makes its helper at its first use of more than one spot.
        m_count = 0;
        Add(0f, 0f);
        Add(1f, 0f);
        Longest(1f, 1f, 1f);
        m_count = 0;
    }

    public void Add(float z, float x)
    {
        if (m_count == m_spots.Length) Array.Resize(ref m_spots, m_count * 2);
        m_spots[m_count] = new Spot(z, x, m_count);
        m_count++;
    }

    /// <summary>The most spots one path picks (0 with none).</summary>
    public int Longest(float forward, float lateralSpeed, float reachAtOnce)
    {
        int n = m_count;
        // By the spots' own order: a sort given a comparer object makes a delegate at every call.
        Array.Sort(m_spots, 0, n);
        if (m_best.Length < n)
        {
            m_best = new int[m_spots.Length];
            m_bestSoFar = new int[m_spots.Length];
        }
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int a = 0; a < n; a++)
        {
            minX = MathF.Min(minX, m_spots[a].X);
            maxX = MathF.Max(maxX, m_spots[a].X);
        }
        float span = maxX - minX;
        int best = 0;
        for (int a = 0; a < n; a++)
        {
            var pa = m_spots[a];
            int length = 1;
            for (int b = a - 1; b >= 0; b--)
            {
                if (m_bestSoFar[b] + 1 <= length) break;
                var pb = m_spots[b];
                float reach = (pa.Z - pb.Z) / forward * lateralSpeed + reachAtOnce;
                if (reach >= span)
                {
                    length = m_bestSoFar[b] + 1;
                    break;
                }
                if (MathF.Abs(pa.X - pb.X) <= reach && m_best[b] + 1 > length) length = m_best[b] + 1;
            }
            m_best[a] = length;
            if (length > best) best = length;
            m_bestSoFar[a] = best;
        }
        return best;
    }

    /// <summary>A spot, ordered along z and then by when it was added.</summary>
    private readonly record struct Spot(float Z, float X, int Order) : IComparable<Spot>
    {
        public int CompareTo(Spot other) => Z < other.Z ? -1 : Z > other.Z ? 1 : Order.CompareTo(other.Order);
    }
}
