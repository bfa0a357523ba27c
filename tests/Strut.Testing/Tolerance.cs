using System.Numerics;
using Strut.Engine;

namespace Strut.Testing;

/// <summary>Equality within a tolerance, with the values in the message.</summary>
public static class Tolerance
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q count as one).</summary>
    public static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot >= 1f - tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Approximate float equality as the game uses it.</summary>
    public static void Approx(float expected, float actual)
        => Assert.True(MathEx.Approximately(expected, actual), $"expected {expected:R}, got {actual:R}");
}
