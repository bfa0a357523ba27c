using Strut.Engine;

/// <summary>
/// The money the girl carries: a chain ordered along the course, index 0 nearest the pivot,
/// the last element the front-most. Each money follows its predecessor, the first follows the pivot.
/// </summary>
public partial class Player
{
    private const float GET_ANIMATION_DELAY_MAX = 0.25f;

    [Designer] internal Node? m_moneyPivot;
    [Designer] internal Node? m_moneyRoot;

    // Made here as well as at Initialize so a pickup before Initialize has a list to land in.
    private List<Money> m_haveMoneyList = new(HAVE_MONEY_CAPACITY);
    private List<Money> m_sortBuffer = new(HAVE_MONEY_CAPACITY);

    /// <summary>The carried money, nearest the girl first.</summary>
    public IReadOnlyList<Money> HaveMoneyList => m_haveMoneyList;

    public void OnHitMoneyAction(Money money)
    {
        if (m_haveMoneyList.Contains(money))
        {
            World.Log.Info("既に m_haveMoneyList 登録済み");
            return;
        }
        m_haveMoneyList.Add(money);
        money.SetParent(m_moneyRoot);
        RefreshTraceTarget();

        int n = m_haveMoneyList.Count;
        for (int i = 0; i < n; i++)
        {
            float delay = MathEx.Lerp(GET_ANIMATION_DELAY_MAX, 0f, i / (float)n);
            m_haveMoneyList[i].StartGetAnimation(delay);
        }

        SoundSE.Instance?.Play(GameDefine.SE_GET_MONEY);
        if (World.Trace.Enabled)
        {
            var at = MyTransform.Position;
            World.Trace.Begin("money_picked").Field("carried", n).Field("row", money.RowId).Field("z", at.Z).Field("x", at.X).Write();
        }
    }

    private void RefreshTraceTarget()
    {
        var list = m_haveMoneyList;
        if (list.Count == 0) return;

        // Stable insertion sort by world z into the spare list, which then becomes the carried list.
        var sorted = m_sortBuffer;
        sorted.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var money = list[i];
            float z = money.IsAlive() ? money.MyTransform.Position.Z : float.MaxValue;
            int j = sorted.Count;
            while (j > 0 && ZOf(sorted[j - 1]) > z) j--;
            sorted.Insert(j, money);
        }
        m_sortBuffer = list;
        m_haveMoneyList = sorted;

        for (int i = 0; i < sorted.Count; i++)
        {
            var money = sorted[i];
            Node? target = i == 0 ? m_moneyPivot : sorted[i - 1].MyTransform;
            if (target == null) continue;
            var p = target.Position;
            if (i > 0) p.Z += money.MoneyInterval;
            money.SetPosition(p);
            money.SetTraceTarget(target);
        }
    }

    private static float ZOf(Money money) => money.IsAlive() ? money.MyTransform.Position.Z : float.MaxValue;

    /// <summary>
    /// Drops the touched money and every money ahead of it, or everything when the girl herself
    /// touched the thorn or the parameters say so. The money that stays keeps its chain.
    /// </summary>
    public void OnDropMoney(Money? targetMoney) => OnDropMoney(targetMoney, GameDefine.INT_INVALID);

    /// <summary>As <see cref="OnDropMoney(Money?)"/>, naming the thorn's row in the trace; returns how many were dropped.</summary>
    public int OnDropMoney(Money? targetMoney, int thornRowId)
    {
        var list = m_haveMoneyList;
        if (list.Count == 0) return 0;
        int first = 0;
        if (!Param.IsDropAllMoney && targetMoney != null)
        {
            first = list.IndexOf(targetMoney);
            if (first < 0) return 0;
        }
        int dropped = 0;
        for (int i = list.Count - 1; i >= first; i--)
        {
            var money = list[i];
            if (money == null) continue;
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
