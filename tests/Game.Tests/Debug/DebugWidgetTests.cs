/*
 * Tests the widgets one by one: how they read a getter, call a setter, show their label and let go
 * of their listeners. Adding a widget pulls the getter's value and reports it once to the setter,
 * so most tests clear the recorded calls before the action they examine. Input then arrives by
 * invoking the field's event, by setting the slider, or through real taps and typed characters.
 */
using Debugs;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

public sealed class DebugWidgetTests
{
    /// <summary>
    /// Needs a direct route to a child named "Label" with a Text on it; a widget without one fails
    /// here with a null reference.
    /// </summary>
    private static string Label(Component widget) => widget.Node.Find("Label")!.GetComponent<Text>()!.Value;

    [Fact]
    public void IntSliderShowsTheGetterValueAtOnceAndCallsTheSetterOnce()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<int>();
        var slider = menu.AddIntSlider("Speed", () => 7, calls.Add, 0, 10)!;

        Assert.Equal("Speed: 7", Label(slider));
        // The getter's 7 differs from the minimum of 0, so the slider moves and the first report
        // is forced as well. Still the setter may run just once.
        Assert.Equal(new[] { 7 }, calls);
        Assert.Equal(7f, slider.Slider!.Value);
        Assert.True(slider.Slider.WholeNumbers);
    }

    [Fact]
    public void IntSliderWhoseGetterMatchesTheSliderStillReportsOnceWhenForced()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<int>();
        // The slider starts at its minimum, 0: the getter agrees, so only the forced call runs.
        var slider = menu.AddIntSlider("Count", () => 0, calls.Add, 0, 5)!;
        Assert.Equal(new[] { 0 }, calls);
        Assert.Equal("Count: 0", Label(slider));
    }

    /// <summary>
    /// Null means no setter call and an unchanged 7. "12" and "-3" are clamped to the range 0 to
    /// 10. The last four do not parse as int; 99999999999 is above int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("12", 10, "Speed: 10")]
    [InlineData("-3", 0, "Speed: 0")]
    [InlineData("4", 4, "Speed: 4")]
    [InlineData("abc", null, "Speed: 7")]
    [InlineData("", null, "Speed: 7")]
    [InlineData("4.5", null, "Speed: 7")]
    [InlineData("99999999999", null, "Speed: 7")]
    public void IntSliderTakesTypedTextThroughTheSlider(string typed, int? expectedSetter, string expectedLabel)
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<int>();
        var slider = menu.AddIntSlider("Speed", () => 7, calls.Add, 0, 10)!;
        calls.Clear();

        slider.InputField!.OnEndEdit.Invoke(typed);

        Assert.Equal(expectedSetter is int v ? new[] { v } : Array.Empty<int>(), calls);
        // The getter still returns 7 here, so a label of 10 shows that the slider's own value is
        // displayed and not a fresh read.
        Assert.Equal(expectedLabel, Label(slider));
        Assert.Equal(expectedSetter ?? 7, (int)slider.Slider!.Value);
    }

    [Fact]
    public void TypingIntoTheFieldAndPressingEnterReachesTheSetterClamped()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<int>();
        var slider = menu.AddIntSlider("Speed", () => 7, calls.Add, 0, 10)!;
        // One step lays the rows out, so the tap below hits the field at its real place.
        world.Steps(1);
        calls.Clear();

        world.Tap(slider.InputField!);
        Assert.True(slider.InputField!.IsFocused);
        // The newline ends the edit. The characters are queued first and handled in the next step,
        // which also takes the focus away.
        foreach (char c in "12\n") world.Input.FeedChar(c);
        world.Steps(1);

        Assert.False(slider.InputField.IsFocused);
        Assert.Equal(new[] { 10 }, calls);
        Assert.Equal("Speed: 10", Label(slider));
    }

    /// <summary>
    /// "NaN" and "Infinity" are valid input for float.Parse, so the widget has to turn them away
    /// itself; otherwise Infinity would be clamped to 4 and reach the setter.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("99", 4f)]
    [InlineData("-1", 0.5f)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("two", null)]
    public void FloatSliderClampsTypedValuesAndIgnoresWhatIsNoNumber(string typed, float? expected)
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<float>();
        var slider = menu.AddFloatSlider("Rate", () => 1.25f, calls.Add, 0.5f, 4f)!;
        Assert.Equal(new[] { 1.25f }, calls);
        Assert.Equal("Rate: 1.25", Label(slider));
        calls.Clear();

        slider.InputField!.OnEndEdit.Invoke(typed);

        Assert.Equal(expected is float v ? new[] { v } : Array.Empty<float>(), calls);
        Assert.Equal(expected ?? 1.25f, slider.Slider!.Value);
        Assert.False(slider.Slider.WholeNumbers);
    }

    [Fact]
    public void SliderWithoutGetterKeepsItsValueAndStillReportsIt()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<float>();
        var slider = menu.AddFloatSlider("Free", null, calls.Add, 2f, 3f)!;
        // Without a getter the slider stays at its minimum, 2, and that value is what the first
        // report carries.
        Assert.Equal(new[] { 2f }, calls);
        slider.Slider!.Value = 2.5f;
        Assert.Equal(new[] { 2f, 2.5f }, calls);
        Assert.Equal("Free: 2.5", Label(slider));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ToggleCallsTheSetterOnceAtInitAndColoursItsImage(bool bound)
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var calls = new List<bool>();
        var toggle = menu.AddToggle("Flag", () => bound, calls.Add)!;

        Assert.Equal(new[] { bound }, calls);
        Assert.Equal(bound, toggle.Toggle!.IsOn);
        var image = toggle.GetComponent<Image>()!;
        Assert.Equal(bound ? toggle.m_OnColor : toggle.m_OffColor, image.Color);
        // If the two colours were equal, the check above would pass whatever state the image
        // showed.
        Assert.NotEqual(toggle.m_OnColor, toggle.m_OffColor);
    }

    [Fact]
    public void TappingAToggleFlipsItAndCallsTheSetter()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        bool value = false;
        var calls = new List<bool>();
        // The setter writes the variable the getter reads, so the widget and the bound value stay
        // in step between the two taps.
        var toggle = menu.AddToggle("Flag", () => value, v => { value = v; calls.Add(v); })!;
        world.Steps(1);
        calls.Clear();

        world.Tap(toggle);
        Assert.True(value);
        world.Tap(toggle);
        Assert.False(value);
        Assert.Equal(new[] { true, false }, calls);
    }

    [Fact]
    public void UpdateValueWithoutForcePullsOnlyChangedValues()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        int bound = 3;
        var calls = new List<int>();
        var slider = menu.AddIntSlider("N", () => bound, calls.Add, 0, 9)!;
        calls.Clear();

        // Without force, a getter that still returns 3 causes no setter call. Once it returns 5,
        // the slider moves and the setter runs once.
        slider.UpdateValue(false);
        Assert.Empty(calls);
        bound = 5;
        slider.UpdateValue(false);
        Assert.Equal(new[] { 5 }, calls);
        Assert.Equal("N: 5", Label(slider));
    }

    [Fact]
    public void ButtonCallsItsCallbackOnATapAndStopsListeningWhenDestroyed()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        int clicks = 0;
        var button = menu.AddButton("Go", () => clicks++)!;
        world.Steps(1);
        Assert.Equal("Go", Label(button));

        world.Tap(button);
        Assert.Equal(1, clicks);

        // The inner control is kept before the node is destroyed, so its listener count can be
        // read afterwards.
        var control = button.Button!;
        world.Destroy(button.Node);
        world.Steps(1);
        Assert.Equal(0, control.OnClick.Count);
    }

    [Fact]
    public void DestroyedSliderLetsGoOfItsControls()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var slider = menu.AddIntSlider("N", () => 1, null, 0, 9)!;
        var control = slider.Slider!;
        var field = slider.InputField!;
        // The counts of 1 make the zeros below meaningful: the listeners were there and have been
        // removed. The null setter does not prevent the subscription.
        Assert.Equal(1, control.OnValueChanged.Count);
        Assert.Equal(1, field.OnEndEdit.Count);
        world.Destroy(slider.Node);
        world.Steps(1);
        Assert.Equal(0, control.OnValueChanged.Count);
        Assert.Equal(0, field.OnEndEdit.Count);
    }
}
