using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Tells components whose work is only ever seen whether they are out of sight: a point is far
/// when it lies outside the sphere that holds the whole view volume of the camera the window
/// draws through (the most recently enabled <see cref="Camera"/>): the sphere through the camera
/// and the four corners of its far clip plane, for the window's aspect. Nothing far can be drawn,
/// and what lies behind the camera is mostly far. Such components (spinning
/// decorations, looping effects) opt in by asking <see cref="IsFar"/> in their tick and doing
/// nothing then, so a long course costs what is near the camera rather than its length. With no
/// camera nothing is far. Game rules must never depend on it: it only saves work nobody sees.
/// <para>The camera pose is read once per frame (the pose of the last late tick while components
/// tick), so every component of a frame sees the same focus.</para>
/// </summary>
public sealed class Dormancy
{
    private readonly World m_world;
    private Camera? m_camera;
    private long m_frame = -1;
    private bool m_hasFocus;
    private Vector3 m_focus;
    private float m_farSquared;

    internal Dormancy(World world) { m_world = world; }

    /// <summary>The camera whose view decides what is far, or null.</summary>
    public Camera? Camera => m_camera.IsAlive() && m_camera!.IsActiveAndEnabled ? m_camera : null;

    internal void CameraEnabled(Camera camera) { m_camera = camera; m_frame = -1; }

    internal void CameraDisabled(Camera camera)
    {
        if (m_camera == camera) { m_camera = null; m_frame = -1; }
    }

    /// <summary>True when a world point is beyond the far clip of the drawing camera.</summary>
    public bool IsFar(Vector3 position)
    {
        long frame = m_world.Time.FrameCount;
        if (frame != m_frame)
        {
            m_frame = frame;
            var camera = Camera;
            m_hasFocus = camera != null;
            if (camera != null)
            {
                // The sphere's centre lies on the view axis at c from the eye, with radius c: it
                // passes through the eye and the far corners (F, F k) when c = F (1 + k^2) / 2.
                var screen = m_world.Screen;
                float aspect = screen.Width > 0 && screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
                float t = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathEx.DEG_TO_RAD);
                float k2 = t * t * (1f + aspect * aspect);
                float c = MathF.Max(0f, camera.FarClip) * (1f + k2) * 0.5f;
                var node = camera.Node;
                m_focus = node.Position + node.Forward * c;
                // A hair of slack so points on the far corners themselves never read as far.
                float r = c * 1.01f + 0.01f;
                m_farSquared = r * r;
            }
        }
        return m_hasFocus && Vector3.DistanceSquared(position, m_focus) > m_farSquared;
    }
}
