/*
 * Checks how levels of the shirts, skirt and heels turn into grades, visible costume nodes,
 * materials and particles, and how gates turn carried money into levels. Dressed gives a girl with
 * a costume and evolution parameter, reset to her starting look; AtGate adds a gate and a carried
 * chain to that. Tests then set levels directly or call the gate's front and back area actions on
 * the player. Effects depend on SetGameStart having been called, so tests of the particles call it
 * at a chosen point.
 */
using System.Numerics;
using Strut.Content.Characters;
using Strut.Content.Rig;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Player;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class EvolutionTests
{
    /// <summary>
    /// The costume and the evolution parameter are in place before Initialize, and the reset comes
    /// last, after a frame has run, so that tests begin at the reset levels. Without a camera, null
    /// is passed to Initialize.
    /// </summary>
    private static (World w, Player p) Dressed(bool withCamera = false)
    {
        var w = NewWorld();
        var camera = withCamera ? CameraRigBuilder.Build(w) : null;
        var p = NewGirl(w, camera: camera);
        GirlCostume.Attach(w, GirlModel(w, p.Node), p);
        p.m_evolutionParam = CourseParams.LoadEvolution(w);
        p.Initialize(new GameInput(), camera!);
        w.Steps(1);
        ResetCostume(p);
        return (w, p);
    }

    /// <summary>
    /// The rows sit on both sides of the grade limits: below 3 is First, from 3 is Second, from 6
    /// is Third. The last row overshoots, and a level of 9 is stored as 6.
    /// </summary>
    [Theory]
    [InlineData(0f, EvoType.First, 0)]
    [InlineData(2.5f, EvoType.First, 0)]
    [InlineData(3f, EvoType.Second, 1)]
    [InlineData(5.5f, EvoType.Second, 1)]
    [InlineData(6f, EvoType.Third, 2)]
    [InlineData(9f, EvoType.Third, 2)]
    public void EachGradeShowsItsOwnCostumeNodeAndHidesTheOthers(float level, EvoType grade, int slot)
    {
        var (_, p) = Dressed();
        foreach (var part in new[] { CostumeParts.Shirts, CostumeParts.Skirt, CostumeParts.Heels })
        {
            p.SetEvoLevelAndChangeCostume(part, level);
            Assert.Equal(MathF.Min(level, 6f), p.GetEvoLevel(part));
            Assert.Equal(grade, p.GetEvoType(part));
            // Each array is indexed by grade, First at 0 to Third at 2, so just the node at the
            // expected slot may be active.
            var nodes = part switch { CostumeParts.Shirts => p.m_shirtsNodes, CostumeParts.Skirt => p.m_skirtNodes, _ => p.m_heelsNodes };
            for (int i = 0; i < 3; i++) Assert.Equal(i == slot, nodes[i]!.ActiveSelf);
            Assert.Same(nodes[slot], p.GetCurrentCostumeNode(part));
        }
        // By now all three parts stand at the same level, so the belt is expected only when they
        // are all at Third.
        Assert.Equal(grade == EvoType.Third, p.m_beltNode!.ActiveSelf);
        Assert.False(p.m_topUnderwearNode!.ActiveSelf);
    }

    [Fact]
    public void TheSkirtAtThirdScalesTheGownSwapsThePantsAndTheResetPutsThemBack()
    {
        var (_, p) = Dressed();
        p.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 6f);
        Assert.Equal(new Vector3(3.5f, 3.5f, 3.5f), p.m_dressScalingTransforms[0].LocalScale);
        // The pants are the first shared material of the body renderer; the reset below has to put
        // the usual one back in that same place.
        Assert.Same(p.m_bodyPantsDressMaterial, p.m_bodySkinnedMeshRenderer!.SharedMaterials[0]);

        ResetCostume(p);
        Assert.Equal(Vector3.One, p.m_dressScalingTransforms[0].LocalScale);
        Assert.Same(p.m_bodyPantsMaterial, p.m_bodySkinnedMeshRenderer.SharedMaterials[0]);
        Assert.False(p.m_beltNode!.ActiveSelf);
        Assert.Equal(0f, p.GetEvoLevel(CostumeParts.Skirt));
    }

    [Fact]
    public void AnEmptyShirtsSlotHidesThePreviousShirtAndShowsTheUnderwear()
    {
        var (_, p) = Dressed();
        // The reference is taken before the slot is cleared, since afterwards the array no longer
        // leads to this node and its hiding could not be checked.
        var tee = p.m_shirtsNodes[1]!;
        p.m_shirtsNodes[1] = null;
        // Level 3 gives Second, which is slot 1, the one just emptied. Nothing can be shown there,
        // so the old shirt goes, the underwear appears and the current node is null.
        p.SetEvoLevelAndChangeCostume(CostumeParts.Shirts, 3f);
        Assert.False(p.m_shirtsNodes[0]!.ActiveSelf);
        Assert.False(tee.ActiveSelf);
        Assert.True(p.m_topUnderwearNode!.ActiveSelf);
        Assert.Null(p.GetCurrentCostumeNode(CostumeParts.Shirts));
    }

    [Fact]
    public void AGradeChangeDuringTheRunPlaysTheSmokeAndTheGradeParticleButNotDuringTheReset()
    {
        var (w, p) = Dressed();
        Assert.False(p.m_costumeChangeSmokeParticle!.IsPlaying);
        w.Trace.Capture();
        p.SetGameStart();
        // 2.5 is still First, so a level change without a grade change must play nothing even
        // during the run.
        p.SetEvoLevelAndChangeCostume(CostumeParts.Shirts, 2.5f);
        Assert.False(p.m_costumeChangeSmokeParticle.IsPlaying);
        // 2.5 + 0.5 reaches 3, the lower limit of Second, so particle 1 plays and particle 2, for
        // Third, stays still.
        p.AddEvoLevelAndChangeCostume(CostumeParts.Shirts, 0.5f);
        Assert.True(p.m_costumeChangeSmokeParticle.IsPlaying);
        Assert.True(p.m_costumeChangeParticles[1]!.IsPlaying);
        Assert.False(p.m_costumeChangeParticles[2]!.IsPlaying);
        Assert.Contains(w.Trace.Captured!, l => l.Contains("\"event\":\"grade_changed\",\"part\":\"Shirts\",\"grade\":\"Second\""));
    }

    [Fact]
    public void MatchingTheClearStepTurnsTheHairAndBringsSparkleAndTheHeelsNeverMatter()
    {
        var (_, p) = Dressed();
        Assert.True(p.m_dirtyParticle!.IsPlaying);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Shirts, 6f);
        Assert.Equal(p.m_defaultHairColor, p.m_hairMaterial!.Color);
        // Shirts at Third were not enough for a match; the skirt at Third completes it, with the
        // heels still at First.
        p.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 6f);
        Assert.True(p.IsAllDress);
        Assert.Equal(p.m_dressHairColor, p.m_hairMaterial.Color);
        Assert.True(p.m_sparkleParticle!.IsPlaying);
        Assert.False(p.m_dirtyParticle.IsPlaying);
        Assert.Equal(MotionType.Normal, p.EvoStepData.m_motionType);

        var step = p.EvoStepData;
        p.SetEvoLevelAndChangeCostume(CostumeParts.Heels, 6f);
        // Same instance, not merely equal content: raising the heels must not move her to another
        // step.
        Assert.Same(step, p.EvoStepData);
        Assert.True(p.IsAllDress);
        Assert.True(p.m_evolutionParam.IsStageClearStep(p.GetEvoType(CostumeParts.Shirts), p.GetEvoType(CostumeParts.Skirt), EvoType.First));
    }

    [Fact]
    public void ACombinationWithoutAStepKeepsTheStepInForce()
    {
        var (_, p) = Dressed();
        // This parameter's clear step asks for Third shirts, while the girl will have First shirts
        // and a Second skirt. No record fits, so the step she already has must remain.
        p.m_evolutionParam = new EvolutionParam();
        p.m_evolutionParam.m_clearStepData.m_shirtsEvoType = EvoType.Third;
        var before = p.EvoStepData;
        p.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 3f);
        Assert.Same(before, p.EvoStepData);
    }

    [Fact]
    public void TheClearStepWinsOverAnEqualRecordOfTheList()
    {
        var param = new EvolutionParam();
        // Both records keep their default grades and so answer the same query; only their identity
        // tells which one was returned.
        param.m_clearStepData = new EvolutionParam.StepData { m_effectType = EffectType.Sparkle };
        param.m_stepDatas[0] = new EvolutionParam.StepData { m_effectType = EffectType.None };
        var found = new EvolutionParam.StepData();
        // The heels are passed as Third although the records were left at their defaults, and the
        // match still succeeds.
        Assert.True(param.TryGetStepData(ref found, EvoType.First, EvoType.First, EvoType.Third));
        Assert.Same(param.m_clearStepData, found);
        // A failed lookup returns false and leaves the ref argument alone, so the caller keeps its
        // previous record.
        Assert.False(param.TryGetStepData(ref found, EvoType.Second, EvoType.First, EvoType.First));
        Assert.Same(param.m_clearStepData, found);
    }

    // ---- gates ----

    private static (World w, Player p, Gate gate, Money[] chain) AtGate(int carried, bool withCamera = false)
    {
        var (w, p) = Dressed(withCamera);
        var gate = w.Instantiate(GateTemplate(w).Node).GetComponent<Gate>()!;
        // The gate stands at z 10 and works on the skirt. The money is laid from z 2 upwards, one
        // unit apart, and picked up at once, so the chain is in place before any gate action.
        gate.SetPosition(new Vector3(0, 0, 10));
        gate.Create(CostumeParts.Skirt, 6, 0);
        var stageParam = new StageParam();
        stageParam.SetStageWidth(10f);
        var template = MoneyTemplate(w, null, stageParam);
        var course = w.CreateNode("Course");
        var chain = new Money[carried];
        for (int i = 0; i < carried; i++)
        {
            chain[i] = w.Instantiate(template.Node, course).GetComponent<Money>()!;
            chain[i].Initialize();
            chain[i].SetPosition(new Vector3(0, 0, 2 + i));
            chain[i].OnHitAction(p);
        }
        return (w, p, gate, chain);
    }

    [Fact]
    public void EachFrontAreaEntrySpendsTheFrontMostMoneyAndSharesTheNewLevel()
    {
        var (w, p, gate, _) = AtGate(3, withCamera: true);
        var camera = w.FindFirst<GameCamera>()!;
        w.Trace.Capture();
        // Taken before the call, because spending removes this entry from the end of the list.
        var front = p.HaveMoneyList[^1];
        p.OnHitGateFrontAreaAction(gate);

        Assert.True(front.IsGateHit);
        Assert.False(front.Node.ActiveSelf);
        Assert.Equal(2, p.HaveMoneyList.Count);
        // One money is worth half a level, so six would be needed for a grade. The gate's gauge
        // must show the same figure as the player.
        Assert.Equal(0.5f, p.GetEvoLevel(CostumeParts.Skirt));
        Assert.Equal(0.5f, gate.PanelGauge);
        Assert.Equal(VirtualCameraType.Gate, camera.CurrentCameraType);
        Assert.Contains(w.Trace.Captured!, l => l.Contains("\"event\":\"money_spent\",\"part\":\"Skirt\",\"level\":0.5"));
    }

    [Fact]
    public void MoneySpentAtLevelSixIsStillSpentButChangesNothingElse()
    {
        var (_, p, gate, _) = AtGate(2);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 6f);
        p.SetGameStart();
        // Stopped just before the gate action, so that smoke seen afterwards could come only from
        // the spending.
        p.m_costumeChangeSmokeParticle!.Stop();
        p.OnHitGateFrontAreaAction(gate);
        Assert.Equal(6f, p.GetEvoLevel(CostumeParts.Skirt));
        Assert.Single(p.HaveMoneyList);
        Assert.False(p.m_costumeChangeSmokeParticle.IsPlaying);
        // The level stays at its limit of 6 while the money is still used up: one of two remains.
        Assert.Equal(6f, gate.PanelGauge);
    }

    [Fact]
    public void NothingIsSpentPastTheGateAtAPassedGateOrWithNothingCarried()
    {
        var (_, p, gate, _) = AtGate(2);
        // Half a unit beyond the gate at z 10, so the position alone must prevent the spending.
        p.MyTransform.Position = new Vector3(0, 0, 10.5f);
        p.OnHitGateFrontAreaAction(gate);
        Assert.Equal(2, p.HaveMoneyList.Count);

        // Back in front of the gate, which leaves its passed state as the only reason to refuse.
        p.MyTransform.Position = Vector3.Zero;
        gate.StartPassedGateDirection();
        p.OnHitGateFrontAreaAction(gate);
        Assert.Equal(2, p.HaveMoneyList.Count);

        // A new girl and gate are needed, since the first gate is passed and the first girl still
        // carries money.
        var (_, empty, freshGate, _) = AtGate(0);
        empty.OnHitGateFrontAreaAction(freshGate);
        Assert.Equal(0f, empty.GetEvoLevel(CostumeParts.Skirt));
    }

    [Fact]
    public void LeavingAGateWithMoneyStillCarriedDoesNothingAndWithoutStartsTheGroupGoing()
    {
        var withMoney = AtGate(1);
        withMoney.p.OnHitGateBackAreaAction(withMoney.gate);
        Assert.False(withMoney.gate.IsPassedGate);

        var (w, p, gate, _) = AtGate(1, withCamera: true);
        var camera = w.FindFirst<GameCamera>()!;
        // Spends the only money, so that the back area finds an empty chain; the case above kept
        // its money and the gate stayed unpassed.
        p.OnHitGateFrontAreaAction(gate);
        Assert.Equal(VirtualCameraType.Gate, camera.CurrentCameraType);

        int raised = 0;
        // Subscribed before leaving, so the count also shows that the group is notified once and
        // not repeatedly.
        gate.OnPassedGateGroup.Subscribe(_ => raised++);
        p.OnHitGateBackAreaAction(gate);
        Assert.True(gate.IsPassedGate);
        Assert.Equal(1, raised);
        Assert.Equal(VirtualCameraType.Normal, camera.CurrentCameraType);
    }
}
