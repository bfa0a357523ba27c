using System.Collections;
using System.Numerics;
using Debugs;
using Debugs.Samples;
using Games.Debugs;
using Libraries.Debugs;
using Strut.Content.Debug;
using Strut.Engine;

namespace Strut.Game.Tests.Debug;

/// <summary>Worlds for the debug menu tests: a scene with a boot step that loads the menu as the game's boot does.</summary>
internal static class DebugWorlds
{
    public const string SCENE = "DebugTest";

    /// <summary>Stands in for the boot sequence's debug step: start the creator in debug builds and wait for it.</summary>
    internal sealed class BootStep : Component
    {
        public bool Finished;
        protected override void OnStart()
        {
            if (DebugStatus.IsDebug) StartTask(Run());
            else Finished = true;
        }

        private IEnumerator Run()
        {
            yield return StartTask(DebugMenuCreator.Instance.Create());
            Finished = true;
        }
    }

    public sealed class Counter { public int TemplateBuilds; }

    /// <summary>A world whose scene runs the boot step; the menu's template is registered (and its builds counted).</summary>
    public static World Boot(bool isDebug, out Counter counter, Action<World>? scene = null)
    {
        var world = new World();
        world.Screen.SetResolution(540, 960);
        DebugStatus.SetOverride(world, isDebug);
        var c = counter = new Counter();
        world.Resources.RegisterTemplate(DebugMenuTemplate.PATH, () => { c.TemplateBuilds++; return DebugMenuTemplate.Build(world); });
        world.Scenes.Register(SCENE, w =>
        {
            w.CreateNode("Boot").AddComponent<BootStep>();
            scene?.Invoke(w);
        });
        world.Scenes.LoadScene(SCENE);
        return world;
    }

    /// <summary>A debug world stepped until the menu has built its standing rows.</summary>
    public static World WithMenu(out DebugMenu menu, Action<World>? scene = null)
    {
        var world = Boot(true, out _, scene);
        world.Steps(4);
        menu = DebugMenu.Instance!;
        Assert.NotNull(menu);
        return world;
    }

    public static DebugButton FindButton(World w, string title)
    {
        var all = new List<DebugButton>();
        w.FindAll(all, includeInactive: true);
        return all.Single(b => b.GetComponentInChildren<Text>()!.Value == title);
    }

    public static DebugOption Option(World w) => w.FindFirst<DebugOption>()!;
}
