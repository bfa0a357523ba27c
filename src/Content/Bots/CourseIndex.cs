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
        if (firstMoney != m_firstMoney || money.Count != m_moneyCount) IndexMoney(money);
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
        int from = LowerBound(m_thornsByZ, m_thornZ, z - THORN_WATCH);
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
        if (into.Capacity < m_moneyByZ.Length) into.Capacity = m_moneyByZ.Length;
        int from = LowerBound(m_moneyByZ, m_moneyZ, fromZ - MARGIN);
        float end = toZ + MARGIN;
        for (int k = from; k < m_moneyByZ.Length; k++)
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
        int from = LowerBound(m_thornsByZ, m_thornZ, fromZ - MARGIN);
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
        for (int i = 0; i < n; i++)
        {
            var m = money[i];
            m_moneyByZ[i] = i;
            if (!m.IsAlive()) { m_moneyZ[i] = float.MaxValue; m_moneyAt[i] = new Vector3(float.NaN); continue; }
            m_moneyAt[i] = m.MyTransform.Position;
            m_moneyZ[i] = float.IsNaN(m_moneyAt[i].Z) ? float.MaxValue : m_moneyAt[i].Z;
            m_moneyIndex[m] = i;
        }
        SortByZ(m_moneyByZ, m_moneyZ);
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
    private static int LowerBound(int[] order, float[] z, float at)
    {
        int lo = 0, hi = order.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (z[order[mid]] < at) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
