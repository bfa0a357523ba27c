/*
 * Pins down two kinds of singleton: one that lives as a component on a node, and one that is a
 * plain object kept per world. The component tests build a scene, step the world so that it loads
 * and creation handlers run, then compare Instance, node liveness and log lines. Instance is
 * static and takes no world, so a test reads it against the world that is current on its thread.
 * Log capture has to start before the step or access whose lines are checked.
 */
using Common.Singleton;
using Strut.Engine;

namespace Strut.Game.Tests.Common;

public sealed class TestSingletonComponent : SingletonComponent<TestSingletonComponent>
{
    public int Counter;
    /// <summary>
    /// Sets the inherited flag from outside; the scene builder calls it right after adding the
    /// component, so a reloaded copy has it set too.
    /// </summary>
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
    public void SecondComponentIsDestroyedWithItsNodeAndLogged()
    {
        TestSingletonComponent? first = null, second = null;
        var w = TestWorlds.WithScene(world =>
        {
            // The order of creation decides the winner: this one is added first, so it must stay
            // the instance and the later one must go.
            first = world.CreateNode("First").AddComponent<TestSingletonComponent>();
            var dup = world.CreateNode("Second");
            world.CreateNode("Child", dup);
            second = dup.AddComponent<TestSingletonComponent>();
        });
        // The scene is built only in the first step, so capturing here still catches the line
        // about the duplicate.
        var log = w.CaptureLog();
        w.Steps(1);
        Assert.Contains("Info: dest Second", log);
        Assert.Same(first, TestSingletonComponent.Instance);
        Assert.False(second!.Node.IsAlive());
        Assert.Null(w.FindRoot("Second"));
        Assert.True(first!.Node.IsAlive());
    }

    [Fact]
    public void InstanceReadBeforeTheCreationHandlerFindsTheComponentAndItIsAccepted()
    {
        EarlyReader? reader = null;
        TestSingletonComponent? single = null;
        var w = TestWorlds.WithScene(world =>
        {
            // The reader is added before the singleton, so its creation handler asks for Instance
            // while the singleton's own handler is still to run.
            reader = world.CreateNode("Reader").AddComponent<EarlyReader>();
            single = world.CreateNode("Single").AddComponent<TestSingletonComponent>();
        });
        var log = w.CaptureLog();
        w.Steps(2);
        Assert.Same(single, reader!.Seen);
        Assert.Same(single, TestSingletonComponent.Instance);
        Assert.True(single!.Node.IsAlive());
        // Having been found early must not make the component count as a duplicate of itself once
        // its handler runs.
        Assert.DoesNotContain(log, l => l.StartsWith("Info: dest"));
    }

    [Fact]
    public void MissingInstanceWarnsOnEveryAccessAndReturnsNull()
    {
        var w = TestWorlds.WithScene(_ => { });
        w.Steps(1);
        var log = w.CaptureLog();
        Assert.Null(TestSingletonComponent.Instance);
        Assert.Null(TestSingletonComponent.Instance);
        // Two reads give two lines, so a failed lookup is reported again and not only the first
        // time.
        Assert.Equal(2, log.Count(l => l == "Warning: Instance Access Failed"));
    }

    [Fact]
    public void DestroyedInstanceReadsAsEmptyAndALaterComponentTakesOver()
    {
        var w = TestWorlds.WithScene(world => world.CreateNode("A").AddComponent<TestSingletonComponent>());
        w.Steps(1);
        var a = TestSingletonComponent.Instance!;
        w.Destroy(a.Node);
        // The step lets the destruction finish before B is added; B must then be found with no
        // further step.
        w.Steps(1);
        var b = w.CreateNode("B").AddComponent<TestSingletonComponent>();
        Assert.Same(b, TestSingletonComponent.Instance);
    }

    [Fact]
    public void KeptInstanceSurvivesAReloadAndTheReloadedCopyIsDestroyed()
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
        // A value no fresh component has, since Counter starts at 0: reading 42 later shows that
        // the state survived with the object.
        kept.Counter = 42;
        var log = w.CaptureLog();
        w.Scenes.LoadScene("S");
        w.Steps(2);
        Assert.Same(kept, TestSingletonComponent.Instance);
        Assert.Equal(42, TestSingletonComponent.Instance!.Counter);
        // The reload runs the builder again and makes a second Keeper, flagged like the first; the
        // flag does not save it from being a duplicate.
        Assert.Contains("Info: dest Keeper", log);
        var all = new List<TestSingletonComponent>();
        // Inactive components are counted too, so a copy that was merely switched off would fail
        // the check.
        w.FindAll(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void InstanceNotKeptIsGoneAfterAReloadAndTheNewOneRegisters()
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
    public void PlainSingletonIsMadeOncePerWorld()
    {
        var w1 = new World();
        var a = TestPlainSingleton.Instance;
        a.Value = 5;
        Assert.Same(a, TestPlainSingleton.Instance);
        var w2 = new World(); // becomes the thread's current world
        Assert.NotSame(a, TestPlainSingleton.Instance);
        w1.MakeCurrent();
        // Making the first world current again brings back its own object with the 5 written
        // before the second world existed.
        Assert.Equal(5, TestPlainSingleton.Instance.Value);
    }
}
