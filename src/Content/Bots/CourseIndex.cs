using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Bots;

/// <summary>
/// The money and thorns of a built course ordered along z, so the pilot looks only at the stretch
/// it can reach. Thorns never move. Lying money stays where the builder put it until the girl
/// picks it up; only money that has been carried can lie somewhere else later (knocked loose by a
/// thorn), so such money is kept apart as "loose" and always looked at. Money is found loose by
/// watching the carried chain each frame and, after any thorn went off (a drop may have come and
/// gone within one frame), by one look at every money. Windows are handed out in list order, the
/// order a walk over the whole list would meet them in.
/// </summary>
public sealed class CourseIndex
{
    // A window reaches this much past what is asked, so the caller's own tests decide at the edges.
    private const float MARGIN = 1f;
    // Around the girl and her chain, where a thorn can go off.
    private const float THORN_WATCH = 8f;

    private Money? m_firstMoney;
    private int m_moneyCount = -1;
    private Thorns? m_firstThorn;
    private int m_thornCount = -1;

    private int[] m_moneyByZ = Array.Empty<int>();
    private float[] m_moneyZ = Array.Empty<float>();
    private Vector3[] m_moneyAt = Array.Empty<Vector3>();
    private bool[] m_loose = Array.Empty<bool>();
    // Where a course that grows is merged (as long as the others).
    private int[] m_merged = Array.Empty<int>();
    private readonly List<int> m_looseList = new(16);
    private readonly Dictionary<Money, int> m_moneyIndex = new(ReferenceEqualityComparer.Instance);

    private int[] m_thornsByZ = Array.Empty<int>();
    private float[] m_thornZ = Array.Empty<float>();
    private bool[] m_thornHit = Array.Empty<bool>();

    /// <summary>Indexes a new build (nothing when this one is indexed already).</summary>
    public void Prepare(Stage stage)
    {
        var money = stage.CreateMoneyList;
        var thorns = stage.CreateThornsList;
        Money? firstMoney = money.Count > 0 ? money[0] : null;
        Thorns? firstThorn = thorns.Count > 0 ? thorns[0] : null;
        // A course built behind the fade grows a share a frame: what was indexed stays, the new money is merged in.
        if (firstMoney == m_firstMoney && money.Count > m_moneyCount && m_moneyCount > 0 && m_looseList.Count == 0) ExtendMoney(money);
        else if (firstMoney != m_firstMoney || money.Count != m_moneyCount) IndexMoney(money);
        if (firstThorn != m_firstThorn || thorns.Count != m_thornCount) IndexThorns(thorns);
    }

    /// <summary>Rebuilds the index after a new build, and takes in what moved since the last frame.</summary>
    public void Refresh(Stage stage, Player player, float z, float chainFront)
    {
        var money = stage.CreateMoneyList;
        var thorns = stage.CreateThornsList;
        Prepare(stage);

        var carried = player.HaveMoneyList;
        for (int i = 0; i < carried.Count; i++)
        {
            var m = carried[i];
            if (m != null && m_moneyIndex.TryGetValue(m, out int index)) MarkLoose(index);
        }

        bool wentOff = false;
        int from = LowerBound(m_thornsByZ, m_thornZ, m_thornsByZ.Length, z - THORN_WATCH);
        float end = z + chainFront + THORN_WATCH;
        for (int k = from; k < m_thornsByZ.Length; k++)
        {
            int i = m_thornsByZ[k];
            if (m_thornZ[i] > end) break;
            if (m_thornHit[i] || !thorns[i].IsAlive() || !thorns[i].IsHitted) continue;
            m_thornHit[i] = true;
            wentOff = true;
        }
        if (!wentOff) return;
        for (int i = 0; i < money.Count; i++)
        {
            if (m_loose[i] || !money[i].IsAlive()) continue;
            if (money[i].MyTransform.Position != m_moneyAt[i]) MarkLoose(i);
        }
    }

    /// <summary>Indices of the money that may lie between two depths now, in list order.</summary>
    public void MoneyBetween(float fromZ, float toZ, List<int> into)
    {
        into.Clear();
        if (into.Capacity < m_moneyCount) into.Capacity = m_moneyCount;
        int from = LowerBound(m_moneyByZ, m_moneyZ, m_moneyCount, fromZ - MARGIN);
        float end = toZ + MARGIN;
        for (int k = from; k < m_moneyCount; k++)
        {
            int i = m_moneyByZ[k];
            if (m_moneyZ[i] > end) break;
            if (!m_loose[i]) into.Add(i);
        }
        for (int k = 0; k < m_looseList.Count; k++) into.Add(m_looseList[k]);
        into.Sort();
    }

    /// <summary>Indices of the thorns between two depths, in list order.</summary>
    public void ThornsBetween(float fromZ, float toZ, List<int> into)
    {
        into.Clear();
        if (into.Capacity < m_thornsByZ.Length) into.Capacity = m_thornsByZ.Length;
        int from = LowerBound(m_thornsByZ, m_thornZ, m_thornsByZ.Length, fromZ - MARGIN);
        float end = toZ + MARGIN;
        for (int k = from; k < m_thornsByZ.Length; k++)
        {
            int i = m_thornsByZ[k];
            if (m_thornZ[i] > end) break;
            into.Add(i);
        }
        into.Sort();
    }

    private void MarkLoose(int index)
    {
        if (m_loose[index]) return;
        m_loose[index] = true;
        m_looseList.Add(index);
    }

    private void IndexMoney(IReadOnlyList<Money> money)
    {
        m_firstMoney = money.Count > 0 ? money[0] : null;
        m_moneyCount = money.Count;
        int n = money.Count;
        m_moneyByZ = new int[n];
        m_moneyZ = new float[n];
        m_moneyAt = new Vector3[n];
        m_loose = new bool[n];
        m_looseList.Clear();
        // Sized once per build, so no frame grows a list.
        if (m_looseList.Capacity < n) m_looseList.Capacity = n;
        m_moneyIndex.Clear();
        m_moneyIndex.EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            m_moneyByZ[i] = i;
            Place(money, i);
        }
        SortByZ(m_moneyByZ, m_moneyZ);
    }

    private void Place(IReadOnlyList<Money> money, int i)
    {
        var m = money[i];
        if (!m.IsAlive()) { m_moneyZ[i] = float.MaxValue; m_moneyAt[i] = new Vector3(float.NaN); return; }
        m_moneyAt[i] = m.MyTransform.Position;
        m_moneyZ[i] = float.IsNaN(m_moneyAt[i].Z) ? float.MaxValue : m_moneyAt[i].Z;
        m_moneyIndex[m] = i;
    }

    /// <summary>
    /// Indexes the money added after the indexed ones (none of which has moved): sorted on their
    /// own, then merged in, the earlier ones first among equal z, as one sort of all would place them.
    /// </summary>
    private void ExtendMoney(IReadOnlyList<Money> money)
    {
        int old = m_moneyCount, n = money.Count;
        if (m_moneyByZ.Length < n)
        {
            int size = Math.Max(n, m_moneyByZ.Length * 2);
            Array.Resize(ref m_moneyByZ, size);
            Array.Resize(ref m_moneyZ, size);
            Array.Resize(ref m_moneyAt, size);
            Array.Resize(ref m_loose, size);
            m_merged = new int[size];
        }
        m_moneyCount = n;
        // Grown by doubling, as the arrays: a course growing a share a frame makes little garbage.
        if (m_looseList.Capacity < n) m_looseList.Capacity = m_moneyByZ.Length;
        int room = m_moneyIndex.EnsureCapacity(0);
        if (room < n) m_moneyIndex.EnsureCapacity(Math.Max(n, 2 * room));
        var added = new int[n - old];
        for (int i = old; i < n; i++)
        {
            added[i - old] = i;
            Place(money, i);
        }
        SortByZ(added, m_moneyZ);
        int a = 0, b = 0, k = 0;
        while (a < old || b < added.Length)
        {
            // Equal z: the earlier place first, and every indexed place is earlier than an added one.
            if (b >= added.Length || (a < old && m_moneyZ[m_moneyByZ[a]] <= m_moneyZ[added[b]])) m_merged[k++] = m_moneyByZ[a++];
            else m_merged[k++] = added[b++];
        }
        (m_moneyByZ, m_merged) = (m_merged, m_moneyByZ);
    }

    private void IndexThorns(IReadOnlyList<Thorns> thorns)
    {
        m_firstThorn = thorns.Count > 0 ? thorns[0] : null;
        m_thornCount = thorns.Count;
        int n = thorns.Count;
        m_thornsByZ = new int[n];
        m_thornZ = new float[n];
        m_thornHit = new bool[n];
        for (int i = 0; i < n; i++)
        {
            m_thornsByZ[i] = i;
            float tz = thorns[i].IsAlive() ? thorns[i].MyTransform.Position.Z : float.MaxValue;
            m_thornZ[i] = float.IsNaN(tz) ? float.MaxValue : tz;
            m_thornHit[i] = thorns[i].IsAlive() && thorns[i].IsHitted;
        }
        SortByZ(m_thornsByZ, m_thornZ);
    }

    /// <summary>
    /// Orders list places by their z, equal z by place (the stable order). A course of a hundred
    /// thousand money is indexed in the frame it joins the play: the z and place go into one
    /// number each and are sorted as plain numbers. No z may be NaN.
    /// </summary>
    public static void SortByZ(int[] order, float[] z)
    {
        int n = order.Length;
        var keys = new long[n];
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            // +0f makes -0 equal to 0, as a comparison of the two says they are.
            int bits = BitConverter.SingleToInt32Bits(z[i] + 0f);
            // Flipped so that the signed numbers sort as the floats do.
            if (bits < 0) bits ^= int.MaxValue;
            keys[k] = ((long)bits << 32) | (uint)i;
        }
        Array.Sort(keys);
        for (int k = 0; k < n; k++) order[k] = (int)(uint)keys[k];
    }

    // First place in the order whose z is at least the given z.
    private static int LowerBound(int[] order, float[] z, int count, float at)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (z[order[mid]] < at) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
