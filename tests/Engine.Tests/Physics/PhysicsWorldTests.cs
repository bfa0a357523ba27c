/*
 * Samples random pairs to check that a z and a place packed into one long sort as the readable
 * field-by-field rule in Expected says.
 */
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    private static readonly float[] SPECIAL = { 0f, -0f, float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, float.Epsilon, -float.Epsilon };

    /// <summary>
    /// Whole numbers from -3 to 3 and the special values make equal z values come up often, so the
    /// tie-break by place gets tested too.
    /// </summary>
    private static readonly Gen<float> s_key = Gen.OneOf(
        Gen.Float, Gen.Float[-50f, 50f], Gen.Int[-3, 3].Select(i => (float)i),
        Gen.Int[0, SPECIAL.Length - 1].Select(i => SPECIAL[i]));

    // The order volumes take along the course: by lowest z, NaN after every number, -0 with 0, then by place.
    private static int Expected(float a, int ia, float b, int ib)
    {
        bool nanA = float.IsNaN(a), nanB = float.IsNaN(b);
        if (nanA != nanB) return nanA ? 1 : -1;
        // Here both are NaN or neither is; two NaNs, whatever their signs, fall through to place.
        if (!nanA && a != b) return a < b ? -1 : 1;
        return ia.CompareTo(ib);
    }

    // The number movers are sorted by.
    private static long Key(float z, int place) => ((long)PhysicsWorld.SortableBits(z) << 32) | (uint)place;

    [Fact]
    public void MoverKeysSortAsLowestZThenPlace()
    {
        Gen.Select(s_key, Gen.Int[0, int.MaxValue], s_key, Gen.Int[0, int.MaxValue]).Sample((a, ia, b, ib) =>
        {
            int actual = Key(a, ia).CompareTo(Key(b, ib));
            Assert.Equal(Expected(a, ia, b, ib), Math.Sign(actual));
        }, iter: 20_000);
    }
}
