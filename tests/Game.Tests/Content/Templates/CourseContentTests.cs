/*
 * Checks the shipped stage, money, evolution and costume data, and that the templates and builders
 * turn it into a working course. Each test makes a fresh world, loads through CourseParams or
 * ShippedRows, and inspects either the table rows or the objects that Create builds from them. In
 * the rows, ObjectType 1 is the goal, 2 is money, 3 is a group of three gates and 4 is thorns.
 */
using System.Numerics;
using Strut.Content.Characters;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Content.Templates;

public class CourseContentTests
{
    private static World ContentWorld()
    {
        var w = NewWorld();
        return w;
    }

    /// <summary>
    /// Gives the rows of all stages in table order, which the money count below relies on. A failed
    /// load stops the test with the loader's own error text.
    /// </summary>
    private static List<StageDataTable.Data> ShippedRows(World w)
    {
        var (text, error) = w.Resources.LoadTextNow("DataTable/StageDataTable");
        Assert.True(text != null, error);
        return new List<StageDataTable.Data>(Json.FromJson<StageDataTable.Table>(text!).Elements);
    }

    [Fact]
    public void TheShippedParametersLoadWithTheDesignersValues()
    {
        var w = ContentWorld();
        var money = CourseParams.LoadMoney(w);
        var evolution = CourseParams.LoadEvolution(w);
        CourseParams.LoadStage(w);
        CourseParams.LoadPlayer(w);
        // The stage and player results are dropped above, so an empty error log is the only check
        // made on those two loads.
        Assert.Equal(0, w.Log.ErrorCount);

        Assert.Equal(0.5f, money.GaugeValue);
        Assert.NotNull(money.GetAnimationCurve);
        Assert.Equal(0f, money.DropBoundCurve!.Evaluate(1f), 4);

        // Third grade shirts and skirt clear the stage even with First as the last grade. The
        // theory below holds the other side: a last grade of Third does not clear it while shirts
        // or skirt is lower.
        Assert.True(evolution.IsStageClearStep(EvoType.Third, EvoType.Third, EvoType.First));
        var step = new EvolutionParam.StepData();
        Assert.True(evolution.TryGetStepData(ref step, EvoType.Third, EvoType.Third, EvoType.Second));
        Assert.Equal((MotionType.Normal, EffectType.Sparkle), (step.m_motionType, step.m_effectType));
    }

    /// <summary>
    /// Three grades of shirts by three of skirt make nine pairs. These are eight of them; Third
    /// with Third is the clear step checked above.
    /// </summary>
    [Theory]
    [InlineData(EvoType.First, EvoType.First, MotionType.FeelBlue, EffectType.Dirty)]
    [InlineData(EvoType.First, EvoType.Second, MotionType.FeelBlue, EffectType.Dirty)]
    [InlineData(EvoType.Second, EvoType.First, MotionType.FeelBlue, EffectType.Dirty)]
    [InlineData(EvoType.Second, EvoType.Second, MotionType.Normal, EffectType.None)]
    [InlineData(EvoType.First, EvoType.Third, MotionType.FeelBlue, EffectType.None)]
    [InlineData(EvoType.Third, EvoType.First, MotionType.FeelBlue, EffectType.None)]
    [InlineData(EvoType.Second, EvoType.Third, MotionType.Normal, EffectType.None)]
    [InlineData(EvoType.Third, EvoType.Second, MotionType.Normal, EffectType.None)]
    public void EveryOtherCombinationHasItsStepInTheShippedTable(EvoType shirts, EvoType skirt, MotionType motion, EffectType effect)
    {
        var evolution = CourseParams.LoadEvolution(ContentWorld());
        var step = new EvolutionParam.StepData();
        Assert.True(evolution.TryGetStepData(ref step, shirts, skirt, EvoType.Third));
        Assert.Equal((motion, effect), (step.m_motionType, step.m_effectType));
        Assert.False(evolution.IsStageClearStep(shirts, skirt, EvoType.Third));
    }

    [Fact]
    public void FiveShippedStagesRiseInDifficultyWithinTheDesignedRanges()
    {
        var w = ContentWorld();
        var rows = ShippedRows(w);
        var (ptext, _) = w.Resources.LoadTextNow("DataTable/StageParamTable");
        var stages = Json.FromJson<StageParamTable.Table>(ptext!).Elements;
        Assert.Equal(5, stages.Length);

        // Starting at -1 lets the first stage have no thorns at all, while each later stage must
        // have strictly more than the one before.
        int previousThorns = -1;
        for (int stage = 1; stage <= 5; stage++)
        {
            // Stage ids count from 1 and array places from 0, so the table must also be in stage
            // order.
            Assert.Equal(stage, stages[stage - 1].StageId);
            var mine = rows.FindAll(r => r.StageId == stage);
            int money = mine.Count(r => r.ObjectType == 2), gates = mine.Count(r => r.ObjectType == 3), thorns = mine.Count(r => r.ObjectType == 4);
            var goal = Assert.Single(mine, r => r.ObjectType == 1);
            Assert.InRange(money, 30, 60);
            Assert.InRange(gates, 2, 4);
            Assert.InRange(goal.Timing, 15f, 30f);
            Assert.True(mine.TrueForAll(r => r.Timing <= goal.Timing), $"stage {stage}: a row lies past the goal");
            Assert.True(thorns > previousThorns, $"stage {stage}: no more thorns than the stage before");
            previousThorns = thorns;
        }
        // Ids must be unique over the whole table, not just within one stage.
        var ids = rows.ConvertAll(r => r.Id);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryShippedStageCarriesEnoughMoneyIntoItsGatesForTheClearStepWithRoomToSpare(int stage)
    {
        // Spend the money gathered since the last gate on the part that still needs more of shirts and skirt.
        var rows = ShippedRows(ContentWorld()).FindAll(r => r.StageId == stage);
        // Each money adds 0.5, the GaugeValue checked above. With 20 gathered before the first
        // gate and 16 before the second, shirts get 10, then skirt, being lower, gets 8, and both
        // pass the 7 asked for. A tie goes to shirts, and money after the last gate counts for
        // nothing.
        float shirts = 0, skirt = 0;
        int gathered = 0;
        foreach (var r in rows)
        {
            if (r.ObjectType == 2) gathered++;
            // Thorns and goal rows are passed over, so the total takes no account of what hitting
            // thorns does.
            if (r.ObjectType != 3) continue;
            if (shirts <= skirt) shirts += gathered * 0.5f; else skirt += gathered * 0.5f;
            gathered = 0;
        }
        Assert.True(shirts >= 7 && skirt >= 7, $"stage {stage}: shirts {shirts}, skirt {skirt}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheGatesOfEveryGroupSpanTheGirlsReachAndEachMoneyLineLeadsIntoExactlyOneOfThem(int stage)
    {
        var w = ContentWorld();
        var stageParam = CourseParams.LoadStage(w);
        var built = NewStage(w, stageParam, CourseParams.LoadPlayer(w));
        built.Create(null, ShippedRows(w).FindAll(r => r.StageId == stage));
        float halfGirl = GirlBuilder.Build(w, null, Vector3.Zero).GetComponent<Volume>()!.Size.X * 0.5f;
        // The ends of the stage moved inwards by the lane inset. A stage from -3 to 3 with an
        // inset of 0.5 would give a reach of -2.5 to 2.5.
        float reachLeft = built.StageWidthLeft + global::Player.LANE_INSET, reachRight = built.StageWidthRight - global::Player.LANE_INSET;

        var gates = built.CreateGateList;
        Assert.NotEmpty(gates);
        // The gate list is flat: places 0 to 2 are the first group, 3 to 5 the second, and so on.
        // The order within a group is checked just below.
        for (int first = 0; first < gates.Count; first += 3)
        {
            // Side by side from left to right with no gap: Shirts at the girl's left edge, Heels at her right.
            var group = new[] { gates[first], gates[first + 1], gates[first + 2] };
            Assert.Equal(new[] { CostumeParts.Shirts, CostumeParts.Skirt, CostumeParts.Heels }, group.Select(g => g.PanelType));
            Assert.True(Left(group[0]) <= reachLeft, $"stage {stage}: the Shirts gate starts at {Left(group[0])}, the girl reaches {reachLeft}");
            Assert.True(Right(group[2]) >= reachRight, $"stage {stage}: the Heels gate ends at {Right(group[2])}, the girl reaches {reachRight}");
            // Neighbours may overlap, and the small tolerance keeps float rounding at a shared
            // edge from counting as a gap.
            for (int i = 1; i < 3; i++) Assert.True(Left(group[i]) <= Right(group[i - 1]) + 1e-4f, $"stage {stage}: a gap between gates");

            // The money just before the group lies where the girl, collecting it, touches one gate only.
            float z = group[0].Node.Position.Z;
            // Picks the money with the greatest Z that is still short of the group, whatever the
            // order of the list.
            Money? last = null;
            foreach (var m in built.CreateMoneyList)
                if (m.Node.Position.Z < z && (last == null || m.Node.Position.Z > last.Node.Position.Z)) last = m;
            Assert.NotNull(last);
            float x = last!.Node.Position.X;
            // Counts overlaps of the girl's width with each gate; edges that only meet do not
            // count. With a half width of 0.25 at x 1 she covers 0.75 to 1.25, so a gate from 0.5
            // to 2 is touched and one from -1 to 0.5 is not.
            int touched = group.Count(g => x + halfGirl > Left(g) && x - halfGirl < Right(g));
            Assert.True(touched == 1, $"stage {stage}: the money line ending at x {x} leads into {touched} gates");
        }

        static float Left(Gate g) => g.Node.Position.X - g.Width * 0.5f;
        static float Right(Gate g) => g.Node.Position.X + g.Width * 0.5f;
    }

    [Fact]
    public void AShippedStageBuildsFromTheShippedTemplates()
    {
        var w = ContentWorld();
        var stageParam = CourseParams.LoadStage(w);
        var stage = NewStage(w, stageParam, CourseParams.LoadPlayer(w));
        // The templates go in before Create, which builds the course from them. The goal is left
        // unset on purpose, and the one expected error below comes from that.
        stage.m_baseMoney = MoneyTemplates.Build(w, CourseParams.LoadMoney(w), stageParam);
        stage.m_baseThorns = ThornsTemplates.Build(w);
        stage.m_treeGroupL = TreesTemplates.BuildLeft(w);
        stage.m_treeGroupR = TreesTemplates.BuildRight(w);
        var rows = ShippedRows(w).FindAll(r => r.StageId == 5);
        var errors = new List<string>();
        // Subscribed after loading and just before Create, so the list holds only errors from
        // building the stage and the two steps that follow.
        w.Log.Lines.Subscribe((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        stage.Create(null, rows);
        w.Steps(2);

        Assert.Equal(54, stage.CreateMoneyList.Count);
        Assert.All(stage.CreateMoneyList, m => Assert.True(m.m_normalEffect!.IsPlaying));
        Assert.All(stage.CreateThornsList, t => Assert.NotNull(t.m_myRigidbody));
        Assert.True(MoneyTemplates.VOLUME_DEPTH < 0.75f);
        Assert.Equal(new[] { "Stage: m_goal is not set" }, errors); // this small scene has no goal
        // Four gate groups of three.
        Assert.Equal(12, stage.CreateGateList.Count);
    }

    [Fact]
    public void TheCostumeWiresOneNodePerGradeAndBothShoesFollowTheHeelsGrade()
    {
        var w = ContentWorld();
        var player = NewGirl(w);
        // The costume is attached and the evolution table set before Initialize, and only then is
        // the costume reset, so the checks start from a known outfit.
        GirlCostume.Attach(w, GirlModel(w, player.Node), player);
        player.m_evolutionParam = CourseParams.LoadEvolution(w);
        player.Initialize(new GameInput(), null!);
        ResetCostume(player);

        Assert.Equal(3, player.m_shirtsNodes.Length);
        Assert.All(player.m_skirtNodes, n => Assert.NotNull(n));
        // The right shoe is looked up by its node name under the right leg, and must switch
        // together with the node held in m_heelsNodes.
        var rightBare = player.Node.FindDeep("LegR")!.Find("Heels_BareFeet")!;
        Assert.True(player.m_heelsNodes[0]!.ActiveSelf && rightBare.ActiveSelf);

        player.SetEvoLevelAndChangeCostume(CostumeParts.Heels, 3);
        // Raising the heels to level 3 is enough to swap bare feet for flats, on the right foot
        // too.
        Assert.False(rightBare.ActiveSelf);
        Assert.True(player.Node.FindDeep("LegR")!.Find("Heels_Flats")!.ActiveSelf);
        // Must be the very same material object as the hair renderer's, not an equal one.
        Assert.Same(player.Node.FindDeep("Hair")!.GetComponent<MeshRenderer>()!.SharedMaterial, player.m_hairMaterial);
        // Only the heels were raised, and the shipped table gives the Dirty effect to First grade
        // shirts and skirt.
        Assert.True(player.m_dirtyParticle!.IsPlaying);
    }
}
