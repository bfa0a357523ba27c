/*
 * Runs the full game through GameHarness with the debug switch forced on, and follows its progress
 * by GameMain.CurrentState. DebugGame brings the game to the title with the menu opened; the tests
 * then tap the reload button or move the stage slider and step frames until the expected state
 * arrives. Frame limits turn a hang into a failure.
 */
using Debugs;
using Debugs.Samples;
using Libraries.Debugs;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

/// <summary>The debug menu's scene reload and stage slider in the real game, from the boot scene on.</summary>
public sealed class DebugReloadTests
{
    private static GameHarness DebugGame()
    {
        // The override has to be in place before Start, because the boot sequence reads the switch
        // to decide whether to load the menu.
        var g = new GameHarness();
        DebugStatus.SetOverride(g.W, true);
        g.Start();
        g.FramesUntil(() => g.W.FindFirst<GameMain>() is { } m && m.CurrentState == GameMain.GameState.TitleWait, 600);
        g.Tap(Taps.CentreOf(DebugWorlds.FindButton(g.W, DebugOption.MENU_BUTTON)));
        return g;
    }

    /// <summary>
    /// Inactive components count as well, so a hidden duplicate screen is found too.
    /// </summary>
    private static int Count<T>(World w) where T : Component
    {
        var found = new List<T>();
        w.FindAll(found, includeInactive: true);
        return found.Count;
    }

    [Fact]
    public void AfterAReloadTheNewGameHasOneOfEachScreen()
    {
        using var g = DebugGame();
        var oldMain = g.Main;

        g.Tap(Taps.CentreOf(DebugWorlds.FindButton(g.W, DebugOption.RELOAD_BUTTON)));
        // The old GameMain is itself in TitleWait when the button is tapped. Without the
        // comparison with oldMain the wait could end before the reload.
        g.FramesUntil(() => g.W.FindFirst<GameMain>() is { } m && m != oldMain && m.CurrentState == GameMain.GameState.TitleWait, 600);

        Assert.Equal(1, Count<TitleUI>(g.W));
        Assert.Equal(1, Count<ResultUI>(g.W));
        Assert.Equal(1, Count<StageLabel>(g.W));
        Assert.Equal(1, Count<CounterBoard>(g.W));
        Assert.Equal(1, Count<FadeMain>(g.W));
        Assert.Equal(1, Count<DebugMenu>(g.W));
        Assert.Equal(1, Count<GameMain>(g.W));
        Assert.Equal(0f, FadeMain.Instance!.Alpha);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void TheStageSliderCoversTheScreenBeforeTheNewStageIsBuilt()
    {
        using var g = DebugGame();
        var slider = DebugWorlds.Option(g.W).Tuning!.StageSlider!.Slider!;

        // Two changes in a row stand for a drag. Stage 2 must never be built; the last value, 3,
        // wins.
        slider.Value = 2;
        slider.Value = 3;
        // Nothing changes under the player's eyes: the old stage stays until the cover is full.
        Assert.Equal(1, GameParam.Instance!.CurrentStage);
        var fade = FadeMain.Instance!;
        float last = fade.Alpha;
        while (g.Main.CurrentState != GameMain.GameState.Init && g.Main.CurrentState != GameMain.GameState.LoadWait)
        {
            g.Step();
            Assert.True(fade.Alpha >= last, "the cover fell before the new stage");
            last = fade.Alpha;
            // The stage number may change only under a full cover, so alpha must be exactly 1 from
            // then on.
            if (GameParam.Instance!.CurrentStage != 1) Assert.Equal(1f, fade.Alpha);
            Assert.True(g.FrameCount < 2000, "the slider never replayed");
        }
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.FadeIn, 60);
        Assert.Equal("3", GameHarness.Text(g.Events("stage_built")[^1], "stage"));
        Assert.Equal(1f, fade.Alpha);
        // One replay for the whole drag, then the new stage fades in.
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait, 300);
        Assert.Equal(0f, fade.Alpha);
        Assert.Single(g.Events("stage_built"), e => GameHarness.Text(e, "stage") == "3");
    }
}
