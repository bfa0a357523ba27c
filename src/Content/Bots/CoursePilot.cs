using Strut.Engine;

namespace Strut.Content.Bots;

/// <summary>
/// Decides, each frame of a run, where across the course the girl should be: on the next money she
/// can still reach before the coming gate group, then in line with the gate of the part the clear
/// step needs most, and never in the path of an armed thorn while she or her chain passes it.
/// Which part each gate group gets is planned over the rest of the course from the money carried
/// now and the money each later stretch holds, so that the shirts and the skirt both reach the clear
/// step with as little money as possible spent past it.
/// </summary>
public sealed class CoursePilot : IBotPilot
{
    /// <summary>Sideways speed the bot allows itself, in scene units per second.</summary>
    public const float LATERAL_SPEED = 10f;
    /// <summary>Sideways speed assumed when counting the money a stretch yields (a margin below the real one).</summary>
    public const float PLAN_LATERAL_SPEED = 6f;
    /// <summary>Half width of a thorn plus half width of a money at the top of its pickup pulse, plus a margin.</summary>
    public const float THORN_CLEARANCE = 1.75f;
    /// <summary>Sideways reach of a pickup: half widths of the girl and a money, less a margin.</summary>
    public const float PICK_REACH = 0.6f;
    /// <summary>Distance before a gate's centre where its front area begins, plus a margin.</summary>
    public const float GATE_FRONT_DEPTH = 2.5f;
    /// <summary>Seconds the chain needs to line up behind a sideways move, on top of its own lag.</summary>
    public const float SETTLE_TIME = 0.35f;
    /// <summary>Past a gate's centre by this much, the girl is through it.</summary>
    public const float GATE_PASSED_DEPTH = 2f;
    public const int PLAN_GATES_MAX = 10;

    private const int GATES_PER_GROUP = (int)CostumeParts.MAX;

    private readonly List<float> m_groupZ = new(8);
    private readonly List<Gate?> m_groupGates = new(24);
    private readonly List<int> m_stretchMoney = new(8);
    private readonly PickupChain m_chain = new();
    private readonly int[] m_stretch = new int[PLAN_GATES_MAX];
    private readonly CourseIndex m_index = new();
    private readonly List<int> m_near = new(64);
    private readonly List<int> m_nearThorns = new(16);

    private (int group, int carried, int shirts, int skirt, int gates, float lineEndX, float shirtsX, float skirtX) m_planKey;
    private CostumeParts m_planPart;
    private bool m_planValid;
    private Gate? m_builtFirstGate;
    private int m_builtGateCount = -1;
    private Gate? m_sizedFirstGate;
    private int m_sizedGateCount = -1, m_sizedMoneyCount = -1;
    private int m_lockedGroup = -1;
    private CostumeParts m_lockedPart;

    public float LateralSpeed => LATERAL_SPEED;

    /// <summary>The gate group the girl heads for now (-1 past the last).</summary>
    public int NextGroup { get; private set; } = -1;
    /// <summary>The part whose gate she heads for in <see cref="NextGroup"/>.</summary>
    public CostumeParts NextPart { get; private set; }

    /// <summary>Forgets the plan (a new stage or a retry).</summary>
    public void Reset()
    {
        m_builtFirstGate = null;
        m_builtGateCount = -1;
        m_lockedGroup = -1;
        m_planValid = false;
    }

    /// <summary>Indexes the built stage's money and thorns while the title is up.</summary>
    public void Prepare(Stage stage)
    {
        m_index.Prepare(stage);
        // Room for the plan's lists from the stage's counts (once a build), so the run's first plan grows none.
        var gates = stage.CreateGateList;
        Gate? first = gates.Count > 0 ? gates[0] : null;
        var money = stage.CreateMoneyList;
        if (first == m_sizedFirstGate && gates.Count == m_sizedGateCount && money.Count == m_sizedMoneyCount) return;
        m_sizedFirstGate = first;
        m_sizedGateCount = gates.Count;
        m_sizedMoneyCount = money.Count;
        int groups = 0;
        for (int i = 0; i < gates.Count; i++) groups = Math.Max(groups, gates[i].GateGroupId + 1);
        m_groupZ.EnsureCapacity(groups);
        m_groupGates.EnsureCapacity(groups * GATES_PER_GROUP);
        m_stretchMoney.EnsureCapacity(groups);
        m_near.EnsureCapacity(money.Count);
        // The money between two depths is sorted by index: the sort makes its helper at its first use of two or more.
        m_near.Clear();
        m_near.Add(1);
        m_near.Add(0);
        m_near.Sort();
        m_near.Clear();
        m_nearThorns.EnsureCapacity(stage.CreateThornsList.Count);
        m_chain.Reserve(money.Count);
    }

    /// <summary>The x the girl should head for this frame.</summary>
    public float TargetX(Stage stage, Player player)
    {
        var girl = player.MyTransform.Position;
        float x = girl.X, z = girl.Z;
        var carried = player.HaveMoneyList;
        int count = carried.Count;
        float chainFront = count > 0 && carried[count - 1].IsAlive() ? MathF.Max(0f, carried[count - 1].MyTransform.Position.Z - z) : 0f;
        m_index.Refresh(stage, player, z, chainFront);
        RefreshCourse(stage, player);
        float forward = ForwardSpeed(player);
        float tracePower = count > 0 && carried[0].IsAlive() ? MathF.Max(1f, carried[0].m_tracePower) : 20f;
        float chainLag = count / tracePower;

        int group = -1;
        for (int g = 0; g < m_groupZ.Count; g++)
        {
            if (m_groupZ[g] + GATE_PASSED_DEPTH > z) { group = g; break; }
        }
        NextGroup = group;

        float target = x;
        if (group >= 0)
        {
            var part = ChoosePart(stage, player, group, count, x, z);
            NextPart = part;
            var gate = m_groupGates[group * GATES_PER_GROUP + (int)part];
            float gateX = gate.IsAlive() ? gate!.Node.Position.X : x;
            float gateZ = m_groupZ[group];
            target = gateX;
            if (m_lockedGroup != group)
            {
                float moneyX;
                if (TryPickMoney(stage, x, z, gateX, gateZ, chainFront, chainLag, forward, out moneyX)) target = moneyX;
                else
                {
                    // Nothing left worth a detour: line up and keep to this gate whatever is picked on the way.
                    m_lockedGroup = group;
                    m_lockedPart = part;
                }
            }
        }

        target = AvoidThorns(stage, x, z, target, chainFront, chainLag, forward);
        var stageParam = player.m_stageParam;
        if (stageParam == null) return target;
        var lane = stageParam.StageWidth;
        return MathEx.Clamp(target, lane.Left + 0.5f, lane.Right - 0.5f);
    }

    /// <summary>Her forward speed at the full rate (the fastest she gets to a thing ahead).</summary>
    private static float ForwardSpeed(Player player)
    {
        float speed = player.m_playerParam?.FrontMoveSpeed ?? 0f;
        return speed > 0f ? speed : 20f;
    }

    // ---- course survey (once per build) ----

    private void RefreshCourse(Stage stage, Player player)
    {
        var gates = stage.CreateGateList;
        Gate? first = gates.Count > 0 ? gates[0] : null;
        if (first == m_builtFirstGate && gates.Count == m_builtGateCount) return;
        m_builtFirstGate = first;
        m_builtGateCount = gates.Count;
        m_lockedGroup = -1;
        m_planValid = false;

        m_groupZ.Clear();
        m_groupGates.Clear();
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            int id = gate.GateGroupId;
            while (m_groupZ.Count <= id)
            {
                m_groupZ.Add(float.MaxValue);
                for (int p = 0; p < GATES_PER_GROUP; p++) m_groupGates.Add(null);
            }
            m_groupZ[id] = MathF.Min(m_groupZ[id], gate.Node.Position.Z);
            m_groupGates[id * GATES_PER_GROUP + (int)gate.PanelType] = gate;
        }

        m_stretchMoney.Clear();
        float from = float.MinValue;
        for (int g = 0; g < m_groupZ.Count; g++)
        {
            m_stretchMoney.Add(CountReachableMoney(stage, from, m_groupZ[g] - GATE_FRONT_DEPTH, ForwardSpeed(player)));
            from = m_groupZ[g];
        }
    }

    /// <summary>The most money one path can pick between two depths: the longest chain of pickups each reachable from the one before.</summary>
    private int CountReachableMoney(Stage stage, float fromZ, float toZ, float forward)
    {
        var money = stage.CreateMoneyList;
        m_index.MoneyBetween(fromZ, toZ, m_near);
        m_chain.Clear();
        for (int k = 0; k < m_near.Count; k++)
        {
            var p = money[m_near[k]].MyTransform.Position;
            if (p.Z <= fromZ || p.Z >= toZ) continue;
            m_chain.Add(p.Z, p.X);
        }
        return m_chain.Longest(forward, PLAN_LATERAL_SPEED, 2f * PICK_REACH);
    }

    // ---- the gate plan ----

    private CostumeParts ChoosePart(Stage stage, Player player, int group, int carried, float x, float z)
    {
        if (m_lockedGroup == group) return m_lockedPart;
        float gauge = GaugeValue(player);
        int shirts = NeedCount(player, CostumeParts.Shirts, gauge);
        int skirt = NeedCount(player, CostumeParts.Skirt, gauge);
        if (shirts == 0 && skirt == 0) return CostumeParts.Heels;

        int gates = Math.Min(PLAN_GATES_MAX, m_groupZ.Count - group);
        m_stretch[0] = carried;
        for (int i = 1; i < gates; i++) m_stretch[i] = m_stretchMoney[group + i];

        // Every split of the remaining gates between shirts and skirt; bit i set: gate i gets the skirt.
        // Between equal plans, the gate nearest the end of the money line needs the least steering.
        float lineEndX = LastLyingMoneyX(stage, z, m_groupZ[group] - GATE_FRONT_DEPTH, x);
        float shirtsX = GateX(group, CostumeParts.Shirts, lineEndX);
        float skirtX = GateX(group, CostumeParts.Skirt, lineEndX);
        // The plan weighs every split of up to ten gates; it changes only when what it weighs does.
        var key = (group, carried, shirts, skirt, gates, lineEndX, shirtsX, skirtX);
        if (m_planValid && key == m_planKey) return m_planPart;
        int bestMask = 0;
        long bestScore = long.MinValue;
        for (int mask = 0; mask < (1 << gates); mask++)
        {
            int s = shirts, k = skirt, pending = 0, waste = 0;
            for (int i = 0; i < gates; i++)
            {
                int m = m_stretch[i];
                if ((mask >> i & 1) == 0) { waste += Math.Max(0, m - s); s = Math.Max(0, s - m); }
                else { waste += Math.Max(0, m - k); k = Math.Max(0, k - m); }
                pending += s + k;
            }
            // Clearing first, then the least short, then done soonest, then the least spent past the step.
            float steer = MathF.Abs(((mask & 1) == 0 ? shirtsX : skirtX) - lineEndX);
            long score = ((s + k) == 0 ? 1L << 50 : 0) - (long)(s + k) * (1L << 36) - (long)pending * (1L << 20) - (long)waste * (1L << 8) - (long)(steer * 10f);
            if (score > bestScore) { bestScore = score; bestMask = mask; }
        }
        m_planKey = key;
        m_planPart = (bestMask & 1) == 0 ? CostumeParts.Shirts : CostumeParts.Skirt;
        m_planValid = true;
        return m_planPart;
    }

    private float GateX(int group, CostumeParts part, float fallback)
    {
        var gate = m_groupGates[group * GATES_PER_GROUP + (int)part];
        return gate.IsAlive() ? gate!.Node.Position.X : fallback;
    }

    /// <summary>The x of the furthest lying money between two depths (the fallback when there is none).</summary>
    private float LastLyingMoneyX(Stage stage, float fromZ, float toZ, float fallback)
    {
        var money = stage.CreateMoneyList;
        int moneyLayer = stage.World.Layers.NameToLayer(GameDefine.LAYER_MONEY);
        float bestZ = float.MinValue, x = fallback;
        m_index.MoneyBetween(fromZ, toZ, m_near);
        for (int k = 0; k < m_near.Count; k++)
        {
            var m = money[m_near[k]];
            if (!m.IsAlive() || !m.Node.ActiveInHierarchy || m.IsGateHit || m.Node.Layer != moneyLayer) continue;
            var p = m.MyTransform.Position;
            if (p.Z <= fromZ || p.Z >= toZ || p.Z <= bestZ) continue;
            bestZ = p.Z;
            x = p.X;
        }
        return x;
    }

    private static float GaugeValue(Player player)
    {
        var carried = player.HaveMoneyList;
        float gauge = carried.Count > 0 && carried[0].IsAlive() ? carried[0].MoneyParam.GaugeValue : 0.5f;
        return gauge > 0f ? gauge : 0.5f;
    }

    /// <summary>How many money the part still needs to reach the grade of the clear step.</summary>
    private static int NeedCount(Player player, CostumeParts part, float gauge)
    {
        var step = player.m_evolutionParam.m_clearStepData;
        var grade = part == CostumeParts.Shirts ? step.m_shirtsEvoType : step.m_skirtEvoType;
        var borders = GameDefine.COSTUME_EVO_BORDERS;
        float wanted = borders[Math.Clamp((int)grade, 0, borders.Length - 1)];
        float missing = wanted - player.GetEvoLevel(part);
        return missing <= 0f ? 0 : (int)MathF.Ceiling(missing / gauge - 1e-4f);
    }

    // ---- money ----

    /// <summary>The best lying money she can reach and still line up for the gate after it.</summary>
    private bool TryPickMoney(Stage stage, float x, float z, float gateX, float gateZ, float chainFront, float chainLag, float forward, out float moneyX)
    {
        var money = stage.CreateMoneyList;
        int moneyLayer = stage.World.Layers.NameToLayer(GameDefine.LAYER_MONEY);
        float bestCost = float.MaxValue;
        moneyX = x;
        m_index.MoneyBetween(z - 0.3f, gateZ, m_near);
        for (int k = 0; k < m_near.Count; k++)
        {
            var m = money[m_near[k]];
            if (!m.IsAlive() || !m.Node.ActiveInHierarchy || m.IsGateHit || m.Node.Layer != moneyLayer) continue;
            var p = m.MyTransform.Position;
            float ahead = p.Z - z;
            if (ahead < -0.3f || p.Z >= gateZ) continue;
            float reach = MathF.Max(0f, ahead) / forward * LATERAL_SPEED + PICK_REACH;
            if (MathF.Abs(p.X - x) > reach) continue;
            // After this one the chain (one longer) must still line up before the gate's front area.
            float lineUp = (MathF.Abs(gateX - p.X) / LATERAL_SPEED + chainLag + SETTLE_TIME) * forward;
            if (p.Z + lineUp + chainFront + m.MoneyInterval > gateZ - GATE_FRONT_DEPTH) continue;
            if (NearArmedThorn(stage, p.X, p.Z, chainFront)) continue;
            float cost = ahead + 2f * MathF.Abs(p.X - x);
            if (cost < bestCost) { bestCost = cost; moneyX = p.X; }
        }
        return bestCost < float.MaxValue;
    }

    private bool NearArmedThorn(Stage stage, float px, float pz, float chainFront)
    {
        var thorns = stage.CreateThornsList;
        m_index.ThornsBetween(pz - 3f, pz + chainFront + 3f, m_nearThorns);
        for (int k = 0; k < m_nearThorns.Count; k++)
        {
            var t = thorns[m_nearThorns[k]];
            if (!t.IsAlive() || t.IsHitted || !t.Node.ActiveInHierarchy) continue;
            var tp = t.MyTransform.Position;
            if (MathF.Abs(px - tp.X) < THORN_CLEARANCE && pz > tp.Z - chainFront - 3f && pz < tp.Z + 3f) return true;
        }
        return false;
    }

    // ---- thorns ----

    /// <summary>
    /// Keeps the target beside every armed thorn that she or her chain is about to pass. Once the
    /// chain's front has reached a thorn she keeps to the side she is on: crossing would sweep the
    /// chain through it.
    /// </summary>
    private float AvoidThorns(Stage stage, float x, float z, float target, float chainFront, float chainLag, float forward)
    {
        var thorns = stage.CreateThornsList;
        float dodgeAhead = (THORN_CLEARANCE * 2f / LATERAL_SPEED + SETTLE_TIME) * forward;
        m_index.ThornsBetween(z - 1.5f, z + chainFront + 1.5f + chainLag * forward + dodgeAhead, m_nearThorns);
        for (int k = 0; k < m_nearThorns.Count; k++)
        {
            var t = thorns[m_nearThorns[k]];
            if (!t.IsAlive() || t.IsHitted || !t.Node.ActiveInHierarchy) continue;
            var tp = t.MyTransform.Position;
            if (z > tp.Z + 1.5f) continue;
            // The chain's front meets the thorn this far before she does; her sideways lead shows in the chain this much later.
            float windowStart = tp.Z - chainFront - 1.5f - chainLag * forward;
            float dodge = (THORN_CLEARANCE * 2f / LATERAL_SPEED + SETTLE_TIME) * forward;
            if (z < windowStart - dodge) continue;
            bool inside = z >= windowStart;
            float side = inside ? x - tp.X : (MathF.Abs(target - tp.X) > 1e-3f ? target - tp.X : x - tp.X);
            if (side == 0f) side = tp.X <= 0f ? 1f : -1f;
            if (side < 0f) target = MathF.Min(target, tp.X - THORN_CLEARANCE);
            else target = MathF.Max(target, tp.X + THORN_CLEARANCE);
        }
        return target;
    }
}
