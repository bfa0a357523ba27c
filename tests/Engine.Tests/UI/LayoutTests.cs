/*
 * Checks the rectangles that horizontal, vertical and grid layout groups give to their children.
 * Most tests build a panel through the Panel helper, adjust the group or its children, call
 * Ui.Refresh to run the layout, and compare canvas rectangles with sums worked out by hand.
 * Because y grows upwards while groups fill from the top, the first child of a column or grid has
 * the highest y. The last test relies on frame steps alone and also measures allocation.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A 1000 x 600 panel at the canvas's bottom-left corner, so canvas rects read directly.</summary>
    private static World Panel<T>(out T group, out List<RectTransform> children, int count, Action<T>? setUp = null, float childW = 100, float childH = 50)
        where T : LayoutGroup, new()
    {
        // Lambdas cannot capture out parameters, so the results are gathered in locals and handed
        // over after the world is made.
        T? g = null;
        var list = new List<RectTransform>();
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            var panel = world.CreateNode("Panel", canvas).AddComponent<RectTransform>();
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
            panel.SizeDelta = new Vector2(1000, 600);
            g = panel.Node.AddComponent<T>();
            for (int i = 0; i < count; i++)
            {
                var c = world.CreateNode("C" + i, panel.Node).AddComponent<RectTransform>();
                c.SizeDelta = new Vector2(childW, childH);
                list.Add(c);
            }
            // Runs once the children exist, so a setup action may rely on them.
            setUp?.Invoke(g);
        });
        group = g!;
        children = list;
        return w;
    }

    /// <summary>
    /// Reads CanvasRect, which equals panel coordinates here because the panel starts at the canvas
    /// origin.
    /// </summary>
    private static void AssertRect(float x, float y, float width, float height, RectTransform rt)
    {
        var r = rt.CanvasRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void HorizontalGroupPlacesPreferredSizesWithPaddingAndSpacing()
    {
        Panel<HorizontalLayoutGroup>(out var g, out var c, 3, g =>
        {
            g.Padding = new RectOffset(10, 20, 30, 40);
            g.Spacing = 5;
            g.ChildControlWidth = true;
            g.ChildControlHeight = false;
        });
        foreach (var child in c)
        {
            var le = child.Node.AddComponent<LayoutElement>();
            le.PreferredWidth = 100;
        }
        c[1].Node.GetComponent<LayoutElement>()!.PreferredWidth = 200;
        // The preferred widths were set after the world was built, so the layout must run again
        // before the rectangles are read. The world is reached through a child, since the helper's
        // result was not kept.
        c[0].Node.World.Ui.Refresh();
        // Left to right from the left padding; heights kept, aligned to the top padding (y from 600 - 30 - 50).
        AssertRect(10, 520, 100, 50, c[0]);
        // Each x is the previous x plus its width and the spacing: 10 + 100 + 5 = 115, then 115 +
        // 200 + 5 = 320.
        AssertRect(115, 520, 200, 50, c[1]);
        AssertRect(320, 520, 100, 50, c[2]);
    }

    [Fact]
    public void HorizontalGroupSharesTheRestByFlexibleWeightAndFillsTheHeight()
    {
        var w = Panel<HorizontalLayoutGroup>(out var g, out var c, 2, g =>
        {
            g.Padding = RectOffset.All(10);
            g.Spacing = 20;
            g.ChildForceExpandHeight = true;
        });
        var a = c[0].Node.AddComponent<LayoutElement>();
        a.PreferredWidth = 100; a.FlexibleWidth = 1;
        var b = c[1].Node.AddComponent<LayoutElement>();
        b.PreferredWidth = 100; b.FlexibleWidth = 3;
        w.Ui.Refresh();
        // 980 inner width - 20 spacing - 200 preferred = 760 to share 1:3.
        AssertRect(10, 10, 290, 580, c[0]);
        // One share is 760 / 4 = 190, so the widths are 100 + 190 = 290 and 100 + 570 = 670, and
        // the second child starts at 10 + 290 + 20 = 320. The height is 600 less 10 at top and
        // bottom.
        AssertRect(320, 10, 670, 580, c[1]);
    }

    [Fact]
    public void HorizontalGroupShrinksTowardsTheMinimumWhenShort()
    {
        var w = Panel<HorizontalLayoutGroup>(out _, out var c, 2);
        foreach (var child in c)
        {
            var le = child.Node.AddComponent<LayoutElement>();
            // The space falls short of the preferred sizes but exceeds the minimums, so each child
            // gets its minimum plus the same fraction of the gap: 200 + 0.5 x 600 = 500.
            le.MinWidth = 200; le.PreferredWidth = 800;
        }
        w.Ui.Refresh();
        // 1000 available between 400 (min) and 1600 (preferred): halfway, 500 each.
        Assert.Equal(500f, c[0].CanvasRect.Width, 3);
        Assert.Equal(500f, c[1].CanvasRect.X, 3);
    }

    /// <summary>
    /// The block is 100 high. Centred in 600 it spans 250 to 350, so the first child, being the
    /// upper one, starts at y = 300; at the lower right it starts at 50, with the second child
    /// below it at 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 550f)]
    [InlineData(TextAnchor.MiddleCenter, 450f, 300f)]
    [InlineData(TextAnchor.LowerRight, 900f, 50f)]
    public void VerticalGroupStacksDownwardsAndAlignsTheBlock(TextAnchor align, float x, float firstY)
    {
        var w = Panel<VerticalLayoutGroup>(out _, out var c, 2, g =>
        {
            g.ChildAlignment = align;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
        });
        w.Ui.Refresh();
        // Two 100 x 50 children, no spacing: a block 50 + 50 high.
        float blockTop = firstY + 50f;
        AssertRect(x, blockTop - 50f, 100, 50, c[0]);
        AssertRect(x, blockTop - 100f, 100, 50, c[1]);
    }

    [Fact]
    public void VerticalGroupSkipsHiddenAndIgnoredChildren()
    {
        var w = Panel<VerticalLayoutGroup>(out var g, out var c, 3, g => { g.Spacing = 10; g.ChildControlWidth = false; g.ChildControlHeight = false; });
        c[0].Node.SetActive(false);
        c[1].Node.AddComponent<LayoutElement>().IgnoreLayout = true;
        // A position set by hand, which the refresh must leave alone.
        c[1].AnchoredPosition = new Vector2(123, 45);
        w.Ui.Refresh();
        // The third child stands at the very top, 600 - 50 = 550: skipped children take up neither
        // room nor any of the spacing of 10.
        AssertRect(0, 550, 100, 50, c[2]);
        Assert.Equal(new Vector2(123, 45), c[1].AnchoredPosition);
    }

    [Fact]
    public void NestedGroupsTakeTheirChildrensPreferredSizes()
    {
        RectTransform? row = null;
        List<RectTransform> cells = new();
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            var panel = world.CreateNode("Panel", canvas).AddComponent<RectTransform>();
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
            panel.SizeDelta = new Vector2(1000, 600);
            var column = panel.Node.AddComponent<VerticalLayoutGroup>();
            column.ChildForceExpandWidth = true;
            // The row has no LayoutElement and no size of its own, so the column can learn its
            // height only from the row's own group.
            row = world.CreateNode("Row", panel.Node).AddComponent<RectTransform>();
            var h = row.Node.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 10;
            h.Padding = RectOffset.All(5);
            for (int i = 0; i < 2; i++)
            {
                var cell = world.CreateNode("Cell" + i, row.Node).AddComponent<RectTransform>();
                var le = cell.Node.AddComponent<LayoutElement>();
                le.PreferredWidth = 150; le.PreferredHeight = 80;
                cells.Add(cell);
            }
        });
        w.Ui.Refresh();
        // The row is as tall as its cells plus padding, and as wide as the column.
        AssertRect(0, 510, 1000, 90, row!);
        // The row is 80 + 2 x 5 = 90 high and starts at 600 - 90 = 510. Its cells begin 5 further
        // in, and the second follows at 5 + 150 + 10 = 165.
        AssertRect(5, 515, 150, 80, cells[0]);
        AssertRect(165, 515, 150, 80, cells[1]);
    }

    /// <summary>
    /// Four flexible columns need 4 x 200 + 3 x 20 = 860, and a fifth would need 1080. With two
    /// fixed rows, 5 / 2 rounds up to 3 columns.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.ConstraintKind.Flexible, 0, 4)]          // 4 columns of 200 + 20 fit in 960
    [InlineData(GridLayoutGroup.ConstraintKind.FixedColumnCount, 2, 2)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedRowCount, 2, 3)]     // 5 children in 2 rows
    public void GridFillsRowsByItsConstraint(GridLayoutGroup.ConstraintKind kind, int count, int expectedColumns)
    {
        var w = Panel<GridLayoutGroup>(out var g, out var c, 5, g =>
        {
            g.CellSize = new Vector2(200, 100);
            g.Spacing = new Vector2(20, 10);
            g.Padding = RectOffset.All(20);
            g.Constraint = kind;
            g.ConstraintCount = count;
        });
        w.Ui.Refresh();
        // 960 is the panel's width less the padding of 20 on both sides.
        Assert.Equal(expectedColumns, g.Columns(5, 960));
        for (int i = 0; i < 5; i++)
        {
            // Cells fill a row from left to right before the next row starts below. With 4
            // columns, child 4 lands in column 0 of row 1, at x = 20 and y = 480 - 110 = 370.
            int col = i % expectedColumns, row = i / expectedColumns;
            AssertRect(20 + col * 220, 600 - 20 - 100 - row * 110, 200, 100, c[i]);
        }
    }

    [Fact]
    public void GridCentresItsBlockByTheChildAlignment()
    {
        var w = Panel<GridLayoutGroup>(out _, out var c, 2, g =>
        {
            g.CellSize = new Vector2(100, 100);
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });
        w.Ui.Refresh();
        // Block 200 x 100 centred in 1000 x 600.
        AssertRect(400, 250, 100, 100, c[0]);
        AssertRect(500, 250, 100, 100, c[1]);
    }

    [Fact]
    public void LayoutRunsEveryFrameWithoutAskingAndAllocatesNothing()
    {
        var w = Panel<HorizontalLayoutGroup>(out _, out var c, 3, g => g.ChildControlWidth = false);
        // Steps taken before measuring keep first-run costs, such as buffers being created, out of
        // the count.
        w.Steps(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(100);
        // Read before the asserts, so whatever they allocate is not counted. The counter covers
        // this thread only.
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Two children of 100 with no spacing put the third at 200, which proves the layout ran
        // although Refresh was not called here.
        Assert.Equal(200f, c[2].CanvasRect.X, 3);
        Assert.Equal(0, after - before);
    }
}
