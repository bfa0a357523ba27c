/*
 * Plays short built courses to check how the girl gathers money into a chain and how a thorn
 * breaks it. Course sets up the world, the girl and the stage, and MoneyLine supplies rows for it.
 * Run then writes her position before each world step, so pickups and hits come out of the
 * stepping and not from direct calls. The tests read the outcome from her money list, the stage's
 * lists and the captured trace.
 */
using System.Numerics;
using Strut.Content.Characters;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Course;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

/// <summary>The girl runs a small built course; the test moves her as the run would (20 units a second).</summary>
public class CourseRunTests
{
    private static (World w, Player girl, Stage stage) Course(params StageDataTable.Data[] rows)
    {
        var w = NewWorld();
        var stageParam = CourseParams.LoadStage(w);
        var player = NewGirl(w, ParamFrom<PlayerParam>("{\"m_isDropAllMoney\":false}"), stageParam: stageParam);
        GirlCostume.Attach(w, GirlModel(w, player.Node), player);
        player.m_evolutionParam = CourseParams.LoadEvolution(w);
        var stage = NewStage(w, stageParam);
        // The money and thorn templates must be set before Create turns the rows into objects.
        stage.m_baseMoney = MoneyTemplates.Build(w, CourseParams.LoadMoney(w), stageParam);
        stage.m_baseThorns = ThornsTemplates.Build(w);
        stage.Create(null, Rows(rows));
        player.Initialize(new GameInput(), null!);
        w.Steps(1);
        ResetCostume(player);
        return (w, player, stage);
    }

    private static void Run(World w, Player girl, float seconds, float x = 0f)
    {
        int frames = FramesUntil(seconds);
        for (int i = 0; i < frames; i++)
        {
            var p = girl.MyTransform.Position;
            // x is set outright, so a new value shifts her sideways within one frame; Y is kept as
            // the world left it.
            girl.MyTransform.Position = new Vector3(x, p.Y, p.Z + 20f * DT);
            w.Step(DT);
        }
    }

    private static StageDataTable.Data[] MoneyLine(int count, float t0 = 1f)
    {
        // Times start at t0 and rise by 0.1: ten rows from 1 end at 1.9, well inside a run of 2.5
        // seconds.
        var rows = new StageDataTable.Data[count];
        for (int i = 0; i < count; i++) rows[i] = Row(StageObjectType.Money, t0 + 0.1f * i);
        return rows;
    }

    [Fact]
    public void RunningThroughALineOfMoneyPicksUpAllOfItAndTheChainTrailsAheadOfHer()
    {
        var (w, girl, stage) = Course(MoneyLine(10));
        w.Trace.Capture();
        Run(w, girl, 2.5f);

        Assert.Equal(10, girl.HaveMoneyList.Count);
        var chain = girl.HaveMoneyList;
        float z = girl.MyTransform.Position.Z;
        for (int i = 0; i < chain.Count; i++)
        {
            Assert.Same(girl.m_moneyRoot, chain[i].Node.Parent);
            Assert.True(chain[i].Node.Position.Z > z, "every carried money runs ahead of her");
            // Index 0 is nearest to her, so the tenth money is 9 * 0.75 = 6.75 units beyond the
            // first.
            if (i > 0) Assert.Equal(chain[i - 1].Node.Position.Z + 0.75f, chain[i].Node.Position.Z, 3);
        }
        Assert.Equal(10, w.Trace.Captured!.Count(l => l.Contains("money_picked")));
        Assert.Contains("\"carried\":10", w.Trace.Captured!.Last(l => l.Contains("money_picked")));
        Assert.All(stage.CreateMoneyList, m => Assert.False(m.m_normalEffect!.IsPlaying));
    }

    [Fact]
    public void AThornInTheChainsPathKnocksTheTouchedMoneyAndThoseAheadFlyingAndTheyLandOnTheCourse()
    {
        var rows = new List<StageDataTable.Data>(MoneyLine(6)) { Row(StageObjectType.Thorns, 3f, posX: 0.7f) };
        var (w, girl, stage) = Course(rows.ToArray());
        // The last of the six rows is at 1.5, so 1.8 seconds gathers them before the thorn at 3.
        Run(w, girl, 1.8f);
        Assert.Equal(6, girl.HaveMoneyList.Count);

        // Steer into the thorn's lane (x = 1.8): the front of the chain reaches it before she does.
        Run(w, girl, 0.9f, x: 1.8f);
        var thorns = stage.CreateThornsList[0];
        Assert.True(thorns.IsHitted);
        int kept = girl.HaveMoneyList.Count;
        Assert.InRange(kept, 1, 5); // the money between her and the touched one stays
        var flying = stage.CreateMoneyList.Where(m => m.IsDropping).ToArray();
        // No money may vanish: if 2 stay in the chain, 4 must be in flight.
        Assert.Equal(6 - kept, flying.Length);
        Assert.All(flying, m => Assert.Same(stage.Node, m.Node.Parent));

        // Standing still, she lets them land 5 units ahead within the lane.
        w.Steps(FramesUntil(0.5f));
        Assert.All(flying, m =>
        {
            Assert.False(m.IsDropping);
            Assert.InRange(m.Node.Position.X, -4.5f, 4.5f);
            Assert.Equal(0f, m.Node.Position.Y, 3);
        });
    }
}
