/*
 * Checks the value rules and input handling of the slider, toggle, input field and text
 * components. Tests of plain value rules use a bare world with no canvas, while tests of input
 * build a canvas and send pointer or character input through the world. Event subscribers collect
 * what is raised into lists, which shows both the values and that nothing extra was raised.
 * Pointer positions are in screen pixels, half the canvas units used to build the controls.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The slider's 800 units become 400 pixels on screen. The fill is a child whose anchors the
    /// slider moves as its value changes.
    /// </summary>
    private static Slider MakeSlider(World world, Node canvas)
    {
        var rt = UiTestWorld.Rect(world, canvas, "Slider", new Vector2(0.5f, 0.5f), new Vector2(800, 100));
        rt.Node.AddComponent<Image>();
        var slider = rt.Node.AddComponent<Slider>();
        var fill = world.CreateNode("Fill", rt.Node).AddComponent<RectTransform>();
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// Halves round away from zero: 4.5 gives 5 and -2.5 gives -3, where .NET's default rounding to
    /// even would give 4 and -2. NaN falls back to the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 4.25f, 4.25f)]
    [InlineData(0f, 10f, true, 4.5f, 5f)]
    [InlineData(0f, 10f, true, 4.49f, 4f)]
    [InlineData(-5f, 5f, true, -2.5f, -3f)]
    [InlineData(1f, 3f, true, float.NaN, 1f)]
    public void SliderValuesAreClampedAndMadeWhole(float min, float max, bool whole, float set, float expected)
    {
        var s = new World().CreateNode("S").AddComponent<Slider>();
        // The rounding flag and the range come first, so the assignment of Value is tested against
        // the final rules.
        s.WholeNumbers = whole;
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void SliderRaisesItsEventOnlyOnARealChange()
    {
        var s = new World().CreateNode("S").AddComponent<Slider>();
        s.MaxValue = 10f;
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.Subscribe(seen.Add);
        s.Value = 7f;
        s.Value = 7.2f;  // rounds to the same value
        s.Value = 12f;   // clamps to 10
        s.Value = 15f;   // still 10
        s.SetValueWithoutNotify(3f);
        s.MaxValue = 2f; // re-clamps silently
        // Of six changes only two are heard: the move to 7 and the move to the clamped 10. The
        // later drops to 3 and 2 are silent.
        Assert.Equal(new[] { 7f, 10f }, seen);
        Assert.Equal(2f, s.Value);
    }

    [Fact]
    public void DraggingASliderSetsItsValueAlongItsWidth()
    {
        Slider? s = null;
        var w = UiTestWorld.Make(world => s = MakeSlider(world, UiTestWorld.Canvas(world)));
        s!.MinValue = 0f;
        s.MaxValue = 100f;
        var r = s.Node.GetComponent<RectTransform>()!.ScreenRect; // 400 px wide from x = 70
        float y = r.Y + r.Height / 2f;
        var seen = new List<float>();
        s.OnValueChanged.Subscribe(seen.Add);
        // The press alone already sets the value; no movement is needed first.
        w.Pointer(true, new Vector2(r.X + r.Width * 0.25f, y));
        Assert.Equal(25f, s.Value, 3);
        w.Pointer(true, new Vector2(r.X + r.Width * 0.75f, y));
        Assert.Equal(75f, s.Value, 3);
        w.Pointer(true, new Vector2(r.X + r.Width * 2f, y)); // past the end: clamped
        w.Pointer(false, new Vector2(r.X + r.Width * 2f, y));
        Assert.Equal(100f, s.Value);
        // One event each for 25, 75 and 100; releasing at the same place raises nothing.
        Assert.Equal(3, seen.Count);
        // A full slider stretches its fill to the right edge of its parent, anchor x = 1.
        Assert.Equal(new Vector2(1f, 1f), s.FillRect!.AnchorMax);
    }

    [Fact]
    public void ToggleFlipsOnATapAndRaisesOnlyOnChange()
    {
        Toggle? t = null;
        Image? check = null;
        var w = UiTestWorld.Make(world =>
        {
            var rt = UiTestWorld.Rect(world, UiTestWorld.Canvas(world), "Toggle", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            rt.Node.AddComponent<Image>();
            t = rt.Node.AddComponent<Toggle>();
            var mark = UiTestWorld.Rect(world, rt.Node, "Check", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            check = mark.Node.AddComponent<Image>();
            t.Graphic = check;
        });
        // The toggle starts off and has already hidden its check mark, though nobody has set IsOn
        // yet.
        Assert.False(check!.Enabled);
        var seen = new List<bool>();
        t!.OnValueChanged.Subscribe(seen.Add);
        // The window's centre, where the 200-unit toggle sits.
        w.Tap(new Vector2(270, 480));
        Assert.True(t.IsOn);
        Assert.True(check.Enabled);
        t.IsOn = true;             // no change, no event
        t.SetIsOnWithoutNotify(false);
        t.IsOn = true;
        // The first event is from the tap and the second from the last assignment, which is a real
        // change only because the silent call had turned the toggle off.
        Assert.Equal(new[] { true, true }, seen);
    }

    [Fact]
    public void InputFieldEditsWhileFocusedAndReportsTheEndOfTheEdit()
    {
        InputField? field = null;
        Text? shown = null;
        Button? elsewhere = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            var rt = UiTestWorld.Rect(world, canvas, "Field", new Vector2(0.5f, 0.5f), new Vector2(600, 120));
            rt.Node.AddComponent<Image>();
            field = rt.Node.AddComponent<InputField>();
            shown = UiTestWorld.Rect(world, rt.Node, "Text", new Vector2(0.5f, 0.5f), new Vector2(600, 120)).Node.AddComponent<Text>();
            field.TextComponent = shown;
            field.ContentType = InputField.ContentKind.IntegerNumber;
            elsewhere = UiTestWorld.Button(world, canvas, "Other", new Vector2(0.5f, 0.1f), new Vector2(300, 100));
        });
        var ended = new List<string>();
        field!.OnEndEdit.Subscribe(ended.Add);

        foreach (var c in "12") w.Input.FeedChar(c);
        // Fed characters reach the controls during a step, so each batch needs one before the text
        // is read.
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal("", field.Text); // typing does nothing until the field is focused

        w.Tap(new Vector2(270, 480));
        Assert.True(field.IsFocused);
        // The integer kind drops 'x' and 'a', and the backspace removes the 3: 1, 12, 123, 12,
        // 124.
        foreach (var c in "1x2a3\b4") w.Input.FeedChar(c);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal("124", field.Text);
        // While focused, the shown text carries a caret that is not part of the field's own Text.
        Assert.Equal("124|", shown!.Value);
        // A line break ends the edit and is not added to the text.
        w.Input.FeedChar('\n');
        w.Step(GameTime.FIXED_DELTA);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "124" }, ended);
        Assert.Equal("124", shown.Value);

        // A press anywhere else ends the edit too.
        w.Tap(new Vector2(270, 480));
        // The text is still "124" and typing goes on at its end, so the sign is refused and the
        // second report equals the first.
        w.Input.FeedChar('-'); // a sign only at the start
        w.Step(GameTime.FIXED_DELTA);
        w.Tap(UiTestWorld.CentreOf(elsewhere!.Node.GetComponent<RectTransform>()!));
        Assert.Equal(new[] { "124", "124" }, ended);

        field.Text = "7"; // code sets the text without an end-of-edit report
        Assert.Equal(2, ended.Count);
        Assert.Equal("7", shown.Value);
    }

    [Fact]
    public void TextVersionRisesOnlyWhenTheTextChanges()
    {
        var t = new World().CreateNode("T").AddComponent<Text>();
        int v0 = t.Version;
        t.Value = "STAGE 1";
        t.Value = "STAGE " + 1; // equal content, a new string
        t.FontSize = t.FontSize;
        // Three assignments raise the version once, because equal content and an unchanged font
        // size do not count.
        Assert.Equal(v0 + 1, t.Version);
        // Null is stored as an empty string, so readers of Value get a string even then.
        t.Value = null!;
        Assert.Equal("", t.Value);
    }
}
