/*
 * Checks how GameParam picks the current stage: where a run starts, how NextStage advances and
 * wraps, and when the last stage counts as reached. Each test gets its component from Make, sets
 * the stage with ForceStage where needed, and then reads the result back.
 */
using Strut.Engine;

namespace Strut.Game.Tests.Flow;

public class GameParamTests
{
    /// <summary>
    /// Builds a fresh world whose scene sets both fields before the first frame, then steps once so
    /// that the component has started. The result comes from the static Instance, so a later call
    /// stands for a relaunch.
    /// </summary>
    private static GameParam Make(int startStage = 1, int stageMax = 0)
    {
        var w = new World();
        w.Scenes.Register("Test", world =>
        {
            var p = world.CreateNode("GameParam").AddComponent<GameParam>();
            p.m_startStage = startStage;
            p.m_stageMax = stageMax;
        });
        w.Scenes.LoadScene("Test");
        w.Step(GameTime.FIXED_DELTA);
        return GameParam.Instance!;
    }

    /// <summary>
    /// Only the upper end wraps: 9 of 5 goes to 1, but -3 simply becomes -2. With a last stage of
    /// 0, the listed stages lead to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 2)]
    [InlineData(5, 4, 5)]
    [InlineData(5, 5, 1)]
    [InlineData(5, 9, 1)]
    [InlineData(5, 0, 1)]
    [InlineData(5, -3, -2)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 3, 1)]
    [InlineData(0, 0, 1)]
    public void NextStageAdvancesAndWrapsAfterTheLastStageToOne(int stageMax, int from, int expected)
    {
        var p = Make(stageMax: stageMax);
        p.ForceStage(from);

        Assert.Equal(expected, p.NextStage());
        Assert.Equal(expected, p.CurrentStage);
    }

    [Fact]
    public void PlayingThroughCyclesTheStagesWithoutEnd()
    {
        var p = Make(stageMax: 5);
        var seen = new List<int> { p.CurrentStage };
        for (int i = 0; i < 11; i++) seen.Add(p.NextStage());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2 }, seen);
    }

    /// <summary>
    /// The test is equality, not "at least": stage 6 of 5 is not the last stage.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 4, false)]
    [InlineData(5, 1, false)]
    [InlineData(5, 6, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 5, false)]
    public void ReachingTheLastStageIsTheCurrentStageEqualToTheLast(int stageMax, int stage, bool expected)
    {
        var p = Make(stageMax: stageMax);
        p.ForceStage(stage);
        Assert.Equal(expected, p.IsReachingProgressStageMax());
    }

    [Fact]
    public void ANewRunStartsAtTheStartStageWhateverWasPlayedBefore()
    {
        var first = Make(startStage: 3, stageMax: 5);
        Assert.Equal(3, first.CurrentStage);
        // Two advances, 3 to 4 to 5, move the stage away from its start value, so a leftover would
        // show after the relaunch.
        first.NextStage();
        first.NextStage();
        Assert.Equal(5, first.CurrentStage);

        var relaunched = Make(startStage: 3, stageMax: 5);
        Assert.Equal(3, relaunched.CurrentStage);
    }

    [Fact]
    public void TheLastStageCanBeReplacedOnceTheStageTableIsKnown()
    {
        var p = Make(stageMax: 5);
        p.StageMax = 7;
        p.ForceStage(5);
        // Under the old last stage of 5 this call would have wrapped to 1.
        Assert.Equal(6, p.NextStage());
        Assert.Equal(7, p.NextStage());
        Assert.True(p.IsReachingProgressStageMax());
        Assert.Equal(1, p.NextStage());
    }

    [Fact]
    public void StageRandomFlagIsStoredAndChangesNoStage()
    {
        var p = Make(stageMax: 5);
        p.IsStageRandom = true;
        Assert.True(p.IsStageRandom);
        Assert.Equal(2, p.NextStage());
    }
}
