/*
 * Tests the menu's building calls, its parameter table and its open state without going through
 * the sample rows. Begin calls make a new group the current container, End calls step back to its
 * parent, and Add calls put a widget into whichever container is current. The tests depend on that
 * shared CurrentParent, so the order of calls decides where a node lands. Tables cut short show
 * what happens when a widget kind has no entry.
 */
using Debugs;
using Strut.Content.Debug;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

public sealed class DebugMenuTests
{
    [Fact]
    public void WidgetsGoIntoTheCurrentContainerInTheOrderAdded()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var top = menu.m_TopTransform!;
        // The menu already holds its standing rows, so their count is skipped later and the
        // comparison covers just the nodes added here.
        int before = top.ChildCount;

        var a = menu.AddButton("A", null)!;
        var row = menu.BeginHorizontalLayoutGroup()!;
        var b = menu.AddButton("B", null)!;
        var grid = menu.BeginGridLayoutGroup()!;
        var c = menu.AddSpace()!;
        // Closes the grid and not the row around it, so the toggle D lands in the row beside the
        // grid.
        menu.EndLayoutGroup();
        var d = menu.AddToggle("D", null, null)!;
        menu.EndLayoutGroup();
        var e = menu.BeginVerticalLayoutGroup()!;
        menu.EndLayoutGroup();

        Assert.Same(top, a.Node.Parent);
        Assert.Same(top, row.Node.Parent);
        Assert.Same(row.Node, b.Node.Parent);
        Assert.Same(row.Node, grid.Node.Parent);
        Assert.Same(grid.Node, c.Node.Parent);
        Assert.Same(row.Node, d.Node.Parent);
        Assert.Same(top, e.Node.Parent);
        Assert.Same(top, menu.CurrentParent);
        Assert.Equal(new[] { a.Node, row.Node, e.Node }, top.Children.Skip(before));
        Assert.Equal(new[] { b.Node, grid.Node, d.Node }, row.Node.Children);
    }

    [Fact]
    public void EndingOnceTooOftenWarnsAndChangesNothing()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var warnings = world.CaptureLog(LogLevel.Warning);
        menu.BeginVerticalLayoutGroup();
        menu.EndLayoutGroup();
        Assert.Empty(warnings);

        // The container is already the top one. This call must log one warning and leave
        // CurrentParent alone, so that later widgets still have a valid parent.
        menu.EndLayoutGroup();
        Assert.Equal(new[] { "これ以上階層を上がれません." }, warnings);
        Assert.Same(menu.m_TopTransform, menu.CurrentParent);
        var next = menu.AddButton("after", null)!;
        Assert.Same(menu.m_TopTransform, next.Node.Parent);
    }

    /// <summary>
    /// Toggle is the first index past the end of the shortened table. The values 42 and -1 have no
    /// enum name, so the message shows the bare number.
    /// </summary>
    [Theory]
    [InlineData(DebugParam.UIType.Toggle, "無効な番号です。UIType[Toggle]")]
    [InlineData(DebugParam.UIType.GridLayoutGroup, "無効な番号です。UIType[GridLayoutGroup]")]
    [InlineData((DebugParam.UIType)42, "無効な番号です。UIType[42]")]
    [InlineData((DebugParam.UIType)(-1), "無効な番号です。UIType[-1]")]
    public void AKindOutsideTheTableLogsTheErrorAndReturnsNothing(DebugParam.UIType type, string message)
    {
        var world = new World();
        var full = DebugMenuTemplate.BuildParam(world);
        // A table that stops before Toggle: the later kinds have no entry.
        var param = new DebugParam(full.UIDatas.Take((int)DebugParam.UIType.Toggle).ToArray());
        var errors = world.CaptureLog(LogLevel.Error);

        Assert.Null(param.GetUIData(type));
        Assert.Equal(new[] { message }, errors);
    }

    [Fact]
    public void AMissingKindCreatesNothingAndABeginLeavesTheContainer()
    {
        var world = new World();
        var full = DebugMenuTemplate.BuildParam(world);
        var root = world.CreateNode("Menu");
        root.AddComponent<Canvas>();
        var top = world.CreateNode("Top", root);
        top.AddComponent<RectTransform>();
        world.BeginBuild();
        var menu = root.AddComponent<DebugMenu>();
        menu.m_TopTransform = top;
        menu.m_DebugParam = new DebugParam(full.UIDatas.Take((int)DebugParam.UIType.Toggle).ToArray());
        world.EndBuild();
        var errors = world.CaptureLog(LogLevel.Error);

        Assert.Null(menu.AddToggle("t", null, null));
        Assert.Null(menu.AddIntSlider("i", null, null, 0, 1));
        Assert.Null(menu.BeginHorizontalLayoutGroup());
        // A Begin that fails must not move the container, since the caller gets null and has no
        // group to end.
        Assert.Same(top, menu.CurrentParent);
        Assert.Equal(0, top.ChildCount);
        Assert.Equal(3, errors.Count);
        // The button's entry lies before the cut, so the earlier errors must not stop it from
        // being created.
        Assert.NotNull(menu.AddButton("still works", null));
    }

    [Fact]
    public void ToggleOpenShowsThePanelAndLetsTapsThroughWhenClosed()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var group = menu.m_BgCanvasGroup!;
        Assert.False(menu.IsOpen);
        Assert.Equal(0f, group.Alpha);

        Assert.True(menu.ToggleOpen());
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);

        Assert.False(menu.ToggleOpen());
        Assert.Equal(0f, group.Alpha);
        // Alpha 0 merely hides the panel. Raycast blocking has to go off as well, or the invisible
        // panel would swallow taps meant for the game.
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void RowsAreLaidOutTopDownInsideTheWindow()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var a = menu.AddButton("A", null)!;
        var b = menu.AddIntSlider("B", null, null, 0, 3)!;
        world.Steps(1);
        var ra = a.Node.GetComponent<RectTransform>()!.ScreenRect;
        var rb = b.Node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(ra.Width > 0 && ra.Height > 0);
        // Screen Y grows upwards, so a lower row has its top edge at or below the bottom edge of
        // the row before it.
        Assert.True(rb.YMax <= ra.Y + 0.01f, "later rows sit below earlier ones");
        Assert.True(rb.Y >= 0f && rb.XMax <= world.Screen.Width + 0.01f);
    }
}
