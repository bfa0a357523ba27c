using System.Numerics;

namespace Strut.Engine;

/// <summary>Where a camera is, where it looks and how wide it sees (vertical field of view, degrees).</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>Blends two poses: position and field of view linearly, rotation along the shorter arc.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = MathEx.Clamp01(t);
        return new CameraPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
