using System.Numerics;
using Strut.Engine;

/// <summary>
/// Builds a course from one stage's rows: sizes the start road, the course road and the ground,
/// places the goal, copies gates (three per group), money pickups and thorns from templates, lines
/// both sides with tree groups, and links the gates so that every gate of a part shows one gauge
/// and a group vanishes together. Every copy belongs to the stage until the next build destroys it;
/// the goal, roads and ground are permanent and only resized.
/// </summary>
public sealed class Stage : Component
{
    public const int GATE_PANEL_MAX = 6;
    public const float TREE_INTERVAL = 30f;
    public const float TREE_END_MARGIN = 30f;
    public const float TREE_SIDE_OFFSET = 1f;
    public const float GROUND_WIDTH = 20f;
    public const float GROUND_END_MARGIN = 20f;
    /// <summary>Tree pairs of one build at most, so a far (or broken) last row cannot stall the build.</summary>
    public const int TREE_PAIR_MAX = 2000;
    /// <summary>
    /// About what a copy allocates for each of its nodes and components (measured on the shipped
    /// templates, with a margin): a money, eight parts, takes about 3.9 KB with its glitter's buffers.
    /// </summary>
    public const long BYTES_PER_COPIED_PART = 500;

    [Designer] internal StageParam m_stageParam = new();
    [Designer] internal Node? m_ground;
    [Designer] internal Road? m_start;
    [Designer] internal Road? m_course;
    [Designer] internal Goal? m_goal;
    [Designer] internal float m_stageWidth = 10f;
    [Designer] internal PlayerParam m_playerParam = new();
    [Designer] internal Gate? m_baseGate;
    [Designer] internal Money? m_baseMoney;
    [Designer] internal Thorns? m_baseThorns;
    [Designer] internal Node? m_treeGroupL;
    [Designer] internal Node? m_treeGroupR;

    private List<Gate>? m_createGateList;
    private List<Money>? m_createMoneyList;
    private List<Thorns>? m_createThornsList;
    private List<Node>? m_createTreeGroupList;
    private StageParamTable.Data? m_stageParamData;
    private Action<Gate>? m_onSharePanelGauge;
    private Action<Gate>? m_onPassedGateGroup;
    /// <summary>A build has placed the goal (it stays where the last one put it).</summary>
    private bool m_isGoalPlaced;
    // A build spread over frames, under way (see BeginCreate).
    private Spread? m_spread;
    // The courses before it, taken down a share a frame behind the fade (see BeginCreate).
    private readonly Teardown m_teardown = new();

    public float StageWidth => m_stageParam.StageWidth.Width;
    public float StageWidthLeft => m_stageParam.StageWidth.Left;
    public float StageWidthRight => m_stageParam.StageWidth.Right;
    public float ThornsOffsetWidth => m_stageParam.ThornsOffsetWidth;
    public float MoneyOffsetWidth => m_stageParam.MoneyOffsetWidth;
    public Goal? Goal => m_goal;
    /// <summary>The forward speed a row's Timing is multiplied by to give its place along the course.</summary>
    public float FrontMoveSpeed => m_playerParam.FrontMoveSpeed;

    /// <summary>What the last build made (empty before the first).</summary>
    public IReadOnlyList<Gate> CreateGateList => (IReadOnlyList<Gate>?)m_createGateList ?? Array.Empty<Gate>();
    public IReadOnlyList<Money> CreateMoneyList => (IReadOnlyList<Money>?)m_createMoneyList ?? Array.Empty<Money>();
    public IReadOnlyList<Thorns> CreateThornsList => (IReadOnlyList<Thorns>?)m_createThornsList ?? Array.Empty<Thorns>();
    public IReadOnlyList<Node> CreateTreeGroupList => (IReadOnlyList<Node>?)m_createTreeGroupList ?? Array.Empty<Node>();
    public StageParamTable.Data? StageParamData => m_stageParamData;
    /// <summary>Builds so far (0 before the first).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Builds the whole course now, in this frame.</summary>
    public void Create(StageParamTable.Data? stageParamData, List<StageDataTable.Data> generateParams)
        => BeginCreate(stageParamData, generateParams, long.MaxValue);

    /// <summary>As <see cref="BeginCreate(StageParamTable.Data?, List{StageDataTable.Data}, long, long)"/>, taking the last course down at once.</summary>
    public bool BeginCreate(StageParamTable.Data? stageParamData, List<StageDataTable.Data> generateParams, long partsPerFrame)
        => BeginCreate(stageParamData, generateParams, partsPerFrame, long.MaxValue);

    /// <summary>
    /// Starts a build that copies about <paramref name="partsPerFrame"/> template parts (nodes and
    /// components) a frame, for a screen kept covered until it is done; true when it is done at once
    /// (a course of no more parts than that is built whole in this frame, exactly as
    /// <see cref="Create"/> does). Otherwise call <see cref="ContinueCreate"/> once a frame. Its
    /// copies are held out of the play until the last is made: then all of them join it together,
    /// and the created lists and the <c>stage_built</c> trace are those of a build made at once.
    /// <para>The last course is destroyed in this frame when it has no more parts than
    /// <paramref name="teardownPerFrame"/>; a larger one is destroyed about that many parts a frame,
    /// and the new course, however small, is built under the hold and joins the play in the frame
    /// the last of the old one goes.</para>
    /// </summary>
    public bool BeginCreate(StageParamTable.Data? stageParamData, List<StageDataTable.Data> generateParams, long partsPerFrame, long teardownPerFrame)
    {
        m_spread = null;
        m_stageParam.SetStageWidth(m_stageWidth);
        var lane = m_stageParam.StageWidth;
        float speed = m_playerParam.FrontMoveSpeed;
        var counts = CountRows(generateParams);
        float limit = SceneryLimit(generateParams, speed);
        int treePairs = limit > 0f ? Math.Min(TREE_PAIR_MAX, (int)MathF.Ceiling(MathF.Min(limit, TREE_INTERVAL * TREE_PAIR_MAX) / TREE_INTERVAL)) : 0;

        // A gate copies its template panel once more for each panel of its column.
        long gateParts = PartsOf(m_baseGate?.Node) + (m_baseGate.IsAlive() ? GATE_PANEL_MAX * PartsOf(m_baseGate!.m_basePanel?.Node) : 0);
        var cost = new PartCosts(PartsOf(m_baseMoney?.Node), PartsOf(m_baseThorns?.Node), (int)CostumeParts.MAX * gateParts, PartsOf(m_treeGroupL) + PartsOf(m_treeGroupR));
        long parts = counts.Money * cost.Money + counts.Thorns * cost.Thorns + counts.Gates * cost.GateGroup + treePairs * cost.TreePair;
        // Each part destroyed costs a walk of the world's bookkeeping: a large course goes over frames.
        long gateCopyParts = cost.GateGroup / (int)CostumeParts.MAX, treeParts = cost.TreePair / 2;
        long oldParts = m_teardown.Parts + Count(m_createGateList) * gateCopyParts + Count(m_createMoneyList) * cost.Money
            + Count(m_createThornsList) * cost.Thorns + Count(m_createTreeGroupList) * treeParts;
        bool spreadTeardown = oldParts > teardownPerFrame;
        if (spreadTeardown)
        {
            TakeDown(ref m_createGateList, counts.Gates * (int)CostumeParts.MAX, gateCopyParts);
            TakeDown(ref m_createMoneyList, counts.Money, cost.Money);
            TakeDown(ref m_createThornsList, counts.Thorns, cost.Thorns);
            TakeDown(ref m_createTreeGroupList, 0, treeParts);
        }
        else
        {
            m_teardown.Destroy(World, long.MaxValue);
            ClearList(ref m_createGateList, counts.Gates * (int)CostumeParts.MAX);
            ClearList(ref m_createMoneyList, counts.Money);
            ClearList(ref m_createThornsList, counts.Thorns);
        }

        // The whole course survives its build: sized lists, and no collection copying it as it grows.
        World.ReserveComponents((int)Math.Min(int.MaxValue / 2, parts));
        var build = new Spread(stageParamData, generateParams, lane, speed, limit, treePairs, cost);
        build.TeardownPerFrame = Math.Max(1, teardownPerFrame);
        if (parts <= partsPerFrame && !spreadTeardown)
        {
            bool paused = CollectionPause.Begin(parts * BYTES_PER_COPIED_PART);
            try { Build(build, long.MaxValue); }
            finally { CollectionPause.End(paused); }
            Built(build);
            return true;
        }
        // The rows are the table's one reused list: the build keeps its own.
        build.Rows = generateParams.ToArray();
        build.Hold = new ComponentHold((int)Math.Min(int.MaxValue / 2, parts));
        build.PartsPerFrame = Math.Max(1, partsPerFrame);
        m_spread = build;
        return ContinueCreate();
    }

    /// <summary>A build begun by <see cref="BeginCreate"/> is under way (its copies are not in play yet).</summary>
    public bool IsCreating => m_spread != null;

    /// <summary>Copies the next frame's share of a build under way; true once it is done (and when none is).</summary>
    public bool ContinueCreate()
    {
        var build = m_spread;
        if (build == null) return true;
        bool tornDown = m_teardown.Destroy(World, build.TeardownPerFrame);
        World.BeginHold(build.Hold!);
        bool done;
        try { done = Build(build, build.PartsPerFrame); }
        finally { World.EndHold(); }
        // The last of the old course goes at the end of this frame, as the new one joins.
        if (!done || !tornDown) return false;
        m_spread = null;
        World.Release(build.Hold!);
        Built(build);
        return true;
    }

    /// <summary>
    /// The nodes whose parts stand for every part of the course: the templates it copies (a copy
    /// keeps its template's names and types) and the goal. Set-up that only needs each kind of
    /// part once walks these instead of a course of a hundred thousand copies.
    /// </summary>
    public void GetPartSources(List<Node> into)
    {
        if (m_baseMoney.IsAlive()) into.Add(m_baseMoney!.Node);
        if (m_baseThorns.IsAlive()) into.Add(m_baseThorns!.Node);
        if (m_baseGate.IsAlive()) into.Add(m_baseGate!.Node);
        if (m_goal.IsAlive()) into.Add(m_goal!.Node);
    }

    /// <summary>Gives up a build under way: what it made so far is destroyed by the next build.</summary>
    public void AbandonCreate() => m_spread = null;

    private void Built(Spread build)
    {
        BuildCount++;
        if (World.Trace.Enabled)
        {
            var generateParams = build.Rows ?? (IReadOnlyList<StageDataTable.Data>)build.RowList;
            var stageParamData = build.StageParamData;
            int stageId = stageParamData?.StageId ?? (generateParams.Count > 0 ? generateParams[0].StageId : GameDefine.INT_INVALID);
            World.Trace.Begin("stage_built")
                .Field("stage", stageId)
                .Field("gates", m_createGateList!.Count)
                .Field("money", m_createMoneyList!.Count)
                .Field("thorns", m_createThornsList!.Count)
                .Field("trees", m_createTreeGroupList!.Count)
                // The settings that change play, so two traces tell why they differ.
                .Field("gameSpeed", World.Settings.GameSpeed)
                .Field("steerMode", GameSettings.SteerModeName(World.Settings.SteerMode))
                .Field("steerSensitivity", World.Settings.SteerSensitivity)
                .Field("reducedMotion", World.Settings.ReducedMotion).Write();
        }
    }

    private readonly record struct RowCounts(int Money, int Thorns, int Gates);

    /// <summary>Template parts one copy of each kind makes (a gate row makes a group of three, trees come in pairs).</summary>
    private readonly record struct PartCosts(long Money, long Thorns, long GateGroup, long TreePair);

    /// <summary>Where a build is: the next row or tree pair to copy, and what the rows said so far.</summary>
    private sealed class Spread(StageParamTable.Data? stageParamData, List<StageDataTable.Data> rowList, StageWidth lane, float speed, float limit, int treePairs, PartCosts cost)
    {
        public readonly StageParamTable.Data? StageParamData = stageParamData;
        public readonly List<StageDataTable.Data> RowList = rowList;
        public StageDataTable.Data[]? Rows;
        public readonly StageWidth Lane = lane;
        public readonly float Speed = speed;
        public float Limit = limit;
        public readonly int TreePairs = treePairs;
        public readonly PartCosts Cost = cost;
        public ComponentHold? Hold;
        public long PartsPerFrame;
        public long TeardownPerFrame;
        public bool Begun;
        public int Row;
        public bool RowsDone;
        public int TreePair;
        public float GateColumn;
        public int GateGroupId;
        public int Unplaced;
        public StageDataTable.Data? FirstUnplaced;
    }

    private static RowCounts CountRows(List<StageDataTable.Data> rows)
    {
        int money = 0, thorns = 0, gates = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            switch ((StageObjectType)rows[i].ObjectType)
            {
                case StageObjectType.Money: money++; break;
                case StageObjectType.Thorns: thorns++; break;
                case StageObjectType.Gate: gates++; break;
            }
        }
        return new RowCounts(money, thorns, gates);
    }

    /// <summary>Nodes and components of a template (0 when it is missing).</summary>
    private static long PartsOf(Node? template)
    {
        if (!template.IsAlive()) return 0;
        long parts = 1 + template!.Components.Count;
        for (int i = 0; i < template.ChildCount; i++) parts += PartsOf(template.GetChild(i));
        return parts;
    }

    /// <summary>Copies rows, then tree pairs, until about <paramref name="budget"/> parts are made; true when all are.</summary>
    private bool Build(Spread b, long budget)
    {
        var generateParams = b.Rows ?? (IReadOnlyList<StageDataTable.Data>)b.RowList;
        var lane = b.Lane;
        float speed = b.Speed;
        if (!b.Begun)
        {
            b.Begun = true;
            m_stageParamData = b.StageParamData;

            if (m_start.IsAlive()) m_start!.SetScale(new Vector3(lane.Width, 1f, MathF.Abs(m_start.Node.LocalPosition.Z)));
            else ReportMissing("m_start");

            b.GateColumn = m_baseGate.IsAlive() ? m_baseGate!.Width : 0f;
            m_onSharePanelGauge ??= OnSharePanelGauge;
            m_onPassedGateGroup ??= OnPassedGateGroup;
        }

        long spent = 0;
        float z;
        for (; !b.RowsDone && b.Row < generateParams.Count && spent < budget; b.Row++)
        {
            var row = generateParams[b.Row];
            float rowZ = speed * row.Timing;
            var type = (StageObjectType)row.ObjectType;
            spent++;
            // A place no number can hold (a Timing, speed or, where it is read, PosX of NaN or
            // infinity): skip the row, or the object would stand nowhere and spoil the hit tests.
            if (!float.IsFinite(rowZ) || (type is StageObjectType.Money or StageObjectType.Thorns && !float.IsFinite(row.PosX)))
            {
                if (b.Unplaced++ == 0) b.FirstUnplaced = row;
                continue;
            }
            z = rowZ;
            switch (type)
            {
                case StageObjectType.Goal:
                    PlaceGoal(lane, z, row.Id);
                    m_isGoalPlaced = true;
                    break;
                case StageObjectType.Money:
                    CreateMoney(new Vector3(LaneX(lane, row.PosX), 0f, z), row.Id);
                    spent += b.Cost.Money;
                    break;
                case StageObjectType.Gate:
                    CreateGateGroup(b.GateColumn, z, b.GateGroupId, row.Id);
                    b.GateGroupId++;
                    spent += b.Cost.GateGroup;
                    break;
                case StageObjectType.Thorns:
                    CreateThorns(new Vector3(LaneX(lane, row.PosX), 0f, z), row.Id);
                    spent += b.Cost.Thorns;
                    break;
            }
            // Filed for drawing while the copy is still in the cache.
            World.Draws.FileNew();
        }
        if (!b.RowsDone)
        {
            if (b.Row < generateParams.Count) return false;
            b.RowsDone = true;

            if (b.FirstUnplaced != null)
                World.Log.Error($"Stage: {b.Unplaced} StageDataTable row(s) have no place on the course and were skipped (first: Id {b.FirstUnplaced.Id}, Timing {b.FirstUnplaced.Timing}, PosX {b.FirstUnplaced.PosX}, speed {speed})");
            ReportUnreachableGoal(b.StageParamData, generateParams, speed);

            ClearList(ref m_createTreeGroupList, 2 * b.TreePairs);
            if (b.Limit > TREE_INTERVAL * TREE_PAIR_MAX)
            {
                World.Log.Warning($"Stage: the course is {b.Limit + TREE_END_MARGIN} long; trees stop after {TREE_PAIR_MAX} pairs");
                b.Limit = TREE_INTERVAL * TREE_PAIR_MAX;
            }
            // A missing template is said once per build, not once per tree.
            if (b.Limit > 0f && !m_treeGroupL.IsAlive()) ReportMissing("m_treeGroupL");
            if (b.Limit > 0f && !m_treeGroupR.IsAlive()) ReportMissing("m_treeGroupR");
        }
        for (; b.TreePair < TREE_PAIR_MAX; b.TreePair++)
        {
            float t = b.TreePair * TREE_INTERVAL;
            if (t >= b.Limit) return true;
            if (spent >= budget) return false;
            CreateTreeGroup(m_treeGroupL, new Vector3(lane.Left - TREE_SIDE_OFFSET, 0f, t));
            CreateTreeGroup(m_treeGroupR, new Vector3(lane.Right + TREE_SIDE_OFFSET, 0f, t));
            World.Draws.FileNew();
            spent += 1 + b.Cost.TreePair;
        }
        return true;
    }

    /// <summary>x of a lane fraction between the insets of both edges; the fraction is clamped to 0..1.</summary>
    public float LaneX(StageWidth lane, float posX)
    {
        float a = lane.Left + m_stageParam.ThornsOffsetWidth;
        float b = lane.Right - m_stageParam.ThornsOffsetWidth;
        return a + (b - a) * MathEx.Clamp01(posX);
    }

    private void PlaceGoal(StageWidth lane, float z, int rowId)
    {
        if (m_ground.IsAlive()) m_ground!.LocalScale = new Vector3(GROUND_WIDTH, 1f, z + GROUND_END_MARGIN);
        else ReportMissing("m_ground");
        if (m_course.IsAlive()) m_course!.SetScale(new Vector3(lane.Width, 1f, z));
        else ReportMissing("m_course");
        if (m_goal.IsAlive())
        {
            m_goal!.Initialize(lane.Width);
            m_goal.RowId = rowId;
            m_goal.SetLocalPosition(new Vector3(0f, 0f, z));
        }
        else ReportMissing("m_goal");
    }

    // Each copy keeps the id of its row, so a trace or a report can name the row a thing came from.
    private void CreateMoney(Vector3 position, int rowId)
    {
        if (!m_baseMoney.IsAlive()) { ReportMissing("m_baseMoney"); return; }
        var money = World.Instantiate(m_baseMoney!.Node, Node).GetComponent<Money>()!;
        money.Initialize();
        money.SetPosition(position);
        money.RowId = rowId;
        m_createMoneyList!.Add(money);
    }

    /// <summary>
    /// A money pickup that no row placed (a play started partway along with money in hand); it
    /// belongs to the course like the others, so the next build destroys it. Null without a template.
    /// </summary>
    internal Money? CreateExtraMoney(Vector3 position)
    {
        int before = m_createMoneyList?.Count ?? 0;
        CreateMoney(position, GameDefine.INT_INVALID);
        return m_createMoneyList != null && m_createMoneyList.Count > before ? m_createMoneyList[^1] : null;
    }

    private void CreateThorns(Vector3 position, int rowId)
    {
        if (!m_baseThorns.IsAlive()) { ReportMissing("m_baseThorns"); return; }
        var thorns = World.Instantiate(m_baseThorns!.Node, Node).GetComponent<Thorns>()!;
        thorns.Initialize();
        thorns.SetPosition(position);
        thorns.RowId = rowId;
        m_createThornsList!.Add(thorns);
    }

    private void CreateGateGroup(float column, float z, int gateGroupId, int rowId)
    {
        if (!m_baseGate.IsAlive()) { ReportMissing("m_baseGate"); return; }
        for (int part = 0; part < (int)CostumeParts.MAX; part++)
        {
            var gate = World.Instantiate(m_baseGate!.Node, Node).GetComponent<Gate>()!;
            gate.Create((CostumeParts)part, GATE_PANEL_MAX, gateGroupId);
            gate.SetPosition(new Vector3((part - 1) * column, 0f, z));
            gate.RowId = rowId;
            gate.OnSharePanelGauge.Subscribe(m_onSharePanelGauge!);
            gate.OnPassedGateGroup.Subscribe(m_onPassedGateGroup!);
            m_createGateList!.Add(gate);
        }
    }

    private void CreateTreeGroup(Node? template, Vector3 position)
    {
        if (!template.IsAlive()) return;
        var group = World.Instantiate(template!, Node);
        group.Position = position;
        m_createTreeGroupList!.Add(group);
    }

    public void OnSharePanelGauge(Gate gate)
    {
        var gates = m_createGateList;
        if (gates == null) return;
        for (int i = 0; i < gates.Count; i++)
        {
            var other = gates[i];
            if (other != gate && other.PanelType == gate.PanelType) other.SetPanelGauge(gate.PanelGauge);
        }
    }

    public void OnPassedGateGroup(Gate gate)
    {
        var gates = m_createGateList;
        if (gates == null) return;
        for (int i = 0; i < gates.Count; i++)
        {
            var other = gates[i];
            if (other != gate && other.GateGroupId == gate.GateGroupId) other.StartPassedGateDirection();
        }
    }

    public void ResetProcess()
    {
        if (m_goal.IsAlive()) m_goal!.StopGoalEffect();
    }

    private static int Count<T>(List<T>? list) => list?.Count ?? 0;

    /// <summary>Hands what a list holds to the teardown; the build gets a list of its own.</summary>
    private void TakeDown<T>(ref List<T>? list, int capacity, long partsEach) where T : class
    {
        if (list != null && list.Count > 0)
        {
            m_teardown.Add(list, partsEach);
            list = null;
        }
        ClearList(ref list, capacity);
    }

    /// <summary>
    /// Old courses' copies waiting to be destroyed. Each frame destroys the next share, the last
    /// made first: what goes lies at the far end of the world's lists, the course root's children
    /// and the physics order, which close up over it without moving what stays. The world removes
    /// a frame's share together at the end of that frame.
    /// </summary>
    private sealed class Teardown
    {
        private readonly List<System.Collections.IList> m_lists = new(8);
        private readonly List<long> m_partsEach = new(8);
        // The list being taken down, and how many of its items are left (from its end).
        private int m_list = -1, m_left;

        /// <summary>Parts (nodes and components, as the templates count them) still to destroy.</summary>
        public long Parts { get; private set; }

        public void Add(System.Collections.IList items, long partsEach)
        {
            // Taken down from the last list on: one added while a list is under way waits behind it.
            if (m_list >= 0)
            {
                m_lists.Insert(0, items);
                m_partsEach.Insert(0, partsEach);
                m_list++;
                Parts += items.Count * partsEach;
                return;
            }
            m_lists.Add(items);
            m_partsEach.Add(partsEach);
            Parts += items.Count * partsEach;
        }

        /// <summary>Destroys about budget parts; true when nothing is left.</summary>
        public bool Destroy(World world, long budget)
        {
            long spent = 0;
            if (m_list < 0) { m_list = m_lists.Count - 1; m_left = m_list >= 0 ? m_lists[m_list].Count : 0; }
            for (; m_list >= 0; m_list--, m_left = m_list >= 0 ? m_lists[m_list].Count : 0)
            {
                var items = m_lists[m_list];
                long each = m_partsEach[m_list];
                for (; m_left > 0; m_left--)
                {
                    if (spent >= budget) return false;
                    var item = items[m_left - 1];
                    world.Destroy(item as Node ?? (item as Component)?.Node);
                    spent += 1 + each;
                    Parts -= each;
                }
            }
            m_lists.Clear();
            m_partsEach.Clear();
            m_list = -1;
            m_left = 0;
            Parts = 0;
            return true;
        }
    }

    private void ClearList<T>(ref List<T>? list, int capacity) where T : class
    {
        if (list == null)
        {
            list = new List<T>(Math.Max(capacity, 10));
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            World.Destroy(item as Node ?? (item as Component)?.Node);
        }
        list.Clear();
        list.EnsureCapacity(capacity);
    }

    /// <summary>
    /// How far the scenery reaches: the farthest row's z (speed x Timing) less
    /// <see cref="TREE_END_MARGIN"/>, whatever the rows' order in the file, so a row added at the
    /// end with a small Timing does not cut the trees short. Rows with no place on the course are
    /// left out; a stage without rows has no scenery (-<see cref="TREE_END_MARGIN"/>).
    /// </summary>
    public static float SceneryLimit(IReadOnlyList<StageDataTable.Data> rows, float speed)
    {
        if (rows.Count == 0) return -TREE_END_MARGIN;
        float far = 0f;
        bool placed = false;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            float rowZ = speed * row.Timing;
            var type = (StageObjectType)row.ObjectType;
            if (!float.IsFinite(rowZ) || (type is StageObjectType.Money or StageObjectType.Thorns && !float.IsFinite(row.PosX))) continue;
            if (!placed || rowZ > far) far = rowZ;
            placed = true;
        }
        return far - TREE_END_MARGIN;
    }

    /// <summary>
    /// A run that can never reach a goal would go on forever without a word: say why, in one
    /// error line (shown on screen). The course itself is built as the rows say.
    /// </summary>
    private void ReportUnreachableGoal(StageParamTable.Data? stageParamData, IReadOnlyList<StageDataTable.Data> rows, float speed)
    {
        string stage = StageName(stageParamData, rows);
        if (!m_isGoalPlaced)
        {
            if (rows.Count == 0)
                World.Log.Error($"Stage: {stage} has no StageDataTable rows, so there is no goal: the run cannot end");
            else
                World.Log.Error($"Stage: {stage} has no goal (no StageDataTable row of ObjectType {(int)StageObjectType.Goal} with a place on the course): the run cannot end");
        }
        else if (speed == 0f)
            World.Log.Error($"Stage: PlayerParam m_frontMoveSpeed is 0, so the girl never runs forward: the run cannot end");
        else if (rows.Count == 0)
            World.Log.Warning($"Stage: {stage} has no StageDataTable rows; the goal stays where the previous stage put it");
    }

    private string StageName(StageParamTable.Data? stageParamData, IReadOnlyList<StageDataTable.Data> rows)
    {
        if (stageParamData != null) return $"stage {stageParamData.StageId}";
        if (rows.Count > 0) return $"stage {rows[0].StageId}";
        var progression = World.FindFirst<GameParam>();
        return progression != null ? $"stage {progression.CurrentStage}" : "the stage";
    }

    // A scene without its templates or roads builds what it can and says what is missing.
    private void ReportMissing(string field) => World.Log.Error($"Stage: {field} is not set");
}
