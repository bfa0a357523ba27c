using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>Sleeping until woken: off the tick lists whatever the camera sees, back when its own code says so.</summary>
public class IdleSleepTests
{
    /// <summary>Ticks only while it has work; sleeps otherwise.</summary>
    private sealed class Idler : Component
    {
        public bool Busy;
        public int Ticks;
        public float TimeSeen;

        public void Poke()
        {
            Busy = true;
            WakeUp();
        }

        protected internal override void OnUpdate()
        {
            if (!Busy) { SleepUntilWoken(); return; }
            Ticks++;
            TimeSeen += Time.DeltaTime + TakeSleptTime();
        }
    }

    /// <summary>Pokes an idler from an entry (before the ticks) or from its own tick.</summary>
    private sealed class Poker : Component
    {
        public Idler? Target;
        public bool InTick;
        protected internal override void OnTriggerEnter(Volume other) => Target?.Poke();
        protected internal override void OnUpdate()
        {
            if (!InTick || Target == null) return;
            InTick = false;
            Target.Poke();
        }
    }

    private static (World w, Idler idler, Poker poker, Node item) Scene()
    {
        Idler? idler = null; Poker? poker = null; Node? item = null;
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("Camera").AddComponent<Camera>();
            // Created after the poker, so it ticks after it.
            var p = world.CreateNode("Poker");
            p.AddComponent<RigidBody>();
            p.AddComponent<Volume>().IsTrigger = true;
            poker = p.AddComponent<Poker>();
            idler = world.CreateNode("Idler").AddComponent<Idler>();
            poker.Target = idler;
            item = world.CreateNode("Item");
            item.LocalPosition = new Vector3(0, 0, 50);
            item.AddComponent<Volume>().IsTrigger = true;
        });
        w.Steps(3);
        return (w, idler!, poker!, item!);
    }

    [Fact]
    public void AnIdlerInSightAndMovedStaysAsleepUntilWoken()
    {
        var (w, idler, _, _) = Scene();
        int sleepers = w.Dormancy.SleeperCount;
        Assert.True(sleepers >= 1);
        idler.Node.LocalPosition = new Vector3(0, 0, 1);
        w.Steps(5);
        Assert.Equal(0, idler.Ticks);
        Assert.Equal(sleepers, w.Dormancy.SleeperCount);
    }

    [Fact]
    public void WokenInAnEntryItTicksThatFrameAndIsToldTheTimeItSlept()
    {
        var (w, idler, _, item) = Scene();
        w.Steps(10);
        item.LocalPosition = Vector3.Zero;
        w.Steps(1);
        Assert.Equal(1, idler.Ticks);
        // Asleep after its tick of frame 1: told of frames 2 to 13 it slept through, plus this one.
        Assert.Equal(13 * GameTime.FIXED_DELTA, idler.TimeSeen, 4);
    }

    [Theory]
    [InlineData(true, 0)]  // woken during the ticks: from the next frame
    [InlineData(false, 1)] // woken between frames: ticks in the next one
    public void WokenOutsideTheEntriesItTicksFromTheNextFrame(bool inTick, int ticksInThatFrame)
    {
        var (w, idler, poker, _) = Scene();
        if (inTick) poker.InTick = true; else idler.Poke();
        w.Steps(1);
        Assert.Equal(ticksInThatFrame, idler.Ticks);
        w.Steps(1);
        Assert.Equal(ticksInThatFrame + 1, idler.Ticks);
    }

    [Fact]
    public void AnIdlerDestroyedAsleepLeavesNoSleeperBehind()
    {
        var (w, idler, _, _) = Scene();
        int before = w.Dormancy.SleeperCount;
        w.Destroy(idler.Node);
        w.Steps(1);
        Assert.Equal(before - 1, w.Dormancy.SleeperCount);
    }
}
