using System.Numerics;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Course;

public class StageBuilderTests
{
    [Fact]
    public void A_gate_row_makes_a_group_of_three_parts_across_the_lane_at_speed_times_timing()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Gate, 2f, posX: 0.9f), Row(StageObjectType.Gate, 3f)));

        var gates = stage.CreateGateList;
        Assert.Equal(6, gates.Count);
        float[] xs = { -2.1f, 0f, 2.1f };
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal((CostumeParts)(i % 3), gates[i].PanelType);
            Assert.Equal(i / 3, gates[i].GateGroupId);
            Assert.Equal(xs[i % 3], gates[i].Node.Position.X, 5);
            Assert.Equal(i < 3 ? 40f : 60f, gates[i].Node.Position.Z, 4);
            Assert.Same(stage.Node, gates[i].Node.Parent);
        }
    }

    [Theory]
    [InlineData(0f, -4.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 4.5f)]
    [InlineData(-3f, -4.5f)]
    [InlineData(7f, 4.5f)]
    [InlineData(0.25f, -2.25f)]
    public void Money_and_thorns_stand_at_the_clamped_lane_fraction_inside_the_thorn_inset(float posX, float x)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f, posX), Row(StageObjectType.Thorns, 2f, posX)));

        Assert.Equal(x, stage.CreateMoneyList[0].Node.Position.X, 4);
        Assert.Equal(new Vector3(x, 0, 20), stage.CreateMoneyList[0].Node.Position);
        Assert.Equal(x, stage.CreateThornsList[0].Node.Position.X, 4);
        Assert.Equal(40f, stage.CreateThornsList[0].Node.Position.Z, 4);
    }

    [Fact]
    public void The_lane_fraction_uses_the_thorn_inset_not_the_money_inset()
    {
        var w = NewWorld();
        var param = ParamFrom<StageParam>("{\"m_moneyOffsetWidth\":2,\"m_thornsOffsetWidth\":1}");
        var stage = NewStage(w, param);
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f, 0f)));
        Assert.Equal(-4f, stage.CreateMoneyList[0].Node.Position.X, 4);
    }

    [Theory]
    [InlineData(5f, new float[] { 0, 30, 60 })]   // goal last at z = 100
    [InlineData(1.5f, new float[0])]              // last z 30: none
    [InlineData(1.55f, new float[] { 0 })]        // last z 31: one pair at 0
    public void Trees_line_both_sides_every_30_units_up_to_the_last_row_minus_30(float lastTiming, float[] zs)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Money, 0.5f), Row(StageObjectType.Goal, lastTiming)));

        var trees = stage.CreateTreeGroupList;
        Assert.Equal(zs.Length * 2, trees.Count);
        for (int i = 0; i < zs.Length; i++)
        {
            Assert.Equal(new Vector3(-6, 0, zs[i]), trees[2 * i].Position);
            Assert.Equal(new Vector3(6, 0, zs[i]), trees[2 * i + 1].Position);
            Assert.Equal("TreesL", trees[2 * i].Name);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_last_row_that_places_nothing_still_sets_the_scenery_limit(int objectType)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Goal, 1f), new StageDataTable.Data { ObjectType = objectType, Timing = 4.6f }));
        Assert.Equal(6, stage.CreateTreeGroupList.Count); // last z 92: pairs at 0, 30 and 60
    }

    [Fact]
    public void The_goal_row_sizes_the_ground_and_the_course_road_and_the_later_goal_row_wins()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Goal, 2f), Row(StageObjectType.Goal, 5f)));

        Assert.Equal(new Vector3(20, 1, 120), stage.m_ground!.LocalScale);
        Assert.Equal(new Vector3(1, 1, 100), stage.m_course!.Node.Find("Floor")!.LocalScale);
        Assert.Equal(new Vector3(1, 1, 20), stage.m_start!.Node.Find("Floor")!.LocalScale);
    }

    [Fact]
    public void The_lane_width_is_written_into_the_shared_parameters_at_every_build()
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

    [Fact]
    public void A_stage_without_rows_places_nothing_and_keeps_the_ground()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.m_ground!.LocalScale = new Vector3(3, 1, 3);
        stage.Create(null, Rows());
        Assert.Empty(stage.CreateGateList);
        Assert.Empty(stage.CreateMoneyList);
        Assert.Empty(stage.CreateTreeGroupList);
        Assert.Equal(new Vector3(3, 1, 3), stage.m_ground.LocalScale);
        Assert.Equal(0, w.Log.ErrorCount);
    }

    [Fact]
    public void A_rebuild_destroys_every_copy_of_the_previous_build_and_reuses_the_lists()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        var rows = Rows(Row(StageObjectType.Gate, 1f), Row(StageObjectType.Money, 2f), Row(StageObjectType.Thorns, 3f), Row(StageObjectType.Goal, 4f));
        var data = new StageParamTable.Data { StageId = 3 };
        stage.Create(data, rows);
        w.Steps(1);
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
        Assert.Equal(0, stage.CreateGateList[0].GateGroupId);
        Assert.Same(data, stage.StageParamData);
        Assert.Equal(2 + 3 + 1 + 1 + 4, stage.Node.ChildCount); // two roads, a gate group, money, thorns, two tree pairs
    }

    [Fact]
    public void A_gauge_change_is_shared_by_every_gate_of_the_same_part_over_the_whole_course()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Gate, 1f), Row(StageObjectType.Gate, 2f), Row(StageObjectType.Gate, 3f)));
        var gates = stage.CreateGateList;

        gates[4].SetSharePanelGauge(2.5f); // the Skirt gate of group 1

        for (int i = 0; i < gates.Count; i++)
            Assert.Equal(gates[i].PanelType == CostumeParts.Skirt ? 2.5f : 0f, gates[i].PanelGauge);
    }

    [Fact]
    public void Passing_one_gate_starts_the_disappearing_of_its_group_only()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Gate, 1f), Row(StageObjectType.Gate, 2f)));
        var gates = stage.CreateGateList;

        gates[1].StartPassedGateGroupDirection();

        for (int i = 0; i < gates.Count; i++) Assert.Equal(i < 3, gates[i].IsPassedGate);
    }

    [Fact]
    public void Before_any_build_the_gate_callbacks_do_nothing()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        var lone = w.CreateNode("Lone").AddComponent<Gate>();
        stage.OnSharePanelGauge(lone);
        stage.OnPassedGateGroup(lone);
        Assert.Empty(stage.CreateGateList);
    }

    [Fact]
    public void Money_built_on_the_course_lies_as_a_glittering_trigger_on_the_money_layer()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.Create(null, Rows(Row(StageObjectType.Money, 1f)));
        var money = stage.CreateMoneyList[0];
        Assert.Equal(w.Layers.NameToLayer("Money"), money.Node.Layer);
        Assert.True(money.m_myCollider!.IsTrigger);
        Assert.True(money.m_normalEffect!.IsPlaying);
        Assert.Equal(Money.INVALID_DROP_DEG, Money.PrevDropDeg(w));
    }

    [Fact]
    public void The_build_is_traced_with_its_counts()
    {
        var w = NewWorld();
        w.Trace.Capture();
        var stage = NewStage(w);
        stage.Create(new StageParamTable.Data { StageId = 2 },
            Rows(Row(StageObjectType.Money, 1f), Row(StageObjectType.Gate, 2f), Row(StageObjectType.Thorns, 2.5f), Row(StageObjectType.Goal, 5f)));
        var line = Assert.Single(w.Trace.Captured!);
        Assert.Contains("\"event\":\"stage_built\",\"stage\":2,\"gates\":3,\"money\":1,\"thorns\":1,\"trees\":6", line);
    }

    [Fact]
    public void Missing_templates_are_reported_and_the_rest_is_built()
    {
        var w = NewWorld();
        var stage = NewStage(w);
        stage.m_baseThorns = null;
        stage.Create(null, Rows(Row(StageObjectType.Thorns, 1f), Row(StageObjectType.Money, 2f)));
        Assert.Single(stage.CreateMoneyList);
        Assert.Contains("m_baseThorns", w.Log.LastError);
    }
}
