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

    [Fact]
    public void ConstructionValues()
    {
        var r = new Rotator();
        Assert.Equal(Vector3.Zero, r.m_angle);
        Assert.True(r.IsOn);
    }

    // 31 frames of 1/60 s: 31/60 of the rate per second.
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 46.5f, 0f)]
    [InlineData(90f, 0f, 0f, 46.5f, 0f, 0f)]
    [InlineData(0f, 0f, -45f, 0f, 0f, -23.25f)]
    public void SpinsAtItsRateAboutOneAxis(float x, float y, float z, float turnedX, float turnedY, float turnedZ)
    {
        var (w, rotator) = Spinner(new Vector3(x, y, z), Quaternion.Identity);
        w.Steps(30); // the scene's first frame already ticked once
        var expected = MathEx.Euler(turnedX, turnedY, turnedZ);
        Near(expected, rotator.Node.LocalRotation);
    }

    [Fact]
    public void SpinsAboutItsOwnAxesNotTheWorlds()
    {
        // Tipped over by 90 degrees about x, its own y axis points along world -z.
        var tipped = MathEx.Euler(90f, 0f, 0f);
        var (w, rotator) = Spinner(new Vector3(0f, 90f, 0f), tipped);
        w.Steps(59);
        var expected = tipped * MathEx.Euler(0f, 90f, 0f); // a second at 90 degrees a second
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
        var expected = held * MathEx.Euler(0f, 10f, 0f); // 10 frames at 60 degrees a second
        Near(expected, rotator.Node.LocalRotation);
    }

    /// <summary>The spin turns by each frame's own step, even when the rate or the frame length changes.</summary>
    [Fact]
    public void EachFrameTurnsByItsOwnRateAndLength()
    {
        var w = new World(1);
        Rotator? r = null;
        w.Scenes.Register("Test", world =>
        {
            r = world.CreateNode("Spinner").AddComponent<Rotator>();
            r.m_angle = new Vector3(0f, 90f, 0f);
        });
        w.Scenes.LoadScene("Test");
        // Rate about y, frame length, and the angle turned in all by the end of that frame.
        var frames = new (float rate, float dt, float turned)[]
        {
            (90f, GameTime.FIXED_DELTA, 3f),
            (90f, GameTime.FIXED_DELTA, 4.5f),
            (90f, GameTime.FIXED_DELTA * 2f, 7.5f),
            (30f, GameTime.FIXED_DELTA * 2f, 8.5f),
            (30f, GameTime.FIXED_DELTA, 9f),
            (90f, GameTime.FIXED_DELTA, 10.5f),
        };
        w.Step(GameTime.FIXED_DELTA); // starts it and turns once
        Near(MathEx.Euler(0f, 1.5f, 0f), r!.Node.LocalRotation);
        foreach (var (rate, dt, turned) in frames)
        {
            r.m_angle = new Vector3(0f, rate, 0f);
            w.Step(dt);
            Near(MathEx.Euler(0f, turned, 0f), r.Node.LocalRotation);
        }
    }

    /// <summary>
    /// A spinning part of a pickup (under the pickup, under the course) sleeps once whatever carries
    /// it goes out of sight, and spins again when brought back: what moves is the parent, the
    /// grandparent, or the part itself.
    /// </summary>
    [Theory]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("itself")]
    public void ASpinningPartSleepsWhenWhatCarriesItGoesOutOfSight(string moved)
    {
        Node? course = null, pickup = null;
        Rotator? r = null;
        var w = TestWorlds.Started(world =>
        {
            world.CreateNode("Camera").AddComponent<Camera>().FarClip = 100f;
            course = world.CreateNode("Course");
            pickup = world.CreateNode("Pickup", course);
            pickup.LocalPosition = new Vector3(0f, 0f, 10f);
            var stack = world.CreateNode("Stack", pickup);
            stack.LocalPosition = new Vector3(0f, 0.1f, 0f);
            r = stack.AddComponent<Rotator>();
            r.m_angle = new Vector3(0f, 90f, 0f);
        });
        var mover = moved switch { "parent" => pickup!, "grandparent" => course!, _ => r!.Node };
        var home = mover.LocalPosition;
        w.Steps(3);
        Assert.Equal(0, w.Dormancy.SleeperCount);

        mover.LocalPosition = home + new Vector3(0f, 0f, 5000f);
        w.Steps(2);
        Assert.Equal(1, w.Dormancy.SleeperCount);
        var held = r!.Node.LocalRotation;
        w.Steps(5);
        Assert.Equal(held, r.Node.LocalRotation);

        mover.LocalPosition = home;
        w.Steps(2);
        Assert.Equal(0, w.Dormancy.SleeperCount);
        Assert.NotEqual(held, r.Node.LocalRotation);
    }
}
