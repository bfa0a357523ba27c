using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Drives the real camera on its node from the virtual cameras. In its late tick it takes the
/// live virtual camera (the candidate activated most recently). When that differs from last
/// frame's, a blend starts from the pose on screen now (also in the middle of a blend) to the
/// new camera, eased in and out over the time of the first matching <see cref="CustomBlends"/>
/// entry, else the new camera's blend time, else <see cref="DefaultBlendTime"/>; a time of 0 cuts.
/// Re-activating the camera that is already live starts nothing. Then it places its node (and
/// the camera's field of view) at the resulting pose; the window draws through that camera.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Seconds of a blend between two views (0: cut).</summary>
    [Designer] public float DefaultBlendTime = 1f;

    /// <summary>A designer's blend for one change of view; a null <see cref="From"/> matches any view.</summary>
    public struct CustomBlend
    {
        public VirtualCamera? From;
        public VirtualCamera? To;
        /// <summary>Seconds (0: cut).</summary>
        public float Time;

        public CustomBlend(VirtualCamera? from, VirtualCamera? to, float time) { From = from; To = to; Time = time; }
    }

    /// <summary>Blends for particular changes of view, searched in order before the camera's own blend time.</summary>
    [Designer] public CustomBlend[] CustomBlends = Array.Empty<CustomBlend>();

    private VirtualCamera? m_live;
    private bool m_blending;
    private float m_blendElapsed;
    private float m_blendDuration;
    private CameraPose m_blendFrom;
    private CameraPose m_pose;
    private bool m_hasPose;
    private Camera? m_camera;

    /// <summary>True while a blend between two virtual cameras runs.</summary>
    public bool IsBlending => m_blending;

    /// <summary>The camera shown (or blended to) at the last late tick; kept while no camera is a candidate.</summary>
    public VirtualCamera? ActiveVirtualCamera => m_live.IsAlive() ? m_live : null;

    /// <summary>The pose placed at the last late tick.</summary>
    public CameraPose CurrentPose => m_pose;

    /// <summary>Eased progress of the running blend (1 when none runs).</summary>
    public float BlendWeight => m_blending ? MathEx.SmoothStep01(m_blendElapsed / m_blendDuration) : 1f;

    protected internal override void OnCreate()
    {
        m_camera = Node.GetComponent<Camera>();
        m_pose = new CameraPose(Node.Position, Node.Rotation, m_camera?.FieldOfView ?? 60f);
    }

    protected internal override void OnLateUpdate() => UpdateBrain(Time.DeltaTime);

    internal void UpdateBrain(float dt)
    {
        var live = VirtualCameraRegistry.Of(World).Live;
        if (live == null)
        {
            // Nothing to show: keep the last pose and camera; the same camera coming back is no switch.
            m_blending = false;
            return;
        }

        bool changed = live != m_live;
        live.UpdateState(dt, snap: changed);
        if (changed)
        {
            float time = BlendTime(m_live, live);
            if (m_hasPose && time > 0f)
            {
                m_blendFrom = m_pose;
                m_blending = true;
                m_blendElapsed = 0f;
                m_blendDuration = time;
            }
            else m_blending = false;
            m_live = live;
        }

        if (m_blending)
        {
            m_blendElapsed += dt;
            if (m_blendElapsed >= m_blendDuration) m_blending = false;
        }
        m_pose = m_blending
            ? CameraPose.Lerp(m_blendFrom, live.State, MathEx.SmoothStep01(m_blendElapsed / m_blendDuration))
            : live.State;
        if (m_blending) KeepFramed(live);
        m_hasPose = true;
        Place();
    }

    /// <summary>
    /// A blend into a view that frames a group keeps the group framed on the way: a straight line
    /// between two places round the group passes closer to it than either.
    /// </summary>
    private void KeepFramed(VirtualCamera live)
    {
        var framing = live.Framing;
        if (framing == null || !framing.IsActiveAndEnabled || !m_pose.HasTarget) return;
        var screen = World.Screen;
        var pos = framing.Frame(m_pose.Position, m_pose.Target, m_pose.FieldOfView, screen.Height > 0 ? screen.Width / (float)screen.Height : 1f);
        var dir = m_pose.Target - pos;
        if (dir.LengthSquared() <= 1e-8f) return;
        m_pose = new CameraPose(pos, MathEx.LookRotation(dir, Vector3.UnitY), m_pose.FieldOfView, m_pose.Target);
    }

    /// <summary>The blend time of a change from one view to another (from may be none or dead).</summary>
    public float BlendTime(VirtualCamera? from, VirtualCamera to)
    {
        // The reduced-motion assist cuts every change.
        if (World.Settings.ReducedMotion) return 0f;
        var blends = CustomBlends;
        for (int i = 0; i < blends.Length; i++)
        {
            ref readonly var b = ref blends[i];
            if (b.To != to) continue;
            if (b.From != null && b.From != from) continue;
            return b.Time;
        }
        return to.BlendInTime >= 0f ? to.BlendInTime : DefaultBlendTime;
    }

    private void Place()
    {
        Node.Position = m_pose.Position;
        Node.Rotation = m_pose.Rotation;
        if (!m_camera.IsAlive()) m_camera = Node.GetComponent<Camera>();
        if (m_camera != null) m_camera.FieldOfView = m_pose.FieldOfView;
    }
}
