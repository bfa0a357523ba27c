/*
 * Checks how a Stage turns StageDataTable rows into a course: gates, money, thorns, tree pairs,
 * ground, roads and the goal. A test makes a world and a stage through CourseKit, sets whatever
 * templates or parameters it needs, builds, and then reads the stage's lists, the world's
 * component search or the log. Building has two paths, Create for the whole course in one call,
 * and BeginCreate followed by ContinueCreate for a share a frame, and both must end in the same
 * course. Templates and parameters have to be set before the build, because the build reads them.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Course;

/// <summary>
/// Most expected numbers come from three values: a row stands at z = 20 * Timing, the lane is 10
/// wide and centred on x = 0, and the inset at each edge is 0.5. Money and thorns therefore stand
/// at x = -4.5 + 9 * PosX. A change to the kit's defaults moves these numbers together.
/// </summary>
public class StageBuilderTests
{
    /// <summary>
    /// The first row's PosX of 0.9 must have no effect: a gate fills the lane, its three parts
    /// centred a third of the width apart, at -10/3, 0 and 10/3.
    /// </summary>
    [Fact]
    public void AGateRowMakesAGroupOfThreePartsAcrossTheLaneAtSpeedTimesTiming()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Gate, 2f, posX: 0.9f), Row(StageObjectType.Gate, 3f)));

        var gates = stage.CreateGateList;
        Assert.Equal(6, gates.Count);
        float[] xs = { -10f / 3f, 0f, 10f / 3f };
        for (int i = 0; i < 6; i++)
        {
            // The list holds whole groups in row order, so i % 3 gives the part and i / 3 the
            // group. Entry 4 is part 1 of group 1, at x = 0 and z = 3 * 20 = 60.
            Assert.Equal((CostumeParts)(i % 3), gates[i].PanelType);
            Assert.Equal(i / 3, gates[i].GateGroupId);
            Assert.Equal(xs[i % 3], gates[i].Node.Position.X, 5);
            Assert.Equal(i < 3 ? 40f : 60f, gates[i].Node.Position.Z, 4);
            Assert.Same(stage.Node, gates[i].Node.Parent);
        }
    }

    [Fact]
    public void EveryCopyKeepsTheIdOfTheRowItWasBuiltFrom()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        // The goal is a single object the stage already owns and the build places, not a copy made
        // per row, so it has to be there before Create for its RowId to be set.
        stage.m_goal = GoalTemplates.Create(w, stage.Node);
        var rows = Rows(Row(StageObjectType.Money, 1f), Row(StageObjectType.Gate, 2f), Row(StageObjectType.Thorns, 3f), Row(StageObjectType.Goal, 4f));
        for (int i = 0; i < rows.Count; i++) rows[i].Id = 70 + i;
        stage.Create(null, rows);

        Assert.Equal(70, Assert.Single(stage.CreateMoneyList).RowId);
        Assert.All(stage.CreateGateList, g => Assert.Equal(71, g.RowId));
        Assert.Equal(72, Assert.Single(stage.CreateThornsList).RowId);
        Assert.Equal(73, stage.Goal!.RowId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACourseBuiltInADrawnWorldIsFiledForDrawingAsItIsBuilt(bool drawn)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        var into = new List<Component>();
        // Collecting once before the build is what makes this a drawn world; the range asked for
        // doesn't matter, only that a draw has happened.
        if (drawn) w.Draws.CollectMeshes(0f, 1f, into);
        int before = w.Draws.Count;
        stage.Create(null, Rows(Row(StageObjectType.Gate, 2f), Row(StageObjectType.Money, 3f, 0.2f), Row(StageObjectType.Thorns, 4f, 0.8f), Row(StageObjectType.Gate, 5f)));

        Assert.True(w.Draws.Count - before > 50);
        // Nothing waits for the first draw; a world nothing draws (headless) files nothing.
        Assert.Equal(drawn ? 0 : w.Draws.Count, w.Draws.Waiting);
        // Either way the next draw finds the whole course where it stands.
        w.Draws.CollectMeshes(-100f, 200f, into);
        // The same list is refilled by the next two calls, so the meshes are copied out first. The
        // total equals Draws.Count only if each drawable is returned by just one of the three
        // collects.
        var all = new List<Component>(into);
        w.Draws.CollectSprites(-100f, 200f, into);
        all.AddRange(into);
        w.Draws.CollectParticles(-100f, 200f, into);
        all.AddRange(into);
        Assert.Equal(w.Draws.Count, all.Count);
    }

    /// <summary>
    /// With 30000 rows the pattern gives 600 gate rows (i % 50 == 49), 3000 thorns (i % 10 == 3)
    /// and 26400 money. The two conditions never meet, since a number ending in 49 or 99 doesn't
    /// end in 3.
    /// </summary>
    [Fact]
    public void ALargeCourseBuildsEveryRowInOrderAndLeavesTheCollectorRunning()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        var rows = new List<StageDataTable.Data>();
        for (int i = 0; i < 30000; i++)
            rows.Add(Row(i % 50 == 49 ? StageObjectType.Gate : i % 10 == 3 ? StageObjectType.Thorns : StageObjectType.Money, i * 0.01f, (i % 7) / 6f));
        for (int i = 0; i < rows.Count; i++) rows[i].Id = i + 1;
        stage.Create(null, rows);

        // The latency mode belongs to the whole process, so a pause left on here would reach past
        // this stage and its world.
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
        Assert.Equal(rows.Count(r => r.ObjectType == (int)StageObjectType.Money), stage.CreateMoneyList.Count);
        Assert.Equal(rows.Count(r => r.ObjectType == (int)StageObjectType.Thorns), stage.CreateThornsList.Count);
        Assert.Equal(3 * rows.Count(r => r.ObjectType == (int)StageObjectType.Gate), stage.CreateGateList.Count);
        // Copies in row order, and so in creation order.
        var ids = stage.CreateMoneyList.Select(m => m.RowId).ToList();
        Assert.Equal(ids.OrderBy(i => i), ids);
        var created = new Dictionary<Component, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < w.Components.Count; i++) created[w.Components[i]] = i;
        // Each money is compared with the next by its index in the world's component list, which
        // shows that the copies joined the world in the order the rows were read.
        Assert.True(stage.CreateMoneyList.Zip(stage.CreateMoneyList.Skip(1)).All(p => created[p.First] < created[p.Second]));
        Assert.Equal(1, stage.BuildCount);

        // Built again from a few rows, the lists hold only those.
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f), Row(StageObjectType.Gate, 2f)));
        Assert.Single(stage.CreateMoneyList);
        Assert.Equal(3, stage.CreateGateList.Count);
        Assert.Empty(stage.CreateThornsList);
        Assert.Equal(2, stage.BuildCount);
    }

    /// <summary>
    /// Rows 0.01 apart in timing, with PosX cycling through sevenths of the way from 0 to 1 in
    /// steps of 1/6, then one goal 1 past the end. For 300 rows that is 6 gates, 30 thorns and 264
    /// money, with the goal at timing 4. Ids run from 1 to count + 1.
    /// </summary>
    private static List<StageDataTable.Data> MixedRows(int count)
    {
        var rows = new List<StageDataTable.Data>();
        for (int i = 0; i < count; i++)
            rows.Add(Row(i % 50 == 49 ? StageObjectType.Gate : i % 10 == 3 ? StageObjectType.Thorns : StageObjectType.Money, i * 0.01f, (i % 7) / 6f));
        rows.Add(Row(StageObjectType.Goal, count * 0.01f + 1f));
        for (int i = 0; i < rows.Count; i++) rows[i].Id = i + 1;
        return rows;
    }

    /// <summary>
    /// Flattens the four lists into one string, so a single comparison covers ids, positions and
    /// order together. The goal is not in it and must be compared separately.
    /// </summary>
    private static string Describe(Stage stage)
        => string.Join(";", stage.CreateMoneyList.Select(m => $"m{m.RowId}@{m.Node.Position}"))
            + "|" + string.Join(";", stage.CreateGateList.Select(g => $"g{g.RowId}/{g.PanelType}/{g.GateGroupId}@{g.Node.Position}"))
            + "|" + string.Join(";", stage.CreateThornsList.Select(t => $"t{t.RowId}@{t.Node.Position}"))
            + "|" + string.Join(";", stage.CreateTreeGroupList.Select(t => $"{t.Name}@{t.Position}"));

    /// <summary>Steps a world whose stage builds a share a frame until it is done; the frames it took.</summary>
    private static int BuildAFrameAtATime(World w, Stage stage)
    {
        // Starts at 1 because the first ContinueCreate runs before any step. If the third call
        // finishes the build, two steps were taken and 3 is returned.
        int frames = 1;
        while (!stage.ContinueCreate())
        {
            w.Step(GameTime.FIXED_DELTA);
            frames++;
            Assert.True(frames < 10_000, "the build never ended");
        }
        return frames;
    }

    /// <summary>
    /// The same rows are built in two separate worlds, so that neither build can affect the other's
    /// component order or count.
    /// </summary>
    [Fact]
    public void ACourseBuiltAShareAFrameEndsWithTheListsAndOrderOfOneBuiltAtOnce()
    {
        var rows = MixedRows(3000);
        var whole = NewWorld();
        var wholeStage = NewStage(whole);
        wholeStage.m_goal = GoalTemplates.Create(whole, wholeStage.Node);
        wholeStage.Create(null, rows);

        var w = NewWorld();
        var stage = NewStage(w);
        stage.m_goal = GoalTemplates.Create(w, stage.Node);
        // False means the course needs more than one share and is still being built; the caller
        // must then keep calling ContinueCreate until it returns true.
        Assert.False(stage.BeginCreate(null, rows, 2000));
        Assert.True(stage.IsCreating);
        Assert.True(BuildAFrameAtATime(w, stage) > 5);
        Assert.False(stage.IsCreating);

        Assert.Equal(Describe(wholeStage), Describe(stage));
        Assert.Equal(wholeStage.Goal!.Node.Position, stage.Goal!.Node.Position);
        Assert.Equal(1, stage.BuildCount);
        // Joined the world in creation order, all of them.
        var created = new Dictionary<Component, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < w.Components.Count; i++) created[w.Components[i]] = i;
        Assert.All(stage.CreateMoneyList, m => Assert.True(created.ContainsKey(m)));
        Assert.True(stage.CreateMoneyList.Zip(stage.CreateMoneyList.Skip(1)).All(p => created[p.First] < created[p.Second]));
        // Equal totals catch what the lists can't show, such as a component left behind or made
        // twice on the way through the shares.
        Assert.Equal(whole.Components.Count, w.Components.Count);
    }

    [Fact]
    public void NothingOfACourseBeingBuiltAShareAFrameIsInPlayUntilTheLastShare()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        Assert.False(stage.BeginCreate(null, MixedRows(2000), 2000));
        // Three shares are too few for this course, which each false from ContinueCreate confirms,
        // so the checks below look at a build that is truly half done.
        for (int f = 0; f < 3; f++)
        {
            w.Step(GameTime.FIXED_DELTA);
            Assert.False(stage.ContinueCreate());
        }
        // Made, but not found (nor started or ticking: the world's hold keeps them out).
        Assert.NotEmpty(stage.CreateMoneyList);
        var found = new List<Money>();
        // Inactive components are asked for too, so an empty result means that the money is kept
        // out of the search altogether and is not merely switched off.
        w.FindAll(found, includeInactive: true);
        Assert.Empty(found);
        Assert.All(stage.CreateMoneyList, m => Assert.True(m.IsCreated));

        BuildAFrameAtATime(w, stage);
        w.FindAll(found, includeInactive: true);
        Assert.Equal(stage.CreateMoneyList.Count, found.Count);
    }

    /// <summary>
    /// When everything fits in one share, BeginCreate finishes the course itself and returns true.
    /// No ContinueCreate is needed, and the money can be found without a step. The long.MaxValue
    /// case also shows that an unlimited share doesn't overflow the count.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(1_000_000)]
    public void ACourseOfNoMorePartsThanAFramesShareIsBuiltWholeAtOnce(long perFrame)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        Assert.True(stage.BeginCreate(null, MixedRows(300), perFrame));
        Assert.False(stage.IsCreating);
        Assert.Equal(1, stage.BuildCount);
        var found = new List<Money>();
        w.FindAll(found);
        Assert.Equal(stage.CreateMoneyList.Count, found.Count);
    }

    /// <summary>
    /// A kind is the component's type name joined with its node's name, so two parts of one type on
    /// differently named nodes count as two kinds.
    /// </summary>
    [Fact]
    public void ThePartSourcesHoldEveryKindOfHitPartTheBuiltCourseHas()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.m_goal = GoalTemplates.Create(w, stage.Node);
        stage.Create(null, MixedRows(300));
        static HashSet<string> KindsUnder(IEnumerable<Node> nodes)
        {
            var hits = new List<IHitObject>();
            foreach (var n in nodes) n.GetComponentsInChildren(hits);
            return hits.Select(h => h.GetType().Name + "@" + ((Component)h).Node.Name).ToHashSet();
        }
        var sources = new List<Node>();
        stage.GetPartSources(sources);
        var onCourse = KindsUnder(new[] { stage.Node });
        // An empty set is a subset of anything, so without this line the next check could pass
        // with no hit parts at all.
        Assert.NotEmpty(onCourse);
        // The superset comes first in Assert.Subset: the sources may hold kinds this course lacks,
        // but not the other way round.
        Assert.Subset(KindsUnder(sources), onCourse);
    }

    [Fact]
    public void AGivenUpBuildIsDestroyedByTheNextWhichBuildsFromItsOwnRows()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        Assert.False(stage.BeginCreate(null, MixedRows(3000), 2000));
        w.Step(GameTime.FIXED_DELTA);
        stage.ContinueCreate();
        // Copied because the stage reuses its lists, and the next build would empty this one
        // before the old money could be checked.
        var partial = stage.CreateMoneyList.ToList();
        stage.AbandonCreate();
        Assert.False(stage.IsCreating);
        // BuildCount rises only when a build is completed, so the abandoned one leaves it at 0 and
        // the Create below brings it to 1.
        Assert.Equal(0, stage.BuildCount);

        stage.Create(null, Rows(Row(StageObjectType.Money, 1f)));
        w.Step(GameTime.FIXED_DELTA);
        Assert.All(partial, m => Assert.True(m.IsRemoved));
        Assert.Single(stage.CreateMoneyList);
        var found = new List<Money>();
        w.FindAll(found, includeInactive: true);
        Assert.Single(found);
        Assert.Equal(1, stage.BuildCount);
    }

    /// <summary>
    /// PosX is clamped to 0..1 before it is spread over the lane less its insets. For 0.25 that is
    /// -4.5 + 0.25 * 9 = -2.25, while -3 and 7 end up at the two edges.
    /// </summary>
    [Theory]
    [InlineData(0f, -4.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 4.5f)]
    [InlineData(-3f, -4.5f)]
    [InlineData(7f, 4.5f)]
    [InlineData(0.25f, -2.25f)]
    public void MoneyAndThornsStandAtTheClampedLaneFractionInsideTheThornInset(float posX, float x)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f, posX), Row(StageObjectType.Thorns, 2f, posX)));

        Assert.Equal(x, stage.CreateMoneyList[0].Node.Position.X, 4);
        Assert.Equal(new Vector3(x, 0, 20), stage.CreateMoneyList[0].Node.Position);
        Assert.Equal(x, stage.CreateThornsList[0].Node.Position.X, 4);
        Assert.Equal(40f, stage.CreateThornsList[0].Node.Position.Z, 4);
    }

    /// <summary>
    /// The two insets differ here so that the result tells them apart: the left edge is -5 + 1 = -4
    /// with the thorn inset, and would be -3 with the money inset.
    /// </summary>
    [Fact]
    public void TheLaneFractionUsesTheThornInsetNotTheMoneyInset()
    {
        var w = NewWorld();
        var param = ParamFrom<StageParam>("{\"m_moneyOffsetWidth\":2,\"m_thornsOffsetWidth\":1}");
        var stage = NewStage(w, param);
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f, 0f)));
        Assert.Equal(-4f, stage.CreateMoneyList[0].Node.Position.X, 4);
    }

    /// <summary>
    /// A pair stands at each multiple of 30 strictly below the last z less 30. With the last row at
    /// 30 the limit is 0, so even the pair at 0 is left out; at 31 the limit is 1 and that pair
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(5f, new float[] { 0, 30, 60 })]   // goal last at z = 100
    [InlineData(1.5f, new float[0])]              // last z 30: none
    [InlineData(1.55f, new float[] { 0 })]        // last z 31: one pair at 0
    public void TreesLineBothSidesEvery30UnitsUpToTheLastRowMinus30(float lastTiming, float[] zs)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Money, 0.5f), Row(StageObjectType.Goal, lastTiming)));

        var trees = stage.CreateTreeGroupList;
        Assert.Equal(zs.Length * 2, trees.Count);
        for (int i = 0; i < zs.Length; i++)
        {
            // Each pair is listed left first, then right, 1 unit outside the lane's edges at -5
            // and 5.
            Assert.Equal(new Vector3(-6, 0, zs[i]), trees[2 * i].Position);
            Assert.Equal(new Vector3(6, 0, zs[i]), trees[2 * i + 1].Position);
            Assert.Equal("TreesL", trees[2 * i].Name);
        }
    }

    /// <summary>
    /// The goal at z = 20 would give a limit of -10 and no trees, so the six trees can only come
    /// from the last row, whose type places nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void ALastRowThatPlacesNothingStillSetsTheSceneryLimit(int objectType)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Goal, 1f), new StageDataTable.Data { ObjectType = objectType, Timing = 4.6f }));
        Assert.Equal(6, stage.CreateTreeGroupList.Count); // last z 92: pairs at 0, 30 and 60
    }

    /// <summary>
    /// Taking the last row in the list instead of the farthest would give 10 - 30 = -20 and no
    /// trees at all.
    /// </summary>
    [Fact]
    public void ARowOutOfTimingOrderAtTheEndKeepsTheSceneryToTheFarthestRow()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        // Goal at z = 100, then a money row appended later at z = 10.
        var rows = Rows(Row(StageObjectType.Money, 0.5f), Row(StageObjectType.Goal, 5f), Row(StageObjectType.Money, 0.5f, 0.2f));
        stage.Create(null, rows);
        Assert.Equal(6, stage.CreateTreeGroupList.Count); // pairs at 0, 30 and 60, as with the rows in order
        Assert.Equal(70f, Stage.SceneryLimit(rows, 20f));
        // File order still numbers the money as it stands.
        Assert.Equal(0.2f * 9f - 4.5f, stage.CreateMoneyList[1].Node.Position.X, 4);
    }

    /// <summary>
    /// No rows give 0 - 30 = -30. A farthest row behind the start is not raised to 0: timing -2
    /// gives -40 - 30 = -70.
    /// </summary>
    [Theory]
    [InlineData(new float[0], -30f)]
    [InlineData(new float[] { 1f }, -10f)]
    [InlineData(new float[] { 5f, 0.5f, 2f }, 70f)]
    [InlineData(new float[] { -2f }, -70f)]
    public void TheSceneryLimitIsTheFarthestRowLessThirty(float[] timings, float limit)
    {
        var rows = new List<StageDataTable.Data>();
        foreach (var t in timings) rows.Add(new StageDataTable.Data { ObjectType = (int)StageObjectType.Money, Timing = t });
        // A NaN timing must be left out of the maximum. It is added last in every case that has
        // rows, where a careless comparison could let it replace the result.
        rows.Add(new StageDataTable.Data { ObjectType = (int)StageObjectType.Money, Timing = float.NaN });
        // Clears the NaN row as well, so that the first case tests a truly empty list.
        if (timings.Length == 0) rows.Clear();
        Assert.Equal(limit, Stage.SceneryLimit(rows, 20f), 4);
    }

    /// <summary>
    /// The second goal row is at z = 100, which sets the course road to 100 and the ground to 120.
    /// The first would have given 40. The start road keeps its length of 20.
    /// </summary>
    [Fact]
    public void TheGoalRowSizesTheGroundAndTheCourseRoadAndTheLaterGoalRowWins()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Goal, 2f), Row(StageObjectType.Goal, 5f)));

        Assert.Equal(new Vector3(20, 1, 120), stage.m_ground!.LocalScale);
        Assert.Equal(new Vector3(1, 1, 100), stage.m_course!.Node.Find("Floor")!.LocalScale);
        Assert.Equal(new Vector3(1, 1, 20), stage.m_start!.Node.Find("Floor")!.LocalScale);
    }

    /// <summary>
    /// The rows are empty on purpose: the width is written and the start road scaled even when
    /// nothing is placed. The road's x scale is the width over 10, so 8 gives 0.8.
    /// </summary>
    [Fact]
    public void TheLaneWidthIsWrittenIntoTheSharedParametersAtEveryBuild()
    {
        var w = NewWorld();
        var param = new StageParam();
        var stage = NewStage(w, param);
        stage.m_stageWidth = 8f;
        stage.Create(null, Rows());

        Assert.Equal(8f, param.StageWidth.Width);
        Assert.Equal(-4f, param.StageWidth.Left);
        Assert.Equal(4f, param.StageWidth.Right);
        Assert.Equal(-4f, stage.StageWidthLeft);
        Assert.Equal(new Vector3(0.8f, 1, 20), stage.m_start!.Node.Find("Floor")!.LocalScale);
    }

    /// <summary>
    /// Without a goal row there is no length to size the ground by, so the scale set beforehand
    /// must survive the build.
    /// </summary>
    [Fact]
    public void AStageWithoutRowsPlacesNothingAndKeepsTheGround()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.m_ground!.LocalScale = new Vector3(3, 1, 3);
        stage.Create(null, Rows());
        Assert.Empty(stage.CreateGateList);
        Assert.Empty(stage.CreateMoneyList);
        Assert.Empty(stage.CreateTreeGroupList);
        Assert.Equal(new Vector3(3, 1, 3), stage.m_ground.LocalScale);
        // No build ever placed the goal, so this run could never end: said in one line.
        Assert.Equal(1, w.Log.ErrorCount);
        Assert.Contains("has no StageDataTable rows", w.Log.LastError);
        Assert.Contains("the run cannot end", w.Log.LastError);
    }

    /// <summary>A stage that has its goal (the kit's stage has none).</summary>
    private static Stage NewStageWithGoal(World w, PlayerParam? playerParam = null)
    {
        var stage = NewStage(w, playerParam: playerParam);
        stage.m_goal = GoalTemplates.Create(w, stage.Node);
        return stage;
    }

    /// <summary>
    /// The goal placed by the first build still stands at z = 100, so the run can end and the empty
    /// second build is worth a warning, not an error.
    /// </summary>
    [Fact]
    public void AStageWithoutRowsAfterOneWithAGoalKeepsThatGoalAndOnlyWarns()
    {
        var w = NewWorld();
        var stage = NewStageWithGoal(w);
        stage.Create(null, Rows(Row(StageObjectType.Goal, 5f)));
        var goalAt = stage.Goal!.Node.LocalPosition;
        stage.Create(null, Rows());
        Assert.Equal(goalAt, stage.Goal.Node.LocalPosition);
        Assert.Equal(0, w.Log.ErrorCount);
        Assert.Equal(1, w.Log.WarningCount);
    }

    /// <summary>
    /// Each case holds a label for the failure message, the player parameters as JSON, the rows,
    /// and the words the error must contain. The stage has a goal object in all of them, so the
    /// reason lies in the rows or the speed.
    /// </summary>
    public static IEnumerable<object[]> UnreachableGoals() => new[]
    {
        new object[] { "no goal row", "{\"m_frontMoveSpeed\":20}", new[] { Row(StageObjectType.Money, 1f), Row(StageObjectType.Gate, 2f) }, "has no goal" },
        new object[] { "the goal row has no place", "{\"m_frontMoveSpeed\":20}", new[] { Row(StageObjectType.Money, 1f), Row(StageObjectType.Goal, float.NaN) }, "has no goal" },
        new object[] { "a forward speed of 0", "{\"m_frontMoveSpeed\":0}", new[] { Row(StageObjectType.Money, 1f), Row(StageObjectType.Goal, 5f) }, "m_frontMoveSpeed is 0" },
    };

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void ABuildWhoseRunCannotReachAGoalSaysWhyInOneErrorLine(string what, string playerParam, StageDataTable.Data[] rows, string reason)
    {
        var w = NewWorld();
        var stage = NewStageWithGoal(w, ParamFrom<PlayerParam>(playerParam));
        var errors = new List<string>();
        // Subscribed before the build so that no line is missed. The NaN goal row also logs the
        // general error about rows without a place, which is filtered out to leave only the line
        // about the run.
        w.Log.Lines.Subscribe((level, line) => { if (level == LogLevel.Error && !line.Contains("have no place")) errors.Add(line); });
        stage.Create(null, Rows(rows));
        var line = Assert.Single(errors);
        Assert.True(line.Contains(reason) && line.Contains("the run cannot end"), what + ": " + line);
        Assert.NotEmpty(stage.CreateMoneyList); // the course is still built as the rows say
    }

    /// <summary>
    /// The count is 2, not 3, because the gate is built despite its NaN. The goal row and goal
    /// object keep the unreachable goal error away, so the row error is the only one.
    /// </summary>
    [Fact]
    public void MoneyAndThornsRowsWithAPlaceAcrossOfNanOrInfinityAreSkippedWithTheRowError()
    {
        var w = NewWorld();
        var stage = NewStageWithGoal(w);
        var nan = Row(StageObjectType.Money, 1f); nan.PosX = float.NaN;
        var inf = Row(StageObjectType.Thorns, 1.5f); inf.PosX = float.PositiveInfinity;
        var gate = Row(StageObjectType.Gate, 2f); gate.PosX = float.NaN; // a gate never reads PosX
        stage.Create(null, Rows(nan, inf, Row(StageObjectType.Money, 2.5f), gate, Row(StageObjectType.Goal, 5f)));
        var money = Assert.Single(stage.CreateMoneyList);
        Assert.True(float.IsFinite(money.Node.Position.X));
        Assert.Empty(stage.CreateThornsList);
        Assert.Equal(3, stage.CreateGateList.Count);
        Assert.Equal(1, w.Log.ErrorCount);
        Assert.Contains("2 StageDataTable row(s) have no place", w.Log.LastError);
        Assert.Contains("PosX NaN", w.Log.LastError);
    }

    /// <summary>
    /// A goal at z = 1000 sets the limit to 970, so 33 trees are missing on the left, from 0 to
    /// 960. They make one error per build, and the second build brings the total to 2.
    /// </summary>
    [Fact]
    public void AMissingTreeTemplateIsReportedOnceABuildNotOnceATree()
    {
        var w = NewWorld();
        var stage = NewStageWithGoal(w);
        stage.m_treeGroupL = null;
        stage.Create(null, Rows(Row(StageObjectType.Goal, 50f)));
        Assert.Equal(1, w.Log.ErrorCount);
        Assert.Contains("m_treeGroupL", w.Log.LastError);
        Assert.NotEmpty(stage.CreateTreeGroupList); // the right side is still lined
        stage.Create(null, Rows(Row(StageObjectType.Goal, 50f)));
        Assert.Equal(2, w.Log.ErrorCount);
    }

    [Fact]
    public void ARebuildDestroysEveryCopyOfThePreviousBuildAndReusesTheLists()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        var rows = Rows(Row(StageObjectType.Gate, 1f), Row(StageObjectType.Money, 2f), Row(StageObjectType.Thorns, 3f), Row(StageObjectType.Goal, 4f));
        var data = new StageParamTable.Data { StageId = 3 };
        stage.Create(data, rows);
        w.Steps(1);
        // Arrays are taken because the rebuild refills the same list objects; reading the lists
        // later would show only the new copies.
        var oldGates = stage.CreateGateList.ToArray();
        var oldMoney = stage.CreateMoneyList[0];
        var oldThorns = stage.CreateThornsList[0];
        var oldTrees = stage.CreateTreeGroupList.ToArray();
        var listBefore = stage.CreateGateList;

        stage.Create(data, rows);
        w.Steps(1);

        Assert.All(oldGates, g => Assert.False(g.IsAlive()));
        Assert.False(oldMoney.IsAlive());
        Assert.False(oldThorns.IsAlive());
        Assert.All(oldTrees, t => Assert.False(t.IsAlive()));
        Assert.Same(listBefore, stage.CreateGateList);
        Assert.Equal(3, stage.CreateGateList.Count);
        Assert.All(stage.CreateGateList, g => Assert.True(g.IsAlive()));
        // Group ids start again at 0 with each build; they don't run on from the previous one.
        Assert.Equal(0, stage.CreateGateList[0].GateGroupId);
        Assert.Same(data, stage.StageParamData);
        // Counting the children gives 11 and catches any old copy still attached to the stage. The
        // last row at z = 80 sets the tree limit to 50, hence the pairs at 0 and 30.
        Assert.Equal(2 + 3 + 1 + 1 + 4, stage.Node.ChildCount); // two roads, a gate group, money, thorns, two tree pairs
    }

    [Fact]
    public void AGaugeChangeIsSharedByEveryGateOfTheSamePartOverTheWholeCourse()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Gate, 1f), Row(StageObjectType.Gate, 2f), Row(StageObjectType.Gate, 3f)));
        var gates = stage.CreateGateList;

        // Index 4 is part 4 % 3 = 1 of group 4 / 3 = 1. The gauge must reach indexes 1, 4 and 7
        // and leave the other parts at 0.
        gates[4].SetSharePanelGauge(2.5f); // the Skirt gate of group 1

        for (int i = 0; i < gates.Count; i++)
            Assert.Equal(gates[i].PanelType == CostumeParts.Skirt ? 2.5f : 0f, gates[i].PanelGauge);
    }

    [Fact]
    public void PassingOneGateStartsTheDisappearingOfItsGroupOnly()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Gate, 1f), Row(StageObjectType.Gate, 2f)));
        var gates = stage.CreateGateList;

        // The call is made on the middle part of group 0, so indexes 0 to 2 must change and the
        // second row's three gates must not.
        gates[1].StartPassedGateGroupDirection();

        for (int i = 0; i < gates.Count; i++) Assert.Equal(i < 3, gates[i].IsPassedGate);
    }

    /// <summary>
    /// The lone gate was never built by this stage, and the stage's list is still empty, so both
    /// callbacks must cope with finding no matching gate.
    /// </summary>
    [Fact]
    public void BeforeAnyBuildTheGateCallbacksDoNothing()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        var lone = w.CreateNode("Lone").AddComponent<Gate>();
        stage.OnSharePanelGauge(lone);
        stage.OnPassedGateGroup(lone);
        Assert.Empty(stage.CreateGateList);
    }

    [Fact]
    public void MoneyBuiltOnTheCourseLiesAsAGlitteringTriggerOnTheMoneyLayer()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f)));
        var money = stage.CreateMoneyList[0];
        Assert.Equal(w.Layers.NameToLayer("Money"), money.Node.Layer);
        Assert.True(money.m_myCollider!.IsTrigger);
        Assert.True(money.m_normalEffect!.IsPlaying);
        // Laying money on the course must not record a drop angle for the world; the value stays
        // at its invalid mark.
        Assert.Equal(Money.INVALID_DROP_DEG, Money.PrevDropDeg(w));
    }

    [Fact]
    public void TheBuildIsTracedWithItsCounts()
    {
        var w = NewWorld();
        // Capture has to start before the build, and the single captured line also shows that the
        // build writes no second event.
        w.Trace.Capture();
        var stage = NewStage(w);
        stage.Create(new StageParamTable.Data { StageId = 2 },
            Rows(Row(StageObjectType.Money, 1f), Row(StageObjectType.Gate, 2f), Row(StageObjectType.Thorns, 2.5f), Row(StageObjectType.Goal, 5f)));
        var line = Assert.Single(w.Trace.Captured!);
        // The counts are of objects, not rows: one gate row gives 3 gates, and the goal at z = 100
        // gives three tree pairs, so 6 trees.
        Assert.Contains("\"event\":\"stage_built\",\"stage\":2,\"gates\":3,\"money\":1,\"thorns\":1,\"trees\":6", line);
    }

    [Fact]
    public void MissingTemplatesAreReportedAndTheRestIsBuilt()
    {
        var w = NewWorld();
        // The stage has a goal so that no later error about an unreachable one takes the place of
        // the template error in LastError.
        var stage = NewStageWithGoal(w);
        stage.m_baseThorns = null;
        stage.Create(null, Rows(Row(StageObjectType.Thorns, 1f), Row(StageObjectType.Money, 2f), Row(StageObjectType.Goal, 5f)));
        Assert.Single(stage.CreateMoneyList);
        Assert.Contains("m_baseThorns", w.Log.LastError);
    }
}
