/*
 * Checks how the debug menu comes into being at boot, reacts to taps and outlives a scene reload.
 * The worlds come from DebugWorlds, whose BootStep runs the menu creator when DebugStatus.IsDebug
 * holds and otherwise finishes at once. The creator runs as a coroutine, so frames must be stepped
 * before DebugMenu.Instance and its rows are read. Buttons are then found by their label text and
 * tapped as a player would.
 */
using Debugs;
using Debugs.Samples;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

public sealed class DebugLoaderTests
{
    [Fact]
    public void ReleaseBuildNeverLoadsTheTemplate()
    {
        // With the switch off, BootStep sets Finished directly in OnStart. Ten steps go well past
        // the four a debug world needs, so a late load would still raise the build count.
        var world = DebugWorlds.Boot(false, out var counter);
        world.Steps(10);
        Assert.Equal(0, counter.TemplateBuilds);
        Assert.Null(world.FindFirst<DebugMenu>());
        Assert.True(world.FindFirst<DebugWorlds.BootStep>()!.Finished);
    }

    [Fact]
    public void DebugBuildLoadsTheMenuOnceAndBuildsItsStandingRows()
    {
        var world = DebugWorlds.Boot(true, out var counter);
        // Finished turns true after the nested creator task has ended, so four frames must cover
        // the whole load.
        world.Steps(4);
        Assert.Equal(1, counter.TemplateBuilds);
        Assert.True(world.FindFirst<DebugWorlds.BootStep>()!.Finished);
        var menu = DebugMenu.Instance!;
        Assert.False(menu.IsOpen);

        var option = DebugWorlds.Option(world);
        var button = DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON);
        Assert.True(button.Node.ActiveInHierarchy);
        Assert.True(option.HideDebugMenuSpace!.Node.ActiveInHierarchy);
        Assert.False(option.HideDebugMenuToggle!.Node.ActiveSelf);
        Assert.False(option.Content!.ActiveSelf);
        Assert.Same(option.Content, DebugWorlds.FindButton(world, DebugOption.RELOAD_BUTTON).Node.Parent);
        // The toggle's forced update read the button's alpha (1: not hidden) and wrote it back.
        Assert.Equal(1f, button.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(option.HideDebugMenuToggle.Toggle!.IsOn);
    }

    [Fact]
    public void DebugBuildWithoutATemplateGoesOnWithoutAMenu()
    {
        // The world is put together by hand because DebugWorlds.Boot registers the template. Here
        // the creator finds none, and its task must still end, or Finished would stay false.
        var world = new World();
        Libraries.Debugs.DebugStatus.SetOverride(world, true);
        world.Scenes.Register("S", w => w.CreateNode("Boot").AddComponent<DebugWorlds.BootStep>());
        world.Scenes.LoadScene("S");
        world.Steps(4);
        Assert.True(world.FindFirst<DebugWorlds.BootStep>()!.Finished);
        Assert.Null(world.FindFirst<DebugMenu>());
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void TapsOnTheMenuButtonOpenAndCloseThePanel()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var option = DebugWorlds.Option(world);
        var button = DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON);

        world.Tap(button);
        Assert.True(menu.IsOpen);
        Assert.False(option.HideDebugMenuSpace!.Node.ActiveSelf);
        Assert.True(option.HideDebugMenuToggle!.Node.ActiveSelf);
        Assert.True(option.Content!.ActiveSelf);
        Assert.True(DebugWorlds.FindButton(world, DebugOption.RELOAD_BUTTON).Node.ActiveInHierarchy);

        world.Tap(button);
        Assert.False(menu.IsOpen);
        Assert.True(option.HideDebugMenuSpace.Node.ActiveSelf);
        Assert.False(option.HideDebugMenuToggle.Node.ActiveSelf);
        Assert.False(option.Content.ActiveSelf);
    }

    [Fact]
    public void AHiddenMenuButtonStillTogglesTheMenuWhereItStands()
    {
        var world = DebugWorlds.WithMenu(out var menu);
        var option = DebugWorlds.Option(world);
        var button = DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON);
        world.Tap(button);
        // This tap drops the button's alpha to 0. The later taps on the same button prove that
        // alpha alone does not take it out of hit testing.
        world.Tap(option.HideDebugMenuToggle!);

        var group = button.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.True(option.HideDebugMenuToggle!.Toggle!.IsOn);

        world.Tap(button);
        Assert.False(menu.IsOpen);
        world.Tap(button);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, group.Alpha);

        world.Tap(option.HideDebugMenuToggle);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void ReloadSceneReloadsTheActiveSceneAndTheMenuSurvivesIt()
    {
        // Counts runs of the scene builder: one inside WithMenu and one for the reload, which
        // gives the 2 expected below.
        int builds = 0;
        var world = DebugWorlds.WithMenu(out var menu, _ => builds++);
        var button = DebugWorlds.FindButton(world, DebugOption.MENU_BUTTON);
        world.Tap(button);
        int loads = world.Scenes.LoadCount;

        world.Tap(DebugWorlds.FindButton(world, DebugOption.RELOAD_BUTTON));
        world.Steps(6);

        Assert.Equal(loads + 1, world.Scenes.LoadCount);
        Assert.Equal(2, builds);
        Assert.Same(menu, DebugMenu.Instance);
        Assert.True(menu.IsAlive());
        var menus = new List<DebugMenu>();
        // Inactive nodes are searched too, so a hidden second menu left by the reload would fail
        // the test.
        world.FindAll(menus, includeInactive: true);
        Assert.Single(menus);
    }
}
