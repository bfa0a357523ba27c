/*
 * Checks that stopping a task also ends an iterator it is waiting on, by counting the inner loop's
 * runs before and after the stop.
 */
using System.Collections;
using Strut.Engine;

namespace Strut.Engine.Tests.Tasks;

public class NestedStopTests
{
    [Fact]
    public void StoppingATaskStopsTheTaskItWaitsOn()
    {
        Recorder? r = null;
        var w = TestWorlds.WithScene(world => r = world.CreateNode("Owner").AddComponent<Recorder>());
        w.Steps(1);
        int innerSteps = 0;
        System.Collections.IEnumerator Inner() { while (true) { innerSteps++; yield return null; } }
        // Yields the bare iterator, so the test holds no handle to Inner and can end it only
        // through Outer.
        System.Collections.IEnumerator Outer() { yield return Inner(); }
        var outer = r!.StartTask(Outer());
        w.Steps(3);
        int before = innerSteps;
        outer.Stop();
        w.Steps(3);
        Assert.Equal(before, innerSteps);
        Assert.Equal(0, w.Tasks.Count);
    }
}
