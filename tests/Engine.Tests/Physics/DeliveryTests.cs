using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Physics;

/// <summary>What an entry reaches when its callbacks change the node it is delivered to.</summary>
public class DeliveryTests
{
    private sealed class Counter : Component
    {
        public int Entries;
        protected internal override void OnTriggerEnter(Volume other) => Entries++;
    }

    /// <summary>On its first entry adds a counter to its own node.</summary>
    private sealed class Adder : Component
    {
        public Counter? Added;
        protected internal override void OnTriggerEnter(Volume other) => Added ??= Node.AddComponent<Counter>();
    }

    [Fact]
    public void AComponentAddedByAnEntryCallbackDoesNotReceiveThatEntry()
    {
        Adder? adder = null;
        Node? item = null;
        var w = TestWorlds.WithScene(world =>
        {
            var runner = world.CreateNode("Runner");
            runner.AddComponent<RigidBody>();
            runner.AddComponent<Volume>().IsTrigger = true;
            adder = runner.AddComponent<Adder>();
            item = world.CreateNode("Item");
            item.LocalPosition = new Vector3(0, 0, 10);
            item.AddComponent<Volume>().IsTrigger = true;
        });
        w.Step(GameTime.FIXED_DELTA);
        item!.LocalPosition = Vector3.Zero;
        w.Step(GameTime.FIXED_DELTA);
        Assert.NotNull(adder!.Added);
        Assert.Equal(0, adder.Added!.Entries);
        // It hears the next entry like any other component of the node.
        item.LocalPosition = new Vector3(0, 0, 10);
        w.Step(GameTime.FIXED_DELTA);
        item.LocalPosition = Vector3.Zero;
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(1, adder.Added.Entries);
    }

    [Fact]
    public void ABodyVolumeMovedByAParentReachesAStillVolumeAfterRestingForManySteps()
    {
        Node? holder = null;
        Counter? counter = null;
        var w = TestWorlds.WithScene(world =>
        {
            holder = world.CreateNode("Holder");
            var girl = world.CreateNode("Girl", holder);
            girl.AddComponent<RigidBody>();
            girl.AddComponent<Volume>().IsTrigger = true;
            counter = girl.AddComponent<Counter>();
            for (int i = 0; i < 50; i++)
            {
                var still = world.CreateNode("Still" + i);
                still.LocalPosition = new Vector3(0, 0, 20 + i * 2);
                still.AddComponent<Volume>().IsTrigger = true;
            }
        });
        for (int i = 0; i < 30; i++) w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(0, counter!.Entries);
        // Walks down the whole row of still volumes, one unit a step: each is entered once.
        for (int z = 0; z <= 120; z++)
        {
            holder!.LocalPosition = new Vector3(0, 0, z);
            w.Step(GameTime.FIXED_DELTA);
        }
        Assert.Equal(50, counter.Entries);
    }
}
