using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Puts the virtual camera on its node onto a dolly path: with a path set, the camera stands at
/// <see cref="PathPosition"/> on it (waypoint units) plus <see cref="PathOffset"/>, instead of
/// following its follow target.
/// </summary>
public sealed class TrackedDolly : Component
{
    [Designer] public DollyPath? Path;
    [Designer] public float PathPosition;
    /// <summary>Offset from the path point, in world axes.</summary>
    [Designer] public Vector3 PathOffset;

    public bool HasPath => Path.IsAlive() && Path!.Waypoints.Length > 0;

    public Vector3 CameraPosition => Path!.EvaluatePosition(PathPosition) + PathOffset;
}
