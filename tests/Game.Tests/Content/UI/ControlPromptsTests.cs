/*
 * Drives the title scene with pad and key input in turn and reads the hint and start labels after
 * each change. It begins with the pointer's words, goes to the pad's, then remaps one key and
 * returns to the keyboard's words.
 */
using Strut.Content;
using Strut.Engine;
using Strut.Testing;

namespace Strut.Game.Tests.Content.UI;

/// <summary>The title's prompts follow the device last used and the player's key map.</summary>
public class ControlPromptsTests
{
    /// <summary>
    /// Reads the labels by field name, so renaming either field breaks this when the test runs, not
    /// when it is built.
    /// </summary>
    private static (Text hint, Text start) Texts(GameHarness g)
    {
        var prompts = g.Title.Node.GetComponent<ControlPrompts>()!;
        return (Fields.Get<Text>(prompts, "m_hint"), Fields.Get<Text>(prompts, "m_startLabel"));
    }

    [Fact]
    public void ThePadNamesTheStickAndTheAButtonAndTheKeysNameTheirOwnKeys()
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait);
        var (hint, start) = Texts(g);
        Assert.Equal(ControlPrompts.POINTER_HINT, hint.Value);
        Assert.Equal("START", start.Value);

        // The pad's stick pushed: its words. (A d-pad press would do too.)
        g.W.Input.FeedPad(true, 0.9f, PadButtons.None);
        g.Step();
        // The stick is let go before the check, so the pad's words must stay after the input has
        // ended.
        g.W.Input.FeedPad(true, 0f, PadButtons.None);
        g.Step();
        Assert.Equal(ControlPrompts.PAD_HINT, hint.Value);
        Assert.Equal("(A) START", start.Value);

        // Only steer left is remapped, so the hint must mix the new J with the unchanged RIGHT.
        // The Down press that follows makes the keyboard the last device used.
        g.W.Settings.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        g.W.Input.FeedKeyPress(Key.Down);
        g.Step();
        Assert.Equal("DRAG TO STEER\nOR USE J AND RIGHT", hint.Value);
        Assert.Equal("START", start.Value);
    }
}
