using System.Numerics;

namespace Strut.Engine;

/// <summary>Where a camera stands, where it looks, and how wide it sees.</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    /// <summary>The point the camera aims at, when it aims at one (<see cref="HasTarget"/>).</summary>
    public Vector3 Target;
    public bool HasTarget;

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Target = default;
        HasTarget = false;
    }

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView, Vector3 target)
        : this(position, rotation, fieldOfView)
    {
        Target = target;
        HasTarget = true;
    }

    /// <summary>
    /// Blends two poses: position and field of view linearly. When both aim at a point, the blend
    /// aims at the point between them, so what both frame stays in frame all the way (turning
    /// the rotation alone swings it off to one side); otherwise the rotation turns along the shorter arc.
    /// </summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = MathEx.Clamp01(t);
        var position = Vector3.Lerp(a.Position, b.Position, t);
        float fov = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t;
        if (a.HasTarget && b.HasTarget)
        {
            var target = Vector3.Lerp(a.Target, b.Target, t);
            var dir = target - position;
            if (dir.LengthSquared() > 1e-8f) return new CameraPose(position, MathEx.LookRotation(dir, Vector3.UnitY), fov, target);
        }
        return new CameraPose(position, Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)), fov);
    }
}
