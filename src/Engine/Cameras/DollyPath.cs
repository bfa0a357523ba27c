using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A camera track: waypoints in the node's local space, joined by a smooth (Catmull-Rom) curve
/// through every waypoint. Positions along it are in waypoint units: 0 is the first waypoint,
/// 1 the second, 1.5 halfway between them. An open path clamps positions to its ends; a looped
/// path wraps round (position = waypoint count is the first waypoint again).
/// </summary>
public sealed class DollyPath : Component
{
    [Designer] public Vector3[] Waypoints = Array.Empty<Vector3>();
    [Designer] public bool Looped;

    /// <summary>Highest position of the path (waypoint count for a loop, count - 1 for an open path).</summary>
    public float MaxPosition => Waypoints.Length == 0 ? 0f : (Looped ? Waypoints.Length : Waypoints.Length - 1);

    /// <summary>Clamps (open) or wraps (looped) a position into the path's range.</summary>
    public float StandardizePosition(float position)
    {
        float max = MaxPosition;
        if (float.IsNaN(position) || max <= 0f) return 0f;
        if (!Looped) return MathEx.Clamp(position, 0f, max);
        float p = position % max;
        return p < 0f ? p + max : p;
    }

    /// <summary>The path's point at a position, in the node's local space.</summary>
    public Vector3 EvaluateLocalPosition(float position)
    {
        int n = Waypoints.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return Waypoints[0];
        float p = StandardizePosition(position);
        int i = (int)MathF.Floor(p);
        float t = p - i;
        if (!Looped && i >= n - 1) { i = n - 2; t = 1f; }
        var p0 = Point(i - 1);
        var p1 = Point(i);
        var p2 = Point(i + 1);
        var p3 = Point(i + 2);
        return CatmullRom(p0, p1, p2, p3, t);
    }

    /// <summary>The path's point at a position, in world space.</summary>
    public Vector3 EvaluatePosition(float position) => Node.TransformPoint(EvaluateLocalPosition(position));

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Point(int i)
    {
        int n = Waypoints.Length;
        if (Looped) return Waypoints[((i % n) + n) % n];
        if (i < 0) return Waypoints[0] * 2f - Waypoints[1];
        if (i >= n) return Waypoints[n - 1] * 2f - Waypoints[n - 2];
        return Waypoints[i];
    }

    /// <summary>Fills the path with waypoints on a horizontal arc round the node (degrees; 0 is -z, positive towards +x).</summary>
    public void SetArc(float radius, float height, float startDegrees, float sweepDegrees, int count)
    {
        if (count < 2) count = 2;
        Waypoints = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = (startDegrees + sweepDegrees * i / (count - 1)) * MathEx.DEG_TO_RAD;
            Waypoints[i] = new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        }
    }
}
