using System.Numerics;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

public class RotatorTests
{
    private static (World w, Rotator rotator) Spinner(Vector3 rate, Quaternion start)
    {
        Rotator? rotator = null;
        var w = TestWorlds.Started(world =>
        {
            var n = world.CreateNode("Spinner");
            n.LocalRotation = start;
            rotator = n.AddComponent<Rotator>();
            rotator.m_angle = rate;
        });
        return (w, rotator!);
    }

    /// <summary>Angle turned after the given ticks, from the same float arithmetic the frames use.</summary>
    private static float Turned(float ratePerSecond, int ticks)
    {
        float sum = 0f;
        for (int i = 0; i < ticks; i++) sum += ratePerSecond * GameTime.FIXED_DELTA;
        return sum;
    }

    [Fact]
    public void ConstructionValues()
    {
        var r = new Rotator();
        Assert.Equal(Vector3.Zero, r.m_angle);
        Assert.True(r.IsOn);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 0f, -45f)]
    public void SpinsAtItsRateAboutOneAxis(float x, float y, float z)
    {
        var (w, rotator) = Spinner(new Vector3(x, y, z), Quaternion.Identity);
        w.Steps(30); // the scene's first frame already ticked once
        var expected = MathEx.Euler(Turned(x, 31), Turned(y, 31), Turned(z, 31));
        Near(expected, rotator.Node.LocalRotation);
    }

    [Fact]
    public void SpinsAboutItsOwnAxesNotTheWorlds()
    {
        // Tipped over by 90 degrees about x, its own y axis points along world -z.
        var tipped = MathEx.Euler(90f, 0f, 0f);
        var (w, rotator) = Spinner(new Vector3(0f, 90f, 0f), tipped);
        w.Steps(59);
        var expected = tipped * MathEx.Euler(0f, Turned(90f, 60), 0f);
        Near(expected, rotator.Node.LocalRotation);
        Near(MathEx.Up(tipped), MathEx.Up(rotator.Node.LocalRotation), 1e-3f);
    }

    [Fact]
    public void OffLeavesTheRotationAloneAndOnResumesAtTheSameRate()
    {
        var (w, rotator) = Spinner(new Vector3(0f, 60f, 0f), Quaternion.Identity);
        rotator.IsOn = false;
        var held = rotator.Node.LocalRotation;
        w.Steps(20);
        Assert.Equal(held, rotator.Node.LocalRotation);

        rotator.IsOn = true;
        w.Steps(10);
        var expected = held * MathEx.Euler(0f, Turned(60f, 10), 0f);
        Near(expected, rotator.Node.LocalRotation);
    }
}

public class DropTests
{
    private static (World w, Drop drop) Dropping(Curve? curve, Vector3 start)
    {
        Drop? drop = null;
        var w = TestWorlds.Started(world =>
        {
            var n = world.CreateNode("Drop");
            n.LocalPosition = start;
            drop = n.AddComponent<Drop>();
            drop.m_dropBoundCurve = curve;
        });
        return (w, drop!);
    }

    /// <summary>Ticks until the flight's accumulated time first reaches its duration.</summary>
    private static int TicksToLand(float duration)
    {
        float e = 0f; int n = 0;
        while (e / duration < 1f) { e += GameTime.FIXED_DELTA; n++; }
        return n;
    }

    [Fact]
    public void DropBoundStartsAFlightFromTheCurrentPosition()
    {
        var (_, drop) = Dropping(new Curve(), new Vector3(1f, 2f, 3f));
        drop.elapsedTime = 9f;
        drop.DropBound(new Vector3(4f, 0f, 8f), 0.5f);
        Assert.True(drop.isDrop);
        Assert.Equal(new Vector3(1f, 2f, 3f), drop.startPosition);
        Assert.Equal(new Vector3(4f, 0f, 8f), drop.dropPosition);
        Assert.Equal(0f, drop.elapsedTime);
        Assert.Equal(0.5f, drop.duration);
    }

    [Fact]
    public void AFlatCurveFliesStraightAndStopsExactlyAtTheEnd()
    {
        var start = new Vector3(1f, 0.5f, -2f);
        var end = new Vector3(-3f, 0.5f, 6f);
        var (w, drop) = Dropping(Curve.Linear(0f, 0f, 1f, 0f), start);
        drop.DropBound(end, 0.5f);
        int land = TicksToLand(0.5f);
        float elapsed = 0f;
        for (int i = 1; i < land; i++)
        {
            w.Steps(1);
            elapsed += GameTime.FIXED_DELTA;
            Assert.True(drop.isDrop);
            Near(start + (end - start) * (elapsed / 0.5f), drop.Node.Position);
        }
        w.Steps(1);
        Assert.False(drop.isDrop);
        Assert.Equal(end, drop.Node.Position);
        w.Steps(5);
        Assert.Equal(end, drop.Node.Position);
    }

    [Fact]
    public void TheBounceCurveAddsHeightOverNormalisedTime()
    {
        var bounce = new Curve(new Curve.Key(0f, 0f, 4f, 4f), new Curve.Key(0.5f, 1f), new Curve.Key(1f, 0f, -4f, -4f));
        var (w, drop) = Dropping(bounce, Vector3.Zero);
        drop.DropBound(new Vector3(0f, 0f, 10f), 1f);
        float elapsed = 0f;
        for (int i = 0; i < 30; i++) { w.Steps(1); elapsed += GameTime.FIXED_DELTA; }
        float t = elapsed / 1f;
        Near(new Vector3(0f, bounce.Evaluate(t), 10f * t), drop.Node.Position);
        Assert.True(drop.Node.Position.Y > 0.9f);
    }

    [Fact]
    public void TheCurveIsReadPastTheEndOnTheLandingFrame()
    {
        // t is not clamped for the curve: a curve still rising at t = 1 lifts the last frame.
        var rising = Curve.Linear(0f, 0f, 2f, 2f);
        var (w, drop) = Dropping(rising, Vector3.Zero);
        drop.DropBound(new Vector3(0f, 0f, 1f), 0.1f);
        float elapsed = 0f;
        while (drop.isDrop) { w.Steps(1); elapsed += GameTime.FIXED_DELTA; }
        Approx(rising.Evaluate(elapsed / 0.1f), drop.Node.Position.Y);
        Approx(1f, drop.Node.Position.Z);
    }

    [Fact]
    public void AFlightWithoutLengthLandsOnItsNextFrame()
    {
        var (w, drop) = Dropping(new Curve(), new Vector3(0f, 1f, 0f));
        w.Time.TimeScale = 0f;
        drop.DropBound(new Vector3(2f, 1f, 2f), 0f);
        w.Steps(1);
        Assert.False(drop.isDrop);
        Assert.Equal(new Vector3(2f, 1f, 2f), drop.Node.Position);
    }

    [Fact]
    public void WithoutAFlightTheNodeStaysPut()
    {
        var (w, drop) = Dropping(new Curve(), new Vector3(5f, 0f, 5f));
        w.Steps(10);
        Assert.Equal(new Vector3(5f, 0f, 5f), drop.Node.Position);
    }
}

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
            float angle = MathF.Atan2(end.X, end.Z) * MathEx.RAD_TO_DEG;
            Assert.InRange(angle, -45.001f, 45.001f);
        }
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
        w.Input.FeedKey(Key.Space, true);
        w.Steps(5);
        Assert.Single(dropper.dropList);
    }
}

public class RigidbodyTesterTests
{
    [Theory]
    [InlineData(true, "message = TriggerEnter, Node = Other")]
    [InlineData(false, "message = CollisionEnter, Node = Other")]
    public void LogsEachEntryWithTheOtherNodesName(bool trigger, string line)
    {
        Node? other = null;
        var w = TestWorlds.Started(world =>
        {
            var n = world.CreateNode("Tested");
            n.AddComponent<RigidBody>();
            n.AddComponent<Volume>().IsTrigger = trigger;
            n.AddComponent<RigidbodyTester>();
            other = world.CreateNode("Other");
            other.LocalPosition = new Vector3(0f, 0f, 10f);
            other.AddComponent<Volume>();
        });
        var info = w.CaptureLog(LogLevel.Info);
        other!.LocalPosition = new Vector3(0f, 0f, 0.5f);
        w.Steps(3);
        Assert.Equal(new[] { line }, info);

        other.LocalPosition = new Vector3(0f, 0f, 10f);
        w.Steps(1);
        other.LocalPosition = Vector3.Zero;
        w.Steps(1);
        Assert.Equal(new[] { line, line }, info);
    }
}
