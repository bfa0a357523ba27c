/*
 * Drives a Dropper by keys: Space launches a copy of its template Drop and adds it to dropList,
 * and D destroys the copies and clears the list. Bench builds the template and places the dropper
 * away from the world origin, so that a target measured from the wrong centre would show. The
 * launch tests read the end point from the copy's dropPosition, and the others look at the list,
 * the child nodes and the log.
 */
using System.Numerics;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

public class DropperTests
{
    private static (World w, Dropper dropper) Bench(float axisAngle = 45f, float dropY = 0.5f)
    {
        Dropper? dropper = null;
        var w = TestWorlds.Started(world =>
        {
            var template = world.CreateTemplate("DropTemplate");
            template.LocalPosition = new Vector3(0f, dropY, 0f);
            var drop = template.AddComponent<Drop>();
            drop.m_dropBoundCurve = Curve.Linear(0f, 0f, 1f, 0f);
            var n = world.CreateNode("Dropper");
            // A copy hangs under this node and keeps the template's local height, so by default it
            // starts at (10, 0.5, 20).
            n.LocalPosition = new Vector3(10f, 0f, 20f);
            dropper = n.AddComponent<Dropper>();
            dropper.drop = drop;
            dropper.axisAngle = axisAngle;
        });
        return (w, dropper!);
    }

    [Fact]
    public void ConstructionValues()
    {
        var d = new Dropper();
        Assert.Equal(45f, d.axisAngle);
        Assert.Equal(5f, d.distance);
        Assert.Equal(0.5f, d.duration);
        Assert.Empty(d.dropList);
    }

    [Fact]
    public void SpaceLaunchesACopyUnderTheDropperToAPointRoundTheWorldOrigin()
    {
        var (w, dropper) = Bench();
        for (int i = 0; i < 20; i++) w.StepWithKeys(Key.Space);
        Assert.Equal(20, dropper.dropList.Count);
        foreach (var drop in dropper.dropList)
        {
            Assert.Same(dropper.Node, drop.Node.Parent);
            Assert.True(drop.Node.IsAlive());
            var end = drop.dropPosition;
            Approx(5f, new Vector2(end.X, end.Z).Length());
            Approx(drop.startPosition.Y, end.Y);
            // The arguments are X then Z, so 0 degrees is straight along +Z and positive angles
            // lean to +X. The extra 0.001 allows for rounding.
            float angle = MathF.Atan2(end.X, end.Z) * MathEx.RAD_TO_DEG;
            Assert.InRange(angle, -45.001f, 45.001f);
        }
        // The range check alone would also pass if the copies all went to one side.
        Assert.Contains(dropper.dropList, d => d.dropPosition.X < 0f);
        Assert.Contains(dropper.dropList, d => d.dropPosition.X > 0f);
    }

    [Fact]
    public void AStraightAheadLaunchLandsOnTheZAxisAfterItsDuration()
    {
        var (w, dropper) = Bench(axisAngle: 0f, dropY: 0.5f);
        w.StepWithKeys(Key.Space);
        var drop = Assert.Single(dropper.dropList);
        Assert.Equal(new Vector3(10f, 0.5f, 20f), drop.startPosition);
        // At angle 0 the target is 5 units along +Z from the world origin; from the dropper it
        // would be (10, 0.5, 25).
        Near(new Vector3(0f, 0.5f, 5f), drop.dropPosition);
        w.Steps(60);
        Assert.False(drop.isDrop);
        Near(new Vector3(0f, 0.5f, 5f), drop.Node.Position);
    }

    [Fact]
    public void DDestroysEveryCopyAndEmptiesTheList()
    {
        var (w, dropper) = Bench();
        w.StepWithKeys(Key.Space);
        w.StepWithKeys(Key.Space);
        // The copies are taken out first because D empties the list they are then checked through.
        var copies = dropper.dropList.ToArray();
        w.StepWithKeys(Key.D);
        Assert.Empty(dropper.dropList);
        Assert.All(copies, c => Assert.False(c.Node.IsAlive()));
        Assert.Empty(dropper.Node.Children);
    }

    [Fact]
    public void SpaceAndDInOneFrameLaunchThenDestroyWithTheEarlierOnes()
    {
        var (w, dropper) = Bench();
        w.StepWithKeys(Key.Space);
        var earlier = dropper.dropList[0];
        int before = w.NodeCount;
        w.StepWithKeys(Key.Space, Key.D);
        Assert.Empty(dropper.dropList);
        Assert.False(earlier.Node.IsAlive());
        // The new copy comes and goes within the step, so only the earlier one is missing from the
        // count. If D were handled before Space, the new copy would survive and the count would
        // equal before.
        Assert.Equal(before - 1, w.NodeCount);
        Assert.Empty(dropper.Node.Children);
    }

    [Fact]
    public void WithoutATemplateSpaceWarnsAndLaunchesNothing()
    {
        var (w, dropper) = Bench();
        dropper.drop = null;
        var warnings = w.CaptureLog(LogLevel.Warning);
        w.StepWithKeys(Key.Space);
        Assert.Empty(dropper.dropList);
        Assert.Single(warnings);
    }

    [Fact]
    public void HeldKeysLaunchOnlyOnThePressFrame()
    {
        var (w, dropper) = Bench();
        // The key goes down once and is not released, so five steps contain a single press.
        w.Input.FeedKey(Key.Space, true);
        w.Steps(5);
        Assert.Single(dropper.dropList);
    }
}
