/*
 * Checks the flight of a single Drop: DropBound stores the end points and the duration, and later
 * world steps move the node until isDrop turns false. Dropping builds a started world with one
 * Drop whose curve gives the added height. The tests sum FIXED_DELTA themselves, step by step, to
 * work out where the node should be on a given frame. Landing is judged by that same sum reaching
 * the duration.
 */
using System.Numerics;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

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
        // Adding step by step repeats the rounding of a per-frame sum, which a plain division
        // could miss by a frame. A duration of 0 gives 0 / 0, which is not below 1, so the result
        // is 0.
        float e = 0f; int n = 0;
        while (e / duration < 1f) { e += GameTime.FIXED_DELTA; n++; }
        return n;
    }

    [Fact]
    public void DropBoundStartsAFlightFromTheCurrentPosition()
    {
        var (_, drop) = Dropping(new Curve(), new Vector3(1f, 2f, 3f));
        // A stale time shows that DropBound resets it; left at 9, the flight would already be past
        // its 0.5 seconds.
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
        // The loop ends one step before landing, so isDrop must hold throughout. Halfway, at 0.25
        // seconds, the expected point is (-1, 0.5, 2).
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
        // Height goes 0, 1, 0 at times 0, 0.5 and 1, so it exceeds 0.9 only near the middle of the
        // flight.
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
        // The curve returns its input: a last t of 1.1 would give a height of 1.1, while Z still
        // stops at 1.
        Approx(rising.Evaluate(elapsed / 0.1f), drop.Node.Position.Y);
        Approx(1f, drop.Node.Position.Z);
    }

    [Fact]
    public void AFlightWithoutLengthLandsOnItsNextFrame()
    {
        var (w, drop) = Dropping(new Curve(), new Vector3(0f, 1f, 0f));
        // With no time passing and no duration, elapsed over duration would be 0 / 0; the node
        // must still reach the end point.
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
