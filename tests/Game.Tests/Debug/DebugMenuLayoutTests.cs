/*
 * Opens the menu at a portrait and a landscape resolution and compares the screen rectangles of
 * its active widgets. The resolution is set before the tap, and one step follows so that the
 * layout has run when ScreenRect is read.
 */
using Debugs;
using Debugs.Samples;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

public sealed class DebugMenuLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheOpenMenuRowsLieInsideTheWindowWithoutOverlapping(int width, int height)
    {
        var world = DebugWorlds.WithMenu(out var menu);
        world.Screen.SetResolution(width, height);
        world.Tap(DebugWorlds.FindButton(world, Debugs.Samples.DebugOption.MENU_BUTTON));
        world.Steps(1);

        var widgets = new List<Component>();
        // The "or" patterns bind tighter than &&, so the active check applies to the four widget
        // types alike.
        foreach (var c in world.Components)
            if (c is Debugs.DebugButton or Debugs.DebugToggle or Debugs.DebugIntSlider or Debugs.DebugFloatSlider && c.Node.ActiveInHierarchy)
                widgets.Add(c);
        Assert.True(widgets.Count >= 7);
        var rects = widgets.Select(w => w.Node.GetComponent<RectTransform>()!.ScreenRect).ToList();
        foreach (var r in rects)
        {
            Assert.True(r.Width > 40f && r.Height > 20f, $"{r} is too small to read");
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{r} leaves the window");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // The half pixel lets neighbours touch: with a.XMax and b.X both 100, 100 < 99.5
                // is false and no overlap is reported.
                bool overlap = a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
                Assert.False(overlap, $"{widgets[i].Node.Name} {a} overlaps {widgets[j].Node.Name} {b}");
            }
    }
}
