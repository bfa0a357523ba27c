// STUB: owned by animcam; replaced at merge.
using System.Numerics;

namespace Strut.Engine;

public sealed class DollyPath : Component
{
    /// <summary>Waypoints in the node's local space; positions along the path are in waypoint units.</summary>
    [Designer] public Vector3[] Waypoints = Array.Empty<Vector3>();
}
