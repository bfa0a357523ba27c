using System.Numerics;

namespace Strut.Engine;

/// <summary>The camera the window draws through. Its node's pose is the view.</summary>
public sealed class Camera : Component
{
    [Designer] public float FieldOfView = 60f; // vertical, degrees
    [Designer] public float NearClip = 0.1f;
    [Designer] public float FarClip = 400f;
    [Designer] public Color Background = new(0.62f, 0.85f, 0.98f, 1f);
    [Designer] public TransparencySortMode TransparencySortMode;
    [Designer] public Vector3 TransparencySortAxis = Vector3.UnitZ;

    // The drawing camera decides what is out of sight (see Dormancy).
    protected internal override void OnEnabled() => World.Dormancy.CameraEnabled(this);
    protected internal override void OnDisabled() => World.Dormancy.CameraDisabled(this);

    /// <summary>
    /// Projects a world point to screen pixels (origin bottom-left, +x on the screen's right for
    /// +x of the camera); z is the depth along the view (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        var screen = Node.World.Screen;
        float w = screen.Width, h = screen.Height;
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float t = MathF.Tan(FieldOfView * 0.5f * MathEx.DEG_TO_RAD);
        float ndcX = local.X / (depth * t * (w / h));
        float ndcY = local.Y / (depth * t);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }
}
