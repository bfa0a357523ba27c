using Common.Singleton;
using Strut.Engine;

namespace Strut.Game.Tests.Common;

public sealed class TestSingletonComponent : SingletonComponent<TestSingletonComponent>
{
    public int Counter;
    public void KeepAcrossLoads() => m_IsDontDestory = true;
}

/// <summary>Reads the instance from its own creation handler, before a later-created one has run its handler.</summary>
public sealed class EarlyReader : Component
{
    public TestSingletonComponent? Seen;
    protected override void OnCreate() => Seen = TestSingletonComponent.Instance;
}

public sealed class TestPlainSingleton : Singleton<TestPlainSingleton>
{
    public int Value;
}

public class SingletonTests
{
    [Fact]
    public void Second_component_is_destroyed_with_its_node_and_logged()
    {
        TestSingletonComponent? first = null, second = null;
        var w = TestWorlds.WithScene(world =>
        {
            first = world.CreateNode("First").AddComponent<TestSingletonComponent>();
            var dup = world.CreateNode("Second");
            world.CreateNode("Child", dup);
            second = dup.AddComponent<TestSingletonComponent>();
        });
        var log = w.CaptureLog();
        w.Steps(1);
        Assert.Contains("Info: dest Second", log);
        Assert.Same(first, TestSingletonComponent.Instance);
        Assert.False(second!.Node.IsAlive());
        Assert.Null(w.FindRoot("Second"));
        Assert.True(first!.Node.IsAlive());
    }

    [Fact]
    public void Instance_read_before_the_creation_handler_finds_the_component_and_it_is_accepted()
    {
        EarlyReader? reader = null;
        TestSingletonComponent? single = null;
        var w = TestWorlds.WithScene(world =>
        {
            reader = world.CreateNode("Reader").AddComponent<EarlyReader>();
            single = world.CreateNode("Single").AddComponent<TestSingletonComponent>();
        });
        var log = w.CaptureLog();
        w.Steps(2);
        Assert.Same(single, reader!.Seen);
        Assert.Same(single, TestSingletonComponent.Instance);
        Assert.True(single!.Node.IsAlive());
        Assert.DoesNotContain(log, l => l.StartsWith("Info: dest"));
    }

    [Fact]
    public void Missing_instance_warns_on_every_access_and_returns_null()
    {
        var w = TestWorlds.WithScene(_ => { });
        w.Steps(1);
        var log = w.CaptureLog();
        Assert.Null(TestSingletonComponent.Instance);
        Assert.Null(TestSingletonComponent.Instance);
        Assert.Equal(2, log.Count(l => l == "Warning: Instance Access Failed"));
    }

    [Fact]
    public void Destroyed_instance_reads_as_empty_and_a_later_component_takes_over()
    {
        var w = TestWorlds.WithScene(world => world.CreateNode("A").AddComponent<TestSingletonComponent>());
        w.Steps(1);
        var a = TestSingletonComponent.Instance!;
        w.Destroy(a.Node);
        w.Steps(1);
        var b = w.CreateNode("B").AddComponent<TestSingletonComponent>();
        Assert.Same(b, TestSingletonComponent.Instance);
    }

    [Fact]
    public void Kept_instance_survives_a_reload_and_the_reloaded_copy_is_destroyed()
    {
        var w = new World();
        w.Scenes.Register("S", world =>
        {
            var s = world.CreateNode("Keeper").AddComponent<TestSingletonComponent>();
            s.KeepAcrossLoads();
        });
        w.Scenes.LoadScene("S");
        w.Steps(1);
        var kept = TestSingletonComponent.Instance!;
        kept.Counter = 42;
        var log = w.CaptureLog();
        w.Scenes.LoadScene("S");
        w.Steps(2);
        Assert.Same(kept, TestSingletonComponent.Instance);
        Assert.Equal(42, TestSingletonComponent.Instance!.Counter);
        Assert.Contains("Info: dest Keeper", log);
        var all = new List<TestSingletonComponent>();
        w.FindAll(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void Instance_not_kept_is_gone_after_a_reload_and_the_new_one_registers()
    {
        var w = new World();
        w.Scenes.Register("S", world => world.CreateNode("Plain").AddComponent<TestSingletonComponent>());
        w.Scenes.LoadScene("S");
        w.Steps(1);
        var old = TestSingletonComponent.Instance!;
        w.Scenes.LoadScene("S");
        w.Steps(1);
        Assert.False(old.IsAlive());
        Assert.NotSame(old, TestSingletonComponent.Instance);
        Assert.True(TestSingletonComponent.Instance.IsAlive());
    }

    [Fact]
    public void Plain_singleton_is_made_once_per_world()
    {
        var w1 = new World();
        var a = TestPlainSingleton.Instance;
        a.Value = 5;
        Assert.Same(a, TestPlainSingleton.Instance);
        var w2 = new World(); // becomes the thread's current world
        Assert.NotSame(a, TestPlainSingleton.Instance);
        w1.MakeCurrent();
        Assert.Equal(5, TestPlainSingleton.Instance.Value);
    }
}
