/*
 * Walks a body with six child volumes through still triggers and reads the thread's allocation
 * counter around 600 steps. One step builds the scene and a warm-up run takes one-time allocations
 * before measuring starts. The entry count proves that the walk met volumes, without which zero
 * bytes would say little.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Physics;

/// <summary>A running step allocates nothing: a body with a chain moving past rows of still volumes.</summary>
public class StepAllocationTests
{
    private sealed class Counter : Component
    {
        public int Entries;
        protected internal override void OnTriggerEnter(Volume other) => Entries++;
    }

    [Fact]
    public void StepsOfAMovingBodyAndChainPastStillVolumesAllocateNothing()
    {
        Node? girl = null;
        var chain = new List<Node>();
        Counter? counter = null;
        var w = TestWorlds.WithScene(world =>
        {
            girl = world.CreateNode("Girl");
            girl.AddComponent<RigidBody>();
            girl.AddComponent<Volume>().IsTrigger = true;
            counter = girl.AddComponent<Counter>();
            for (int i = 0; i < 6; i++)
            {
                var link = world.CreateNode("Link" + i, girl);
                link.LocalPosition = new Vector3(0, 0, 1 + i);
                link.AddComponent<Volume>().Size = new Vector3(0.5f);
                chain.Add(link);
            }
            for (int i = 0; i < 600; i++)
            {
                var still = world.CreateNode("Still" + i);
                // Three columns at x -1.5, 0 and 1.5, each volume half a unit further along z: i =
                // 4 lies at x 0, z 2.
                still.LocalPosition = new Vector3((i % 3 - 1) * 1.5f, 0, i * 0.5f);
                still.AddComponent<Volume>().IsTrigger = true;
            }
        });
        // z is passed by ref so the measured run goes on where the warm-up stopped: 60 steps reach
        // about 12 and 600 more about 132, still inside the rows, which end at 299.5.
        void Run(int frames, ref float z)
        {
            for (int f = 0; f < frames; f++)
            {
                z += 0.2f;
                girl!.LocalPosition = new Vector3(MathF.Sin(z) * 1.5f, 0, z);
                for (int i = 0; i < chain.Count; i++) chain[i].LocalPosition = new Vector3(MathF.Cos(z + i) * 0.3f, 0, 1 + i);
                w.Step(GameTime.FIXED_DELTA);
            }
        }
        w.Step(GameTime.FIXED_DELTA); // builds the scene
        float at = 0f;
        Run(60, ref at);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600, ref at);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter!.Entries > 100, $"only {counter.Entries} entries: the walk missed the rows");
        Assert.Equal(0, allocated);
    }
}
