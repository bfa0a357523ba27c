using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// The camera's view volume in engine space, for culling bounding spheres on the CPU before they
/// cost a draw. Conservative: a sphere that touches the volume is kept.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 m_position;
    private readonly Quaternion m_inverseRotation;
    private readonly float m_near, m_far;
    private readonly float m_cosH, m_sinH, m_cosV, m_sinV;
    private readonly float m_pixelsAtUnitDepth;

    /// <param name="viewportHeight">Pixels of the view's height, for <see cref="ScreenRadius"/> (0: unknown).</param>
    public ViewVolume(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far, float viewportHeight = 0f)
    {
        m_position = position;
        m_inverseRotation = Quaternion.Inverse(Quaternion.Normalize(rotation));
        m_near = near;
        m_far = far;
        float halfV = MathEx.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathEx.DEG_TO_RAD;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        m_cosV = MathF.Cos(halfV); m_sinV = MathF.Sin(halfV);
        m_cosH = MathF.Cos(halfH); m_sinH = MathF.Sin(halfH);
        m_pixelsAtUnitDepth = viewportHeight * 0.5f / MathF.Tan(halfV);
    }

    /// <summary>
    /// About how many pixels a sphere spans from its centre on the screen, for choosing a level of
    /// detail; +infinity when the viewport is unknown or the sphere reaches the camera's plane.
    /// </summary>
    public float ScreenRadius(Vector3 center, float radius)
    {
        if (m_pixelsAtUnitDepth <= 0f) return float.PositiveInfinity;
        float depth = Depth(center) - radius;
        return depth <= m_near ? float.PositiveInfinity : radius * m_pixelsAtUnitDepth / depth;
    }

    /// <summary>Depth of a point along the view (negative behind the camera).</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world - m_position, m_inverseRotation).Z;

    public bool IsVisible(Vector3 center, float radius)
    {
        var v = Vector3.Transform(center - m_position, m_inverseRotation);
        if (v.Z + radius < m_near || v.Z - radius > m_far) return false;
        if (MathF.Abs(v.X) * m_cosH - v.Z * m_sinH > radius) return false;
        if (MathF.Abs(v.Y) * m_cosV - v.Z * m_sinV > radius) return false;
        return true;
    }

    /// <summary>A radius that bounds a unit shape drawn with a world matrix (skew included).</summary>
    public static float UnitShapeRadius(in Matrix4x4 m)
    {
        float a = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float b = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        float c = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        return 0.5f * (a + b + c);
    }
}
