/*
 * Checks who hears of an overlap and under which conditions, with Recorder components writing into
 * one shared list that the tests search by label, call and the other volume's node name. One test
 * moves a body's child volume into an area; the other tries layer, body and trigger settings on
 * two overlapping nodes.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Physics;

public class VolumeTests
{
    private static Volume AddVolume(Node n, bool trigger, float size = 1f)
    {
        var v = n.AddComponent<Volume>();
        v.IsTrigger = trigger;
        v.Size = new Vector3(size);
        return v;
    }

    [Fact]
    public void EntryReachesBothVolumesAndTheBodyNodeOnce()
    {
        var calls = new List<string>();
        Node? girl = null, item = null;
        var w = TestWorlds.WithScene(world =>
        {
            girl = world.CreateNode("Girl");
            girl.AddComponent<RigidBody>();
            var gr = girl.AddComponent<Recorder>(); gr.Calls = calls; gr.Label = "girl";
            var carried = world.CreateNode("Carried", girl);
            carried.LocalPosition = new Vector3(0, 0, 5);
            AddVolume(carried, false);
            var cr = carried.AddComponent<Recorder>(); cr.Calls = calls; cr.Label = "carried";
            AddVolume(girl, true);
            item = world.CreateNode("Area");
            item.LocalPosition = new Vector3(0, 0, 20);
            AddVolume(item, true);
            var ar = item.AddComponent<Recorder>(); ar.Calls = calls; ar.Label = "area";
        });
        w.Steps(1);
        Assert.DoesNotContain(calls, c => c.Contains("trigger")); // same body never reports itself
        // 15 + 5 puts the carried volume at z 20, on the area, while the girl's own volume ends at
        // 15.5, short of it.
        girl!.LocalPosition = new Vector3(0, 0, 15); // carried child now meets the area
        w.Steps(1);
        var hits = calls.Where(c => c.Contains("trigger")).ToList();
        // The girl hears of her child's contact because she holds the body, while the area is told
        // the volume's node, Carried, not the body's. Sorting both sides leaves the order of
        // delivery open.
        Assert.Equal(new[] { "girl.trigger:Area", "carried.trigger:Area", "area.trigger:Carried" }.OrderBy(x => x), hits.OrderBy(x => x));
        calls.Clear();
        w.Steps(3);
        Assert.DoesNotContain(calls, c => c.Contains("trigger")); // reported once per entry
    }

    [Theory]
    [InlineData(true, true, false, true)]   // layers collide: entry
    [InlineData(false, true, false, false)] // layers switched off: none
    [InlineData(true, false, false, false)] // no body on either side: none
    [InlineData(true, true, true, false)]   // both solid, reported as collision not trigger
    public void EntryRules(bool layersCollide, bool withBody, bool bothSolid, bool expectTrigger)
    {
        var calls = new List<string>();
        var w = TestWorlds.WithScene(world =>
        {
            int a = world.Layers.Define("A"), b = world.Layers.Define("B");
            world.Layers.SetCollision(a, b, layersCollide);
            var n1 = world.CreateNode("One"); n1.Layer = a;
            if (withBody) n1.AddComponent<RigidBody>();
            // Two is always solid, so this flag alone decides whether the pair has a trigger.
            // Neither node is moved, so they overlap from the first step.
            AddVolume(n1, !bothSolid);
            var r = n1.AddComponent<Recorder>(); r.Calls = calls; r.Label = "one";
            var n2 = world.CreateNode("Two"); n2.Layer = b;
            AddVolume(n2, false);
        });
        w.Steps(1);
        Assert.Equal(expectTrigger, calls.Contains("one.trigger:Two"));
        // True in the last case alone: a collision needs the body and the colliding layers as well
        // as two solid volumes.
        Assert.Equal(layersCollide && withBody && bothSolid, calls.Contains("one.collision:Two"));
    }
}
