using System.Numerics;

namespace Strut.Engine;

/// <summary>The small math toolbox the game leans on. Angles are in degrees.</summary>
public static class MathEx
{
    public const float DEG_TO_RAD = MathF.PI / 180f;
    public const float RAD_TO_DEG = 180f / MathF.PI;

    /// <summary>
    /// Approximate equality: |b - a| &lt; max(1e-6 * max(|a|, |b|), 8 * float.Epsilon).
    /// A relative tolerance of one millionth with a tiny absolute floor.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);
    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);

    /// <summary>Linear interpolation with the factor clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Ease-in-out (smoothstep) of t clamped to 0..1.</summary>
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3f - 2f * t); }

    /// <summary>
    /// Rotation from Euler angles in degrees: about z, then x, then y. With the course's axes
    /// (+x right, +y up, +z forward) a positive y angle turns +z towards +x.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * DEG_TO_RAD, x * DEG_TO_RAD, z * DEG_TO_RAD);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Normalised linear interpolation along the shorter arc, factor clamped to 0..1.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
        => Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));

    /// <summary>Rotation that looks along forward with up as the up hint (+z is the forward axis).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f form the rotation basis (row-vector convention of System.Numerics).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);
}
