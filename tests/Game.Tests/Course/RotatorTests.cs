using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Course;

/// <summary>The spin turns by each frame's own step, even when the rate or the frame length changes.</summary>
public class RotatorStepTests
{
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
        var frames = new (Vector3 rate, float dt)[]
        {
            (new Vector3(0f, 90f, 0f), GameTime.FIXED_DELTA),
            (new Vector3(0f, 90f, 0f), GameTime.FIXED_DELTA),
            (new Vector3(0f, 90f, 0f), GameTime.FIXED_DELTA * 2f),
            (new Vector3(30f, 0f, 10f), GameTime.FIXED_DELTA * 2f),
            (new Vector3(30f, 0f, 10f), GameTime.FIXED_DELTA),
            (new Vector3(0f, 90f, 0f), GameTime.FIXED_DELTA),
        };
        w.Step(GameTime.FIXED_DELTA); // starts it and turns once
        var expected = Quaternion.Normalize(MathEx.Euler(frames[0].rate * GameTime.FIXED_DELTA));
        Assert.Equal(expected, r!.Node.LocalRotation);
        foreach (var (rate, dt) in frames)
        {
            r.m_angle = rate;
            w.Step(dt);
            expected = Quaternion.Normalize(expected * MathEx.Euler(rate * w.Time.DeltaTime));
            Assert.Equal(expected, r.Node.LocalRotation);
        }
    }
}
