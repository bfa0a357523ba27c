/*
 * Checks that enabling a subtree still reaches its later nodes when a callback switches a node
 * elsewhere. Parent is switched on, First's Switcher turns Other off in the middle of that walk,
 * and Second, created after First, must still be enabled exactly once.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>Switching a node on walks its subtree; callbacks on the way may switch other nodes.</summary>
public class ActiveWalkTests
{
    private sealed class Enables : Component
    {
        public int On;
        protected internal override void OnEnabled() => On++;
    }

    /// <summary>Switches another node off when it is enabled.</summary>
    private sealed class Switcher : Component
    {
        public Node? Other;
        protected internal override void OnEnabled() => Other?.SetActive(false);
    }

    [Fact]
    public void ANodeSwitchedByACallbackMidWalkLeavesTheRestOfTheWalkWhole()
    {
        Node? parent = null;
        Enables? last = null;
        var w = TestWorlds.WithScene(world =>
        {
            var other = world.CreateNode("Other");
            other.AddComponent<Enables>();
            parent = world.CreateNode("Parent");
            var first = world.CreateNode("First", parent);
            first.AddComponent<Switcher>().Other = other;
            var second = world.CreateNode("Second", parent);
            last = second.AddComponent<Enables>();
            // Switched off while the scene is built, so Second's count is still 0 after the first
            // step and the later SetActive is what starts the walk.
            parent.SetActive(false);
        });
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(0, last!.On);
        parent!.SetActive(true);
        Assert.Equal(1, last.On);
        Assert.True(last.IsActiveAndEnabled);
    }
}
