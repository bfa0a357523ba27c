/*
 * Checks that RigidbodyTester logs one line when another node enters its volume, worded by whether
 * that volume is a trigger.
 */
using System.Numerics;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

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
        // Moves the other volume from out of reach into contact; three steps of staying there must
        // give one line only.
        other!.LocalPosition = new Vector3(0f, 0f, 0.5f);
        w.Steps(3);
        Assert.Equal(new[] { line }, info);

        // Leaving logs nothing, but it ends the contact, so coming back counts as a new entry.
        other.LocalPosition = new Vector3(0f, 0f, 10f);
        w.Steps(1);
        other.LocalPosition = Vector3.Zero;
        w.Steps(1);
        Assert.Equal(new[] { line, line }, info);
    }
}
