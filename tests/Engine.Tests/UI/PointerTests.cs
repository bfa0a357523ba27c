/*
 * Drives a small UI world with a fed pointer and checks which control gets the hover, the press or
 * the click. The tests build their canvases in the callback given to UiTestWorld.Make, which fills
 * captured locals, and subscribe click counters afterwards where they need them. Pointer feeds one
 * state and steps one frame, and Tap is two such frames, held and then released, so the assertions
 * read what the last step left behind. Raycast can also be asked directly, without feeding the
 * pointer.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// In window pixels, while widget sizes are in canvas units at scale 0.5: a 400 wide button
    /// centred here covers 200 pixels, from x = 170 to 370.
    /// </summary>
    private static readonly Vector2 CENTRE = new(270, 480); // the middle of a 540 x 960 window

    [Fact]
    public void ClickNeedsThePressAndTheReleaseOnTheSameButton()
    {
        Button? a = null, b = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            a = UiTestWorld.Button(world, canvas, "A", new Vector2(0.25f, 0.5f), new Vector2(300, 200));
            b = UiTestWorld.Button(world, canvas, "B", new Vector2(0.75f, 0.5f), new Vector2(300, 200));
        });
        int clicksA = 0, clicksB = 0;
        a!.OnClick.Subscribe(() => clicksA++);
        b!.OnClick.Subscribe(() => clicksB++);
        // A is 150 pixels wide around x = 135 and B 150 around x = 405, so the two don't overlap
        // and the point (10, 10) lies outside both.
        var onA = UiTestWorld.CentreOf(a.Node.GetComponent<RectTransform>()!);
        var onB = UiTestWorld.CentreOf(b.Node.GetComponent<RectTransform>()!);
        var nowhere = new Vector2(10, 10);

        w.Pointer(true, onA);
        Assert.Equal(0, clicksA); // the press alone does nothing
        Assert.True(a.IsPressed);
        // The pointer may move between press and release: 5 pixels off centre is well inside A's
        // half width of 75, so the click still counts.
        w.Pointer(true, onA + new Vector2(5, 0));
        w.Pointer(false, onA + new Vector2(5, 0));
        Assert.Equal(1, clicksA);
        Assert.False(a.IsPressed);

        w.Tap(onA, onB);       // released on another button
        w.Tap(nowhere, onA);   // pressed outside, released on the button
        w.Tap(onB, nowhere);   // dragged off before the release
        Assert.Equal(1, clicksA);
        Assert.Equal(0, clicksB);

        // B was a release target and then an abandoned press above; a full tap must still count
        // exactly once, so nothing of those gestures may linger.
        w.Tap(onB);
        Assert.Equal(1, clicksB);
    }

    [Fact]
    public void ANotInteractableOrHiddenButtonNeverClicks()
    {
        Button? a = null;
        var w = UiTestWorld.Make(world => a = UiTestWorld.Button(world, UiTestWorld.Canvas(world), "A", new Vector2(0.5f, 0.5f), new Vector2(300, 200)));
        int clicks = 0;
        a!.OnClick.Subscribe(() => clicks++);
        a.Interactable = false;
        w.Tap(CENTRE);
        // Tap ends with a released frame, so this reads a pointer that only hovers: being over the
        // UI needs no press and no interactable control.
        Assert.True(w.Ui.IsPointerOverUi); // it still catches the pointer
        a.Interactable = true;
        a.Node.SetActive(false);
        w.Tap(CENTRE);
        Assert.False(w.Ui.IsPointerOverUi);
        Assert.Equal(0, clicks);
        // The same button is used again to show that neither switch leaves it dead: the single
        // click counted at the end comes from this last tap.
        a.Node.SetActive(true);
        w.Tap(CENTRE);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheLastDrawnGraphicAndTheTopCanvasWin()
    {
        Button? under = null, over = null, topCanvas = null;
        Canvas? top = null;
        var w = UiTestWorld.Make(world =>
        {
            // Created first but sorted on top.
            var topNode = UiTestWorld.Canvas(world, "Top", sortOrder: 5);
            top = topNode.GetComponent<Canvas>();
            // The three buttons share a centre and differ in size. In window pixels they reach 25
            // (T), 100 (Over) and 150 (Under) from it, so the offsets 0, 60 and 120 used below
            // each uncover the next one down.
            topCanvas = UiTestWorld.Button(world, topNode, "T", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            var low = UiTestWorld.Canvas(world, "Low", sortOrder: 0);
            under = UiTestWorld.Button(world, low, "Under", new Vector2(0.5f, 0.5f), new Vector2(600, 600));
            over = UiTestWorld.Button(world, low, "Over", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        });
        Assert.Same(topCanvas!.Node.GetComponent<Graphic>(), w.Ui.Raycast(CENTRE));
        // Outside the top canvas's button: the later sibling of the low canvas.
        Assert.Same(over!.Node.GetComponent<Graphic>(), w.Ui.Raycast(CENTRE + new Vector2(60, 0)));
        // 120 pixels is past Over's reach of 100 but within Under's 150.
        Assert.Same(under!.Node.GetComponent<Graphic>(), w.Ui.Raycast(CENTRE + new Vector2(120, 0)));
        Assert.Null(w.Ui.Raycast(new Vector2(5, 5)));
        // Swap the order: the low canvas now draws last.
        top!.SortOrder = -1;
        // The new sort order is checked after a frame has run, not straight after the assignment.
        w.Step(GameTime.FIXED_DELTA);
        Assert.Same(over.Node.GetComponent<Graphic>(), w.Ui.Raycast(CENTRE));
        // Canvases runs from the lowest sort order to the highest: with -1 against 0, Top now
        // comes first and is drawn beneath Low.
        Assert.Equal("Top", w.Ui.Canvases[0].Node.Name);
    }

    [Fact]
    public void AChildAboveItsButtonPassesTheTapToTheButton()
    {
        Button? button = null;
        var w = UiTestWorld.Make(world =>
        {
            button = UiTestWorld.Button(world, UiTestWorld.Canvas(world), "B", new Vector2(0.5f, 0.5f), new Vector2(400, 200));
            var icon = UiTestWorld.Rect(world, button.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            // The image makes the icon a raycast target of its own, so at the centre it is hit
            // instead of the button's image behind it.
            icon.Node.AddComponent<Image>();
            var label = UiTestWorld.Rect(world, button.Node, "Label", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
            label.Node.AddComponent<Text>().Value = "GO"; // text is no raycast target
        });
        int clicks = 0;
        button!.OnClick.Subscribe(() => clicks++);
        Assert.Equal("Icon", w.Ui.Raycast(CENTRE)!.Node.Name);
        w.Tap(CENTRE);
        Assert.Equal(1, clicks);
        // The raycast returns the icon's graphic; ControlOf goes from there to the button it sits
        // in, which is why the tap above counted.
        Assert.Same(button, UiSystem.ControlOf(w.Ui.Raycast(CENTRE)));
    }

    [Fact]
    public void CanvasGroupsDecideWhetherTapsPassThroughOrAreSwallowed()
    {
        Button? below = null, above = null;
        CanvasGroup? group = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            below = UiTestWorld.Button(world, canvas, "Below", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
            // The panel has a group but no graphic, so it can't be hit itself; at the centre the
            // candidates are the images of Above and Below, which cover the same square.
            var panel = UiTestWorld.Rect(world, canvas, "Panel", new Vector2(0.5f, 0.5f), new Vector2(800, 800));
            group = panel.Node.AddComponent<CanvasGroup>();
            var inner = world.CreateNode("Inner", panel.Node);
            inner.AddComponent<RectTransform>().Stretch();
            // This nested group keeps its own raycast and interaction settings throughout, so the
            // changes made to the outer group below must reach Above through it.
            inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
            above = UiTestWorld.Button(world, inner, "Above", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        });
        int clicksBelow = 0, clicksAbove = 0;
        below!.OnClick.Subscribe(() => clicksBelow++);
        above!.OnClick.Subscribe(() => clicksAbove++);

        // Above comes later in the hierarchy and is drawn over Below, so it alone gets the tap.
        w.Tap(CENTRE);
        Assert.Equal((0, 1), (clicksBelow, clicksAbove));

        group!.BlocksRaycasts = false; // taps go through the whole panel
        w.Tap(CENTRE);
        Assert.Equal((1, 1), (clicksBelow, clicksAbove));

        group.BlocksRaycasts = true;
        group.Interactable = false;    // the panel swallows taps but nothing in it reacts
        // Above's image still takes the hit although its button can't react. Had the tap fallen
        // through, clicksBelow would be 2.
        w.Tap(CENTRE);
        Assert.Equal((1, 1), (clicksBelow, clicksAbove));
        Assert.True(w.Ui.IsPointerOverUi);

        // Nested alphas multiply (in the draw list the window paints).
        group.Alpha = 0.5f;
        w.Step(GameTime.FIXED_DELTA);
        // If no draw item belongs to Above, this stays at its default and the alpha check fails
        // instead of passing unnoticed.
        UiDrawItem item = default;
        foreach (var d in w.Ui.DrawList) if (d.Graphic.Node == above.Node) item = d;
        // The outer 0.5 times the inner 0.5 gives 0.25, and the inner group's EffectiveAlpha must
        // agree with what the draw list carries.
        Assert.Equal(0.25f, item.GroupAlpha, 5);
        Assert.Equal(0.25f, above.Node.Parent!.GetComponent<CanvasGroup>()!.EffectiveAlpha, 5);
    }

    [Fact]
    public void PointerOverUiTellsATapOnAButtonFromASteeringDrag()
    {
        Button? b = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            b = UiTestWorld.Button(world, canvas, "B", new Vector2(0.5f, 0.1f), new Vector2(400, 200));
            // A full-screen picture that must not stop the steering.
            var cover = world.CreateNode("Cover", canvas).AddComponent<RectTransform>();
            cover.Stretch();
            cover.Node.AddComponent<Image>().RaycastTarget = false;
        });
        var onButton = UiTestWorld.CentreOf(b!.Node.GetComponent<RectTransform>()!);
        // The press begins in the middle of the window, where only the cover lies. With
        // RaycastTarget off it isn't hit, so the press belongs to the game.
        w.Pointer(true, CENTRE);
        Assert.False(w.Ui.IsPointerOverUi);
        Assert.False(w.Ui.IsPressOverUi);
        w.Pointer(true, onButton); // a drag that wanders over the button stays a drag
        Assert.True(w.Ui.IsPointerOverUi);
        // IsPointerOverUi follows the pointer each frame, while IsPressOverUi is settled by where
        // the press began and doesn't change during the drag.
        Assert.False(w.Ui.IsPressOverUi);
        // The release ends the drag; without it the next held frame would continue the old press
        // instead of starting one on the button.
        w.Pointer(false, onButton);
        w.Pointer(true, onButton);
        Assert.True(w.Ui.IsPressOverUi);
        Assert.Same(b, w.Ui.PressedControl);
        w.Pointer(false, onButton);
        Assert.False(w.Ui.IsPressOverUi);
        Assert.Null(w.Ui.PressedControl);
    }

    [Fact]
    public void AButtonDestroyedWhilePressedIsForgotten()
    {
        Button? b = null;
        var w = UiTestWorld.Make(world => b = UiTestWorld.Button(world, UiTestWorld.Canvas(world), "B", new Vector2(0.5f, 0.5f), new Vector2(400, 400)));
        int clicks = 0;
        b!.OnClick.Subscribe(() => clicks++);
        w.Pointer(true, CENTRE);
        w.Destroy(b.Node);
        // One more held frame runs after the node is destroyed, so both holding and releasing are
        // tried with the pressed control gone.
        w.Pointer(true, CENTRE);
        w.Pointer(false, CENTRE);
        Assert.Equal(0, clicks);
        // The missing click alone wouldn't be enough: an error logged while handling the lost
        // button must fail the test too.
        Assert.Equal(0, w.Log.ErrorCount);
    }

    [Fact]
    public void HitTestingAndDragsAllocateNothingPerFrame()
    {
        Slider? slider = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            for (int i = 0; i < 10; i++) UiTestWorld.Button(world, canvas, "B" + i, new Vector2(0.1f * i, 0.2f), new Vector2(100, 100));
            var rt = UiTestWorld.Rect(world, canvas, "S", new Vector2(0.5f, 0.5f), new Vector2(800, 100));
            rt.Node.AddComponent<Image>();
            slider = rt.Node.AddComponent<Slider>();
        });
        // The press and a first one pixel move run before counting starts, so their one-time
        // allocations stay out of the measured frames.
        w.Pointer(true, CENTRE);
        w.Pointer(true, CENTRE + Vector2.UnitX);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The offset cycles through 0 to 6 pixels, so the pointer really moves while staying on
        // the slider, which is 400 pixels wide.
        for (int i = 0; i < 100; i++) w.Pointer(true, CENTRE + new Vector2(i % 7, 0));
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Proves the slider was still held, so the measured frames were drag frames and not mere
        // hovering.
        Assert.Same(slider, w.Ui.PressedControl);
        Assert.Equal(0, after - before);
    }
}
