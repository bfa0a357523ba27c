/*
 * Tests the tuning rows that let the debug menu change the stage, the forward speed and the
 * drop-all flag. WithGame builds a small scene holding just the game objects these rows work on,
 * and the tests compare those objects with the widgets in both directions: opening the menu pulls
 * values from the game, while typing or tapping writes them back. Retries counts the replays the
 * rows set off.
 */
using Debugs;
using Debugs.Samples;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public sealed class DebugStageTuningTests
{
    private sealed class GameScene
    {
        public GameParam GameParam = null!;
        public ResultUI Result = null!;
        public PlayerParam PlayerParam = new();
        public int Retries;
    }

    /// <summary>
    /// The scene lambda fills the local g because C# does not let a lambda capture an out
    /// parameter. The game objects are created by the scene builder, and the player shares the
    /// PlayerParam instance that the tests read.
    /// </summary>
    private static World WithGame(out GameScene game, out DebugStageTuning tuning)
    {
        var g = game = new GameScene();
        var world = DebugWorlds.WithMenu(out _, w =>
        {
            g.GameParam = w.CreateNode("GameParam").AddComponent<GameParam>();
            g.GameParam.StageMax = 5;
            g.Result = w.CreateNode("ResultUI").AddComponent<ResultUI>();
            g.Result.OnRetryEvent.Subscribe(() => g.Retries++);
            var player = w.CreateNode("Girl").AddComponent<Player>();
            player.m_playerParam = g.PlayerParam;
        });
        tuning = DebugWorlds.Option(world).Tuning!;
        Assert.NotNull(tuning);
        return world;
    }

    [Fact]
    public void TheRowsStandInTheContentGroup()
    {
        var world = WithGame(out _, out var tuning);
        var content = DebugWorlds.Option(world).Content!;
        Assert.Same(content, tuning.StageSlider!.Node.Parent);
        Assert.Same(content, tuning.SpeedSlider!.Node.Parent);
        Assert.Same(content, tuning.DropAllToggle!.Node.Parent);
        Assert.Same(content, DebugWorlds.FindButton(world, DebugStageTuning.DELETE_SAVE_BUTTON).Node.Parent);
    }

    [Fact]
    public void CreatingAndOpeningTheMenuReplaysNothing()
    {
        var world = WithGame(out var game, out _);
        // Opening the menu refreshes the rows from the game. That refresh must not pass for a
        // change by the user, or a replay would start.
        world.Tap(DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON));
        Assert.Equal(0, game.Retries);
        Assert.Equal(1, game.GameParam.CurrentStage);
    }

    /// <summary>
    /// StageMax is 5 and play starts at stage 1. So "3" forces stage 3 with one replay, "9" is
    /// clamped to 5 with one replay, and "1" changes nothing and replays nothing.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 1)]
    [InlineData("9", 5, 1)]
    [InlineData("1", 1, 0)]
    public void TheStageSliderForcesTheStageAndReplaysOnlyOnAChange(string typed, int stage, int replays)
    {
        var world = WithGame(out var game, out var tuning);
        world.Tap(DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON));

        tuning.StageSlider!.InputField!.OnEndEdit.Invoke(typed);

        Assert.Equal(stage, game.GameParam.CurrentStage);
        Assert.Equal(replays, game.Retries);
    }

    [Fact]
    public void OpeningTheMenuPullsTheStageRangeAndTheStageBeingPlayed()
    {
        var world = WithGame(out var game, out var tuning);
        // Both values change after the rows exist, so they can only arrive through the pull on
        // opening. Stage 6 lies above the first maximum of 5, so a value clamped to the old range
        // would fail.
        game.GameParam.StageMax = 8;
        game.GameParam.ForceStage(6);

        world.Tap(DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON));

        Assert.Equal(8f, tuning.StageSlider!.Slider!.MaxValue);
        Assert.Equal(6f, tuning.StageSlider.Slider.Value);
        Assert.Equal(0, game.Retries);
    }

    [Fact]
    public void SpeedAndDropAllRowsWriteThePlayerParameters()
    {
        var world = WithGame(out var game, out var tuning);
        world.Tap(DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON));
        Assert.Equal(game.PlayerParam.FrontMoveSpeed, tuning.SpeedSlider!.Slider!.Value);
        // The flag is read first and its opposite expected later, so the test holds for either
        // default.
        bool dropAll = game.PlayerParam.IsDropAllMoney;
        Assert.Equal(dropAll, tuning.DropAllToggle!.Toggle!.IsOn);

        tuning.SpeedSlider.InputField!.OnEndEdit.Invoke("32.5");
        world.Tap(tuning.DropAllToggle);

        Assert.Equal(32.5f, game.PlayerParam.FrontMoveSpeed);
        Assert.Equal(!dropAll, game.PlayerParam.IsDropAllMoney);
    }

    [Fact]
    public void RowsWithoutAGameSceneDoNothingAndWarnOnlyWhenUsed()
    {
        // No scene is passed, so the rows find no GameParam or Player. Building them must stay
        // silent, and using them must not log an error.
        var world = DebugWorlds.WithMenu(out _);
        var tuning = DebugWorlds.Option(world).Tuning!;
        Assert.Equal(0, world.Log.WarningCount);
        tuning.StageSlider!.InputField!.OnEndEdit.Invoke("1");
        tuning.SpeedSlider!.InputField!.OnEndEdit.Invoke("10");
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
