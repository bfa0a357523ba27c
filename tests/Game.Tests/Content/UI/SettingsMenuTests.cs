/*
 * Opens the settings screen from the title and from the pause screen, changes rows, and checks the
 * result in the world's settings, the screen's note and the paused state. Each test starts a new
 * game scene, gets to a known point with AtTitle or StartRun, and then sends input a frame at a
 * time through Pad, Press or Tap. ChooseRow moves down until the wanted row is chosen, so most
 * tests do not depend on the order of rows.
 */
using Strut.Content;
using Strut.Engine;
using Strut.Testing;

namespace Strut.Game.Tests.Content.UI;

using Player = global::Player;

/// <summary>The settings screen in the real game scene, driven through the input port by the pad, the keys or the mouse alone.</summary>
public class SettingsMenuTests
{
    /// <summary>
    /// Holds the button for one frame and lets go for the next. Without the release, pressing the
    /// same button twice in a row would look like one long hold.
    /// </summary>
    private static void Pad(GameHarness g, PadButtons button)
    {
        g.W.Input.FeedPad(true, 0f, button);
        g.Step();
        g.W.Input.FeedPad(true, 0f, PadButtons.None);
        g.Step();
    }

    private static void Press(GameHarness g, Key key)
    {
        g.W.Input.FeedKeyPress(key);
        g.Step();
    }

    private static SettingsMenu Menu(GameHarness g) => SettingsMenu.Of(g.W)!;

    /// <summary>
    /// Waits for the state, the start button and the title screen together, since input sent before
    /// all three are ready could be lost.
    /// </summary>
    private static void AtTitle(GameHarness g)
        => g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait && g.StartButtonReady && g.Title.IsShown);

    /// <summary>
    /// Steps down at most 40 times. The action is compared only for Action rows, because for other
    /// kinds the argument is just the default value and means nothing.
    /// </summary>
    private static void ChooseRow(GameHarness g, SettingsMenu.RowKind kind, GameAction action = default, bool pad = true)
    {
        for (int i = 0; i < 40 && !(Menu(g).Chosen.Kind == kind && (kind != SettingsMenu.RowKind.Action || Menu(g).Chosen.Action == action)); i++)
        {
            if (pad) Pad(g, PadButtons.DpadDown); else Press(g, Key.Down);
        }
        Assert.Equal(kind, Menu(g).Chosen.Kind);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void TheKeyThatPressesThePauseScreensSettingsOpensItWithoutChoosingItsFirstRow(Key confirm)
    {
        using var g = GameHarness.GameScene();
        AtTitle(g);
        Press(g, Key.Escape);
        Assert.True(PauseMenu.Instance!.IsOpen);
        // Two steps down from the pause screen's first entry reach its settings entry.
        Press(g, Key.Down);
        Press(g, Key.Down);
        Press(g, confirm);
        Assert.True(Menu(g).IsOpen);
        Assert.False(Menu(g).IsWaitingForKey);
        // A few more frames with no input show that the opening press is not acted on late either.
        g.Steps(3);
        Assert.False(Menu(g).IsWaitingForKey);
        // A press of its own on the next frame does choose the row.
        Press(g, confirm);
        Assert.True(Menu(g).IsWaitingForKey);
    }

    [Fact]
    public void ThePadAloneOpensSettingsFromTheTitleChangesARowGoesBackAndStarts()
    {
        using var g = GameHarness.GameScene();
        AtTitle(g);
        Pad(g, PadButtons.Back);
        Assert.True(Menu(g).IsOpen);
        Assert.True(g.W.IsPaused);

        ChooseRow(g, SettingsMenu.RowKind.GameSpeed);
        Pad(g, PadButtons.DpadLeft);
        Assert.Equal(90, g.W.Settings.GameSpeed);
        // The change must reach the trace as well as the settings; the trace holds the value as
        // text.
        Assert.Contains(g.Events("setting"), e => GameHarness.Text(e, "name") == "gameSpeed" && GameHarness.Text(e, "value") == "90");

        Pad(g, PadButtons.East);
        Assert.False(Menu(g).IsOpen);
        Assert.False(g.W.IsPaused);
        // B closed the screen only: the title is still waiting, and A starts the run.
        Assert.Equal(GameMain.GameState.TitleWait, g.Main.CurrentState);
        // Closing with East must leave the title able to take this press, which starts the run.
        Pad(g, PadButtons.South);
        g.FramesUntil(() => g.Player.CurrentState == Player.State.Run, 200);
    }

    [Fact]
    public void ThePadAloneRemapsAnActionAndAButtonAnotherHasIsRefusedWithANote()
    {
        using var g = GameHarness.GameScene();
        AtTitle(g);
        Pad(g, PadButtons.Back);
        ChooseRow(g, SettingsMenu.RowKind.Action, GameAction.Fullscreen);
        Pad(g, PadButtons.South);
        Assert.True(Menu(g).IsWaitingForKey);
        // North already belongs to mute, so it is refused and fullscreen keeps West.
        Pad(g, PadButtons.North);
        Assert.Contains("TAKEN BY MUTE", Menu(g).Note);
        Assert.Equal(PadButtons.West, g.W.Settings.PadOf(GameAction.Fullscreen));

        // The row is confirmed again before the second try. The free button then replaces West,
        // and the note is emptied.
        Pad(g, PadButtons.South);
        Pad(g, PadButtons.LeftThumb);
        Assert.Equal(PadButtons.LeftThumb, g.W.Settings.PadOf(GameAction.Fullscreen));
        Assert.Equal("", Menu(g).Note);
    }

    [Fact]
    public void ThePadAloneReachesSettingsFromThePauseScreenAndBackLeavesItPaused()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        Pad(g, PadButtons.Start);
        Assert.True(PauseMenu.Instance!.IsOpen);
        Pad(g, PadButtons.DpadDown);
        Pad(g, PadButtons.DpadDown);
        Pad(g, PadButtons.South);
        Assert.True(Menu(g).IsOpen);

        ChooseRow(g, SettingsMenu.RowKind.ReducedMotion);
        Pad(g, PadButtons.South);
        Assert.True(g.W.Settings.ReducedMotion);

        Pad(g, PadButtons.East);
        Assert.False(Menu(g).IsOpen);
        // Back on the pause screen: still paused until it is resumed.
        Assert.True(g.W.IsPaused);
        // The first East closed only the settings; this second one resumes the game.
        Pad(g, PadButtons.East);
        Assert.False(g.W.IsPaused);
    }

    [Fact]
    public void KeysAloneRemapAndAKeyAnotherActionHasIsRefusedWithANote()
    {
        using var g = GameHarness.GameScene();
        AtTitle(g);
        Press(g, Key.O);
        Assert.True(Menu(g).IsOpen);
        // Steer left is the first row and is chosen on opening, so Enter starts waiting for its
        // key without any move.
        Press(g, Key.Enter);
        Assert.True(Menu(g).IsWaitingForKey);
        Press(g, Key.D);
        Assert.Equal("D IS TAKEN BY STEER RIGHT", Menu(g).Note);
        // A refused key leaves the whole list as it was, both Left and A.
        Assert.Equal(new[] { Key.Left, Key.A }, g.W.Settings.KeysOf(GameAction.SteerLeft).ToArray());

        Press(g, Key.Enter);
        // While a key is awaited, Escape ends the wait and keeps the screen open; it is not taken
        // as the new key.
        Press(g, Key.Escape);
        Assert.False(Menu(g).IsWaitingForKey);
        Assert.True(Menu(g).IsOpen);
        Press(g, Key.Enter);
        Press(g, Key.J);
        // The new key replaces the action's whole list, so Left and A both go and only J is left.
        Assert.Equal(new[] { Key.J }, g.W.Settings.KeysOf(GameAction.SteerLeft).ToArray());

        // Esc closes the screen and nothing else: no pause screen opens under it.
        Press(g, Key.Escape);
        // One more frame, so a pause screen opened late by the same Escape would show up.
        g.Step();
        Assert.False(Menu(g).IsOpen);
        Assert.False(g.W.IsPaused);
    }

    [Fact]
    public void TheDefaultsRowPutsEverySettingBack()
    {
        using var g = GameHarness.GameScene();
        // Changes one plain value and one key mapping, so putting back only one sort of setting
        // would not pass.
        g.W.Settings.UiScale = 150;
        g.W.Settings.TrySetKeys(GameAction.Pause, new[] { Key.Q }, out _);
        AtTitle(g);
        Press(g, Key.O);
        ChooseRow(g, SettingsMenu.RowKind.Defaults, pad: false);
        Press(g, Key.Enter);
        // Compared with a newly made GameSettings, so the test holds no default values of its own.
        Assert.True(g.W.Settings.SameAs(new GameSettings()));
    }

    [Fact]
    public void TheSettingsKeyDoesNothingDuringTheRun()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        // Tries both ways that open the screen from the title, the O key and the pad's Back
        // button.
        Press(g, Key.O);
        Pad(g, PadButtons.Back);
        Assert.False(Menu(g).IsOpen);
        Assert.False(g.W.IsPaused);
    }

    [Fact]
    public void TheMouseAloneOpensSettingsFromTheTitleButtonAndChangesARowByItsArrows()
    {
        using var g = GameHarness.GameScene();
        AtTitle(g);
        var button = g.Title.Node.FindDeep("SettingsButton")!.GetComponent<Button>()!;
        g.Tap(Taps.CentreOf(button));
        Assert.True(Menu(g).IsOpen);
        var row = Menu(g).Rows.Single(r => r.Kind == SettingsMenu.RowKind.Effects);
        // The arrow is tapped at its centre, and one tap lowers the effects volume by a step, to
        // 9.
        g.Tap(Taps.CentreOf(row.Less!));
        Assert.Equal(9, g.W.Settings.EffectsVolume);
        var back = Menu(g).Rows.Single(r => r.Kind == SettingsMenu.RowKind.Back);
        // The way out is the Back row, whose node carries the button, so no key or pad press is
        // needed.
        g.Tap(Taps.CentreOf(back.Node!.GetComponent<Button>()!));
        Assert.False(Menu(g).IsOpen);
    }
}
