using System.Runtime.InteropServices;
using Strut.Engine;

/// <summary>
/// The money the girl carries: a chain ordered along the course, index 0 nearest the pivot,
/// the last element the front-most. Each money follows its predecessor, the first follows the pivot.
/// <para>A stack of money can be touched all in one physics step: the pickups of a step are each
/// reported (sound and trace line) as they come, and the chain is re-sorted, re-placed and pulsed
/// once when the step's entries are all delivered, or sooner when anything reads the chain. So a
/// step costs what the chain holds rather than that times its pickups.</para>
/// </summary>
public partial class Player : IEntriesDelivered
{
    private const float GET_ANIMATION_DELAY_MAX = 0.25f;

    [Designer] internal Node? m_moneyPivot;
    [Designer] internal Node? m_moneyRoot;

    // Made here as well as at Initialize so a pickup before Initialize has a list to land in.
    private List<Money> m_haveMoneyList = new(HAVE_MONEY_CAPACITY);
    private List<Money> m_sortBuffer = new(HAVE_MONEY_CAPACITY);
    private ulong[] m_chainKeys = new ulong[HAVE_MONEY_CAPACITY];
    // Index of the first money picked up since the chain was last settled, or -1.
    private int m_firstUnsettled = -1;
    private bool m_settleAsked;

    /// <summary>The carried money, nearest the girl first.</summary>
    public IReadOnlyList<Money> HaveMoneyList
    {
        get
        {
            SettlePickups();
            return m_haveMoneyList;
        }
    }

    public void OnHitMoneyAction(Money money)
    {
        if (money.m_carrier == this)
        {
            World.Log.Info("既に m_haveMoneyList 登録済み");
            return;
        }
        m_haveMoneyList.Add(money);
        money.m_carrier = this;
        money.SetParent(m_moneyRoot);
        if (m_firstUnsettled < 0) m_firstUnsettled = m_haveMoneyList.Count - 1;
        int n = m_haveMoneyList.Count;

        SoundSE.Instance?.Play(GameDefine.SE_GET_MONEY);
        if (World.Trace.Enabled)
        {
            var at = MyTransform.Position;
            World.Trace.Begin("money_picked").Field("carried", n).Field("row", money.RowId).Field("z", at.Z).Field("x", at.X).Write();
        }
        if (!m_settleAsked)
        {
            m_settleAsked = true;
            World.Physics.CallWhenDelivered(this); // at once outside a physics step
        }
    }

    void IEntriesDelivered.OnEntriesDelivered()
    {
        m_settleAsked = false;
        SettlePickups();
    }

    /// <summary>Sorts, re-chains and pulses the chain for the pickups not yet settled.</summary>
    private void SettlePickups()
    {
        if (m_firstUnsettled < 0) return;
        RefreshTraceTarget();
        var list = m_haveMoneyList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            float delay = MathEx.Lerp(GET_ANIMATION_DELAY_MAX, 0f, i / (float)n);
            list[i].StartGetAnimation(delay);
        }
    }

    /// <summary>
    /// A stable sort of the chain by world z, then every money placed after its predecessor. The
    /// chain of the last refresh is mostly still in order, so the money picked up since is sorted
    /// on its own and merged in; only a chain that fell out of order is sorted whole.
    /// </summary>
    private void RefreshTraceTarget()
    {
        var list = m_haveMoneyList;
        int n = list.Count;
        int fresh = m_firstUnsettled >= 0 ? m_firstUnsettled : n;
        m_firstUnsettled = -1;
        if (n == 0) return;

        if (m_chainKeys.Length < n) m_chainKeys = new ulong[Math.Max(n, m_chainKeys.Length * 2)];
        var keys = m_chainKeys.AsSpan(0, n);
        bool oldInOrder = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = ChainKey(ZOf(list[i]), i);
            if (i > 0 && i < fresh && oldInOrder && (keys[i - 1] >> 32) > (keys[i] >> 32)) oldInOrder = false;
        }

        var sorted = m_sortBuffer;
        sorted.Clear();
        if (sorted.Capacity < n) sorted.Capacity = Math.Max(n, sorted.Capacity * 2);
        if (!oldInOrder)
        {
            keys.Sort();
            for (int i = 0; i < n; i++) sorted.Add(list[(int)(uint)keys[i]]);
        }
        else
        {
            // Equal z keeps the list order: the old chain before the new money, the new in pickup order.
            keys.Slice(fresh).Sort();
            int a = 0, b = fresh;
            while (a < fresh || b < n)
            {
                if (b >= n || (a < fresh && (keys[a] >> 32) <= (keys[b] >> 32))) sorted.Add(list[(int)(uint)keys[a++]]);
                else sorted.Add(list[(int)(uint)keys[b++]]);
            }
        }
        m_sortBuffer = list;
        m_haveMoneyList = sorted;

        var chain = CollectionsMarshal.AsSpan(sorted);
        for (int i = 0; i < chain.Length; i++)
        {
            var money = chain[i];
            Node? target = i == 0 ? m_moneyPivot : chain[i - 1].MyTransform;
            if (target == null) continue;
            var p = target.Position;
            if (i > 0) p.Z += money.MoneyInterval;
            money.SetPosition(p);
            money.SetTraceTarget(target);
        }
    }

    private static float ZOf(Money money) => money.IsAlive() ? money.MyTransform.Position.Z : float.MaxValue;

    /// <summary>
    /// The chain's sort key as one number: z in its high half, mapped so that the numbers keep
    /// float.CompareTo's order (NaN first, -0 equal to 0), the list index in its low half. Whole
    /// stacks are sorted at once; plain numbers sort several times faster than a comparison.
    /// </summary>
    internal static ulong ChainKey(float z, int index)
    {
        uint bits;
        if (float.IsNaN(z)) bits = 0;
        else
        {
            if (z == 0f) z = 0f; // -0 sorts with 0
            uint raw = BitConverter.SingleToUInt32Bits(z);
            bits = (raw & 0x80000000u) != 0 ? ~raw : raw | 0x80000000u;
        }
        return ((ulong)bits << 32) | (uint)index;
    }

    /// <summary>Empties the carried list (the money itself is left where it is).</summary>
    /// <summary>
    /// Makes room, at stage set-up, for a chain of every money on the course, so no pickup in play
    /// grows a list (the chain's, its sort buffers', the money root's children).
    /// </summary>
    public void ReserveForMoney(int count)
    {
        m_haveMoneyList.EnsureCapacity(count);
        m_sortBuffer.EnsureCapacity(count);
        if (m_chainKeys.Length < count) m_chainKeys = new ulong[count];
        m_moneyRoot?.ReserveChildren(m_moneyRoot.ChildCount + count);
        // The sort makes its helper at its first use of two or more keys: here, not at the run's first pickup.
        if (m_chainKeys.Length >= 2)
        {
            m_chainKeys[0] = 1;
            m_chainKeys[1] = 0;
            m_chainKeys.AsSpan(0, 2).Sort();
        }
    }

    // By reference from the front-most end (the one spent is the last): List.Remove would make an
    // equality comparer the first time, in play.
    private void RemoveCarried(Money money)
    {
        var list = m_haveMoneyList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], money)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    private void ForgetCarried()
    {
        var list = m_haveMoneyList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].m_carrier == this) list[i].m_carrier = null;
        list.Clear();
        m_firstUnsettled = -1;
    }

    /// <summary>
    /// Drops the touched money and every money ahead of it, or everything when the girl herself
    /// touched the thorn or the parameters say so. The money that stays keeps its chain.
    /// </summary>
    public void OnDropMoney(Money? targetMoney) => OnDropMoney(targetMoney, GameDefine.INT_INVALID);

    /// <summary>As <see cref="OnDropMoney(Money?)"/>, naming the thorn's row in the trace; returns how many were dropped.</summary>
    public int OnDropMoney(Money? targetMoney, int thornRowId)
    {
        SettlePickups();
        var list = m_haveMoneyList;
        if (list.Count == 0) return 0;
        int first = 0;
        if (!Param.IsDropAllMoney && targetMoney != null)
        {
            first = targetMoney.m_carrier == this ? list.IndexOf(targetMoney) : -1;
            if (first < 0) return 0;
        }
        int dropped = 0;
        for (int i = list.Count - 1; i >= first; i--)
        {
            var money = list[i];
            if (money == null) continue;
            money.m_carrier = null;
            money.Drop();
            list.RemoveAt(i);
            dropped++;
        }
        if (World.Trace.Enabled)
        {
            var at = MyTransform.Position;
            World.Trace.Begin("money_dropped").Field("count", dropped).Field("row", thornRowId).Field("z", at.Z).Field("x", at.X).Write();
        }
        return dropped;
    }
}
