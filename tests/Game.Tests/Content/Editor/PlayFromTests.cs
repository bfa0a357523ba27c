/*
 * Checks a play that starts partway along a course with a chosen amount of money and chosen outfit
 * levels. The request travels in the launch options to a harness running the game scene, and the
 * tests read the trace, the player and the gates from there. The range test builds the PlayFrom
 * object alone, without a scene.
 */
using Strut.Content;
using Strut.Content.Editor;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Editor;

public class PlayFromTests
{
    private static GameHarness Play(PlayFrom.Request request, int stage = 1)
        => GameHarness.GameScene(new LaunchOptions { Stage = stage, PlayFrom = request });

    [Fact]
    public void TheGirlStartsRunningAtTheTimingWithHerChainAndOutfit()
    {
        using var h = Play(new PlayFrom.Request(Timing: 9f, Money: 7, Shirts: 4f, Skirt: 2f, Heels: 0f));
        var from = h.RunUntilTrace(e => e.GetProperty("event").GetString() == "play_from", 600);
        float speed = h.W.FindFirst<Stage>()!.m_playerParam.FrontMoveSpeed;
        Assert.Equal(9f, from.GetProperty("timing").GetSingle());
        // The start is given as a time and turned into a distance by her forward speed: at a speed
        // of 5, timing 9 would put her at z 45.
        Assert.Equal(9f * speed, from.GetProperty("z").GetSingle(), 3);
        Assert.Equal(7, h.Player.HaveMoneyList.Count);
        Assert.True(h.StepUntil(() => h.Main.CurrentState == GameMain.GameState.Game, 120), "the title was not skipped");
        Assert.True(h.StepUntil(() => h.Player.CurrentState == global::Player.State.Run, 60));
        Assert.Equal(4f, h.Player.GetEvoLevel(CostumeParts.Shirts));
        Assert.Equal(EvoType.Second, h.Player.GetEvoType(CostumeParts.Shirts));
        // Gates show the asked level of their own part from the start. Heels were asked at 0,
        // which the default arm covers.
        foreach (var gate in h.W.FindFirst<Stage>()!.CreateGateList)
            Assert.Equal(gate.PanelType switch { CostumeParts.Shirts => 4f, CostumeParts.Skirt => 2f, _ => 0f }, gate.PanelGauge);
        float z0 = h.Girl.Position.Z;
        h.Steps(30);
        Assert.True(h.Girl.Position.Z > z0, "she does not run on from there");
        // Either ending will do: what matters is that the play runs through to the goal.
        Assert.True(h.StepUntil(() => h.Main.CurrentState is GameMain.GameState.Success or GameMain.GameState.Failed, 3000), "the play never reached the goal");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ThePauseKeyEndsThePlayInsteadOfPausing()
    {
        using var h = Play(new PlayFrom.Request(2f, 0, 0f, 0f, 0f));
        Assert.True(h.StepUntil(() => h.Main.CurrentState == GameMain.GameState.Game, 900));
        h.W.Input.FeedKeyPress(Key.Escape);
        // The key is only fed to the input; the steps give the game frames in which to react to
        // it.
        h.Steps(2);
        Assert.True(GameContent.TryGetExitRequest(h.W, out int code, out _));
        Assert.Equal(0, code);
    }

    /// <summary>
    /// The first row goes over the upper limits for money and level, the second below zero.
    /// </summary>
    [Theory]
    [InlineData(-5, 9999, 99f, 0)]
    [InlineData(3, -1, -4f, 0)]
    public void RequestsOutOfRangeAreClamped(int timing, int money, float level, int _)
    {
        var p = new PlayFrom(new PlayFrom.Request(timing, money, level, level, level));
        Assert.InRange(p.Asked.Money, 0, PlayFrom.MONEY_MAX);
        Assert.InRange(p.Asked.Shirts, 0f, 6f);
    }
}
