/*
 * Drives two trigger volumes, a runner at the origin and an item at z 10, and counts the entries
 * the runner hears as positions, sizes, parents and bodies change between steps. Scene builds the
 * pair and lets it rest, so each test starts with settled volumes that lie apart. A test then
 * makes its change, steps the world and checks the count. Before a second meeting the two are
 * drawn apart for a step or more, since staying in overlap is not a new entry.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Physics;

/// <summary>Volumes keep their bounds and body between steps: every change that matters must still be seen.</summary>
public class VolumeCacheTests
{
    private sealed class Hits : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Volume other) => Count++;
    }

    private static (World w, Node runner, Node item, Volume itemVolume, Hits hits) Scene(bool withBody = true)
    {
        Node? runner = null, item = null; Volume? iv = null; Hits? hits = null;
        var w = TestWorlds.WithScene(world =>
        {
            runner = world.CreateNode("Runner");
            if (withBody) runner.AddComponent<RigidBody>();
            runner.AddComponent<Volume>().IsTrigger = true;
            hits = runner.AddComponent<Hits>();
            item = world.CreateNode("Item");
            item.LocalPosition = new Vector3(0, 0, 10);
            iv = item.AddComponent<Volume>();
            iv.IsTrigger = true;
        });
        // The first step builds the scene, so the captured variables are filled only after it; the
        // others let the volumes rest.
        w.Steps(3);
        return (w, runner!, item!, iv!, hits!);
    }

    public enum Change { MovedAfterResting, AncestorMoved, Grown }

    [Theory]
    [InlineData(Change.MovedAfterResting)]
    [InlineData(Change.AncestorMoved)]
    [InlineData(Change.Grown)]
    public void AChangeThatBringsTheItemOntoTheRunnerIsSeenOnTheNextStep(Change change)
    {
        var (w, _, item, iv, hits) = Scene();
        switch (change)
        {
            case Change.MovedAfterResting:
                w.Steps(5);
                item.LocalPosition = Vector3.Zero;
                break;
            case Change.AncestorMoved:
                var holder = w.CreateNode("Holder");
                holder.LocalPosition = new Vector3(0, 0, 50);
                item.SetParent(holder);
                w.Steps(2);
                // Only the holder moves; with the item's local z still 10, -10 + 10 puts it on the
                // runner at 0.
                holder.LocalPosition = new Vector3(0, 0, -10);
                break;
            case Change.Grown:
                // The item stays at z 10, but a length of 30 reaches 15 each way, from -5 to 25,
                // and so over the runner.
                iv.Size = new Vector3(1, 1, 30);
                break;
        }
        w.Steps(1);
        Assert.Equal(1, hits.Count);
    }

    [Fact]
    public void ABodyAddedOrRemovedAtRunTimeChangesWhatEnters()
    {
        var (w, runner, item, _, hits) = Scene(withBody: false);
        item.LocalPosition = Vector3.Zero;
        w.Steps(2);
        Assert.Equal(0, hits.Count); // no body on either side
        item.LocalPosition = new Vector3(0, 0, 10);
        w.Steps(1);
        // The body comes while the two are apart, so the next overlap is a fresh entry.
        var body = runner.AddComponent<RigidBody>();
        item.LocalPosition = Vector3.Zero;
        w.Steps(1);
        Assert.Equal(1, hits.Count);
        item.LocalPosition = new Vector3(0, 0, 10);
        w.Steps(1);
        w.Destroy(body);
        // A step with the two still apart follows the removal, so the item's return is judged
        // without the body and the count must stay at 1.
        w.Steps(1);
        item.LocalPosition = Vector3.Zero;
        w.Steps(1);
        Assert.Equal(1, hits.Count);
    }

    [Fact]
    public void ReparentingUnderABodyJoinsItAndNeverReportsTheBodyAgainstItself()
    {
        var (w, runner, item, _, hits) = Scene();
        item.SetParent(runner, keepWorld: false);
        item.LocalPosition = Vector3.Zero;
        w.Steps(2);
        Assert.Equal(0, hits.Count); // volumes of one body
    }

    /// <summary>A volume that moves every step keeps its body between steps; a body coming or going up its chain is still seen.</summary>
    [Fact]
    public void ABodyAddedOrRemovedAboveAVolumeThatKeepsMovingChangesWhatEnters()
    {
        var (w, runner, item, _, hits) = Scene(withBody: false);
        var carrier = w.CreateNode("Carrier");
        runner.SetParent(carrier);
        void StepMoving(int steps, float z)
        {
            for (int i = 0; i < steps; i++)
            {
                // x cycles between 0 and 0.006 with the frame count: enough to move the runner,
                // too little to change what it overlaps.
                runner.LocalPosition = new Vector3(0.001f * (w.Time.FrameCount % 7), 0, z);
                w.Steps(1);
            }
        }
        StepMoving(3, 10f);
        Assert.Equal(0, hits.Count); // no body on either side, though they overlap
        StepMoving(2, 0f);
        // The body goes on the parent, not on the runner, so it has to be found up the chain.
        var body = carrier.AddComponent<RigidBody>();
        StepMoving(2, 10f);
        Assert.Equal(1, hits.Count);
        StepMoving(2, 0f);
        w.Destroy(body);
        StepMoving(2, 0f);
        StepMoving(2, 10f);
        Assert.Equal(1, hits.Count);
    }
}
