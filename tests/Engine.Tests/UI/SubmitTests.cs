/*
 * Feeds keys and pad buttons into a world with two buttons, one of them the default, and reads
 * from a list of names which was clicked. Screen builds a fresh world for each test case. Feeds
 * made between two steps reach the same frame, so where Step stands among them decides which key
 * sequence a test describes.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

/// <summary>Enter, Space and the pad's bottom button press the screen's main button through the pointer's path.</summary>
public class SubmitTests
{
    /// <summary>
    /// Both buttons write to the same list, so a press that reaches the wrong one shows up by name
    /// and a double press as a second entry.
    /// </summary>
    private static (World w, Button main, Button other, List<string> clicks) Screen()
    {
        Button? main = null, other = null;
        var w = UiTestWorld.Make(w =>
        {
            var canvas = UiTestWorld.Canvas(w);
            other = UiTestWorld.Button(w, canvas, "Other", new Vector2(0.5f, 0.7f), new Vector2(400f, 150f));
            main = UiTestWorld.Button(w, canvas, "Main", new Vector2(0.5f, 0.3f), new Vector2(400f, 150f));
            main.IsDefault = true;
        });
        var clicks = new List<string>();
        main!.OnClick.Subscribe(() => clicks.Add("main"));
        other!.OnClick.Subscribe(() => clicks.Add("other"));
        return (w, main, other, clicks);
    }

    public static TheoryData<Key> SubmitKeys => new() { Key.Enter, Key.Space };

    [Theory]
    [MemberData(nameof(SubmitKeys))]
    public void ASubmitKeyClicksTheMainButtonOnce(Key key)
    {
        var (w, _, _, clicks) = Screen();
        w.Input.FeedKey(key, true);
        w.Step(GameTime.FIXED_DELTA);
        // The key is still down on the second frame; only its going down may click, so holding it
        // must not add another entry.
        w.Input.FeedKey(key, true);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "main" }, clicks);
    }

    [Fact]
    public void ThePadsBottomButtonClicksItTooAndAltEnterDoesNot()
    {
        var (w, _, _, clicks) = Screen();
        w.Input.FeedPad(true, 0f, PadButtons.South);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Single(clicks);
        w.Input.FeedKey(Key.LeftAlt, true);
        // Alt stays held from the line before, so this Enter belongs to a chord and the count must
        // remain at the pad's one click.
        w.Input.FeedKeyPress(Key.Enter);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Single(clicks);
    }

    /// <summary>How a quick Alt+Enter may reach one frame's feeds, keys already up again or Alt let go first.</summary>
    public static TheoryData<string> QuickChords => new() { "both up by the frame", "alt up by the frame", "alt up before the frame enter is pressed in" };

    [Theory]
    [MemberData(nameof(QuickChords))]
    public void AnAltEnterChordNeverPressesTheMainButton(string chord)
    {
        var (w, _, _, clicks) = Screen();
        switch (chord)
        {
            case "both up by the frame":
                // Both keys are up again when the frame runs, so looking only at what is held then
                // would miss Alt.
                w.Input.FeedKeyPress(Key.LeftAlt);
                w.Input.FeedKeyPress(Key.Enter);
                break;
            case "alt up by the frame":
                w.Input.FeedKey(Key.RightAlt, true);
                w.Input.FeedKeyPress(Key.Enter);
                w.Input.FeedKey(Key.RightAlt, false);
                break;
            default:
                w.Input.FeedKey(Key.LeftAlt, true);
                // This step puts Alt's press in an earlier frame: the next one sees only its
                // release and the Enter, and must still treat them as a chord.
                w.Step(GameTime.FIXED_DELTA);
                w.Input.FeedKey(Key.LeftAlt, false);
                w.Input.FeedKeyPress(Key.Enter);
                break;
        }
        w.Step(GameTime.FIXED_DELTA);
        Assert.Empty(clicks);

        // A lone Enter on a later frame still presses it.
        w.Step(GameTime.FIXED_DELTA);
        // An empty frame has passed since the chord, so Alt no longer counts. This also shows that
        // the silence above wasn't a dead button.
        w.Input.FeedKeyPress(Key.Enter);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "main" }, clicks);
    }

    [Fact]
    public void AMainButtonThatIsNotInteractableOrUnderACoverIgnoresTheKeyAsItWouldAClick()
    {
        var (w, main, _, clicks) = Screen();
        main.Interactable = false;
        w.Input.FeedKeyPress(Key.Enter);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Empty(clicks);

        // Made interactable again so that only the cover can be what stops the next key.
        main.Interactable = true;
        var cover = UiTestWorld.Canvas(w, "Cover", sortOrder: 10);
        var rt = UiTestWorld.Rect(w, cover, "Dim", Vector2.Zero, Vector2.Zero);
        // Stretching replaces the zero size given above, so the image fills the canvas and lies
        // over the main button.
        rt.Stretch();
        rt.Node.AddComponent<Image>();
        // Lets the new canvas go through a frame before the key is pressed.
        w.Step(GameTime.FIXED_DELTA);
        w.Input.FeedKeyPress(Key.Space);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Empty(clicks);
    }

    [Fact]
    public void WithoutAMainButtonTheKeysPressNothing()
    {
        var (w, main, _, clicks) = Screen();
        main.IsDefault = false;
        w.Input.FeedKeyPress(Key.Enter);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Empty(clicks);
    }
}
