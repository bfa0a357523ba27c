/*
 * Pins down when creation, start, update, late and destroyed calls run, and when destroying,
 * activating and scene loading take effect. Apart from the scene-load test, each test builds its
 * scene in a callback given to TestWorlds.WithScene, advances whole frames with Steps, then checks
 * the world. The callback runs within the first step, so nodes it hands out through captured
 * locals are set only after that step. Recorders write "label.phase" entries to a shared list,
 * which makes the order of calls across components comparable.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void CreationCallsRunAfterTheWholeSceneIsBuiltAndAllStartsBeforeAnyTick()
    {
        var calls = new List<string>();
        string? peerLabelSeenAtCreate = null;
        var w = TestWorlds.WithScene(world =>
        {
            var a = world.CreateNode("A").AddComponent<Recorder>();
            a.Calls = calls; a.Label = "a";
            // Filled from the tick callback; ??= keeps the first label seen, so later ticks cannot
            // replace it.
            a.OnTick = r => peerLabelSeenAtCreate ??= r.Peer?.Label;
            var b = world.CreateNode("B").AddComponent<Recorder>();
            b.Calls = calls; b.Label = "b";
            a.Peer = b;
            // Labels are assigned after AddComponent returns, so a creation call made inside it
            // would come too early to log under the right name.
            Assert.Empty(calls); // nothing runs while the scene is being built
        });
        w.Steps(1);
        // Each phase finishes for both components before the next begins, and within a phase they
        // go in creation order.
        Assert.Equal(new[] { "a.create", "b.create", "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, calls);
        Assert.Equal("b", peerLabelSeenAtCreate);
    }

    [Fact]
    public void ComponentCreatedDuringAFrameStartsOnTheNextFrame()
    {
        var calls = new List<string>();
        Recorder? spawned = null;
        var w = TestWorlds.WithScene(world =>
        {
            var a = world.CreateNode("A").AddComponent<Recorder>();
            a.Calls = calls; a.Label = "a";
            a.OnTick = r =>
            {
                // The callback runs in both frames; this keeps the second from spawning another
                // node.
                if (spawned != null) return;
                spawned = new Recorder();
                spawned = r.World.CreateNode("C").AddComponent<Recorder>();
                spawned.Calls = calls; spawned.Label = "c";
            };
        });
        w.Steps(1);
        Assert.DoesNotContain("c.start", calls);
        calls.Clear();
        w.Steps(1);
        // The late arrival's start precedes even a's update, while its own ticks follow a's
        // because it was created later.
        Assert.Equal(new[] { "c.start", "a.update", "c.update", "a.late", "c.late" }, calls);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var calls = new List<string>();
        Node? victim = null;
        bool aliveRightAfterDestroy = false;
        var w = TestWorlds.WithScene(world =>
        {
            var killer = world.CreateNode("K").AddComponent<Recorder>();
            victim = world.CreateNode("V");
            var child = world.CreateNode("VC", victim).AddComponent<Recorder>();
            child.Calls = calls; child.Label = "vc";
            killer.OnTick = r =>
            {
                // Waits for the second frame, so the victim's child has one ordinary tick before
                // the one in which its parent is destroyed.
                if (r.World.Time.FrameCount != 2) return;
                r.World.Destroy(victim);
                aliveRightAfterDestroy = victim.IsAlive();
            };
        });
        w.Steps(2);
        Assert.True(aliveRightAfterDestroy);
        Assert.False(victim.IsAlive());
        Assert.Equal("vc.destroyed", calls[^1]);
        // The killer was created first and ticks first, so the second update comes after the
        // Destroy call.
        Assert.Equal(2, calls.Count(c => c == "vc.update")); // it still ticked in the frame of its destruction
        Assert.Null(w.FindRoot("V"));
        Node? nothing = null;
        // IsAlive accepts a null reference and answers false instead of throwing.
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void InactiveNodeGetsItsCreationCallWhenFirstActivated()
    {
        var calls = new List<string>();
        Node? sleeper = null;
        var w = TestWorlds.WithScene(world =>
        {
            sleeper = world.CreateNode("S");
            sleeper.SetActive(false);
            var r = world.CreateNode("R", sleeper).AddComponent<Recorder>();
            r.Calls = calls; r.Label = "r";
        });
        w.Steps(2);
        Assert.Empty(calls);
        sleeper!.SetActive(true);
        // Activation makes the creation call at once, without a step; start still waits for the
        // next frame.
        Assert.Equal(new[] { "r.create" }, calls);
        w.Steps(1);
        Assert.Equal(new[] { "r.create", "r.start", "r.update", "r.late" }, calls);
    }

    [Fact]
    public void SceneLoadKeepsMarkedNodesAndReplacesTheRest()
    {
        var w = new World();
        w.Scenes.Register("One", world =>
        {
            world.CreateNode("Temp");
            var keep = world.CreateNode("Keep");
            world.DontDestroyOnLoad(keep);
        });
        w.Scenes.Register("Two", world => world.CreateNode("Fresh"));
        w.Scenes.LoadScene("One");
        w.Steps(1);
        // Held across the load so that its liveness can be asked once the scene is replaced.
        var temp = w.FindRoot("Temp");
        w.Scenes.LoadScene("Two");
        Assert.Equal("One", w.Scenes.ActiveSceneName); // the load waits for the next frame
        w.Steps(1);
        Assert.Equal("Two", w.Scenes.ActiveSceneName);
        Assert.False(temp.IsAlive());
        Assert.NotNull(w.FindRoot("Keep"));
        Assert.NotNull(w.FindRoot("Fresh"));
    }

    [Fact]
    public void FindsComponentsByTypeInterfaceAndNearestAncestor()
    {
        var w = TestWorlds.WithScene(world =>
        {
            var root = world.CreateNode("Root");
            root.AddComponent<RigidBody>();
            var mid = world.CreateNode("Mid", root);
            mid.AddComponent<RigidBody>();
            world.CreateNode("Leaf", mid);
            var off = world.CreateNode("Off");
            off.AddComponent<Camera>();
            off.SetActive(false);
        });
        w.Steps(1);
        var leaf = w.FindRoot("Root")!.Find("Mid/Leaf")!;
        // Leaf has no body of its own while both Mid and Root do, so only a search that stops at
        // the nearest ancestor returns Mid's.
        Assert.Same(leaf.Parent!.GetComponent<RigidBody>(), leaf.GetComponentInParent<RigidBody>());
        Assert.Null(w.FindFirst<Camera>()); // inactive nodes are not found
        Assert.NotNull(w.FindFirst<RigidBody>());
    }

    [Fact]
    public void ExceptionsAreLoggedAndNeverLeaveTheFrame()
    {
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("Bad").AddComponent<Recorder>().OnTick = _ => throw new InvalidOperationException("boom");
        });
        w.Steps(3);
        // One error per step: a component that throws is still ticked in the following frames.
        Assert.Equal(3, w.Log.ErrorCount);
        Assert.Contains("boom", w.Log.LastError);
    }
}
