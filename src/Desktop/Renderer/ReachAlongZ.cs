/*
 * Projects the camera's frustum onto the world z axis, giving SceneRenderer the interval by which
 * it collects meshes and sprites.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>The span of z the camera's view volume covers: the lowest and highest z of its eight corners.</summary>
public readonly record struct ReachAlongZ(float Min, float Max)
{
    public static ReachAlongZ Of(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        // The clamp keeps the half angle below 90 degrees, where the tangent blows up; 60 degrees
        // gives about 0.577.
        float tanV = MathF.Tan(MathEx.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathEx.DEG_TO_RAD);
        float tanH = tanV * aspect;
        var rot = Quaternion.Normalize(rotation);
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int k = 0; k < 8; k++)
        {
            // The bits of k pick the corner: k = 5 is right, bottom, far.
            float d = (k & 4) == 0 ? near : far;
            var local = new Vector3(((k & 1) == 0 ? -1f : 1f) * d * tanH, ((k & 2) == 0 ? -1f : 1f) * d * tanV, d);
            float z = position.Z + Vector3.Transform(local, rot).Z;
            if (z < min) min = z;
            if (z > max) max = z;
        }
        return new ReachAlongZ(min, max);
    }
}
