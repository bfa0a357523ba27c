using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// The engine's space is left-handed (+x right, +y up, +z forward); raylib's is right-handed.
/// Mirroring x maps one onto the other: a camera looking along +z then shows +x on the viewer's
/// right. Models are conjugated by the mirror (S·M·S), which keeps their determinant, so meshes
/// built for the mirrored space keep their front faces.
/// </summary>
public static class Space
{
    public static Vector3 ToRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>The inverse of <see cref="ToRaylib"/> (a mirror is its own inverse).</summary>
    public static Vector3 FromRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// An engine world matrix (row vectors, v·M) as the matrix raylib takes for a model drawn in
    /// the mirrored space: S·M·S, transposed into raylib's layout.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 m) => new(
        m.M11, -m.M21, -m.M31, -m.M41,
        -m.M12, m.M22, m.M32, m.M42,
        -m.M13, m.M23, m.M33, m.M43,
        -m.M14, m.M24, m.M34, m.M44);

    /// <summary>Eye, target and up of a camera node, in raylib's space.</summary>
    public static (Vector3 eye, Vector3 target, Vector3 up) ToRaylibView(Vector3 position, Quaternion rotation)
    {
        var forward = MathEx.Forward(rotation);
        var up = MathEx.Up(rotation);
        return (ToRaylib(position), ToRaylib(position + forward), ToRaylib(up));
    }

    /// <summary>Window pixels (origin top-left, y down) to the engine's pointer space (origin bottom-left).</summary>
    public static Vector2 PointerFromWindow(Vector2 topLeft, int windowHeight) => new(topLeft.X, windowHeight - topLeft.Y);
}
