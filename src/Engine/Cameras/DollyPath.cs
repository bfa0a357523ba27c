// STUB: owned by animcam; replaced at merge.
using System.Numerics;

namespace Strut.Engine;

public sealed class DollyPath : Component
{
    [Designer] public List<Vector3> Waypoints = new();
}
