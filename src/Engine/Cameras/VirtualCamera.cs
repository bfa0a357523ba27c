using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// One camera view. It is a candidate for the screen while its node is active and the component
/// enabled; among the candidates the camera brain shows the one activated most recently.
/// <para>Placement: on its tracked dolly's path when it has one with a path; else at the follow
/// target plus <see cref="FollowOffset"/> (world axes, optionally damped per axis); else where
/// its node stands. Aim: at the middle of its <see cref="GroupFraming"/> group (which may back it
/// off), else at the look-at target plus <see cref="LookAtOffset"/>, else its node's rotation. A driven camera writes its placement back to its node.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    [Designer] public Node? Follow;
    [Designer] public Node? LookAt;
    [Designer] public Vector3 FollowOffset = new(0f, 5f, -8f);
    [Designer] public Vector3 LookAtOffset;
    [Designer] public float FieldOfView = 60f;
    /// <summary>Time constant of the follow per axis in seconds (0: rigid).</summary>
    [Designer] public Vector3 FollowDamping;
    /// <summary>Blend time when this camera goes live (negative: the brain's default).</summary>
    [Designer] public float BlendInTime = -1f;

    internal long m_activationStamp;
    private TrackedDolly? m_dolly;
    private bool m_dollyLooked;
    private bool m_hasState;
    private CameraPose m_state;
    private Vector3 m_followed;

    /// <summary>The tracked dolly on this camera's node, if any.</summary>
    public TrackedDolly? Dolly
    {
        get
        {
            if (!m_dollyLooked || !m_dolly.IsAlive()) { m_dolly = Node.GetComponent<TrackedDolly>(); m_dollyLooked = true; }
            return m_dolly;
        }
    }

    /// <summary>The group framing on this camera's node, if any: it then aims and backs the camera off instead of the look-at.</summary>
    public GroupFraming? Framing
    {
        get
        {
            if (!m_framingLooked || (m_framing != null && !m_framing.IsAlive())) { m_framing = Node.GetComponent<GroupFraming>(); m_framingLooked = true; }
            return m_framing;
        }
    }

    private GroupFraming? m_framing;
    private bool m_framingLooked;

    /// <summary>The pose computed at the camera's last update.</summary>
    public CameraPose State => m_state;

    /// <summary>Candidate for the screen (node active, component enabled).</summary>
    public bool IsCandidate => IsActiveAndEnabled;

    protected internal override void OnEnabled() => VirtualCameraRegistry.Of(World).Activated(this);

    protected internal override void OnDisabled() => VirtualCameraRegistry.Of(World).Deactivated(this);

    /// <summary>Computes the pose for this frame; snap drops the damping history (the camera has just gone live).</summary>
    public void UpdateState(float dt, bool snap)
    {
        Vector3 pos;
        bool driven = true;
        var dolly = Dolly;
        if (dolly != null && dolly.IsActiveAndEnabled && dolly.HasPath) pos = dolly.CameraPosition;
        else if (Follow.IsAlive())
        {
            var desired = Follow!.Position + FollowOffset;
            // The damping runs on the followed place alone: a framing moves the camera on from
            // there each frame, and fed back it would pull the follow along with it.
            pos = snap || !m_hasState ? desired : Damp(m_followed, desired, dt);
            m_followed = pos;
        }
        else { pos = Node.Position; driven = false; }

        var rot = Node.Rotation;
        bool aimed = false;
        Vector3 target = default;
        var framing = Framing;
        if (framing != null && framing.IsActiveAndEnabled && framing.TryGetCentre(out var centre))
        {
            var screen = World.Screen;
            if (framing.KeepLineOfSight && LookAt.IsAlive())
            {
                var sight = LookAt!.Position + LookAtOffset - pos;
                if (sight.LengthSquared() > 1e-8f) pos = GroupFraming.SlideOnto(pos, Vector3.Normalize(sight), centre);
            }
            pos = framing.FrameInWindow(pos, centre, FieldOfView, screen.Height > 0 ? screen.Width / (float)screen.Height : 1f, out target);
            var dir = target - pos;
            if (dir.LengthSquared() > 1e-8f) { rot = MathEx.LookRotation(dir, Vector3.UnitY); aimed = true; }
        }
        else if (LookAt.IsAlive())
        {
            target = LookAt!.Position + LookAtOffset;
            var dir = target - pos;
            if (dir.LengthSquared() > 1e-8f) { rot = MathEx.LookRotation(dir, Vector3.UnitY); aimed = true; }
            else if (m_hasState) rot = m_state.Rotation;
        }

        m_state = aimed ? new CameraPose(pos, rot, FieldOfView, target) : new CameraPose(pos, rot, FieldOfView);
        m_hasState = true;
        if (driven) Node.Position = pos;
        if (aimed) Node.Rotation = rot;
    }

    private Vector3 Damp(Vector3 from, Vector3 to, float dt)
        => new(DampAxis(from.X, to.X, FollowDamping.X, dt), DampAxis(from.Y, to.Y, FollowDamping.Y, dt), DampAxis(from.Z, to.Z, FollowDamping.Z, dt));

    private static float DampAxis(float from, float to, float tau, float dt)
        => tau <= 0f ? to : from + (to - from) * (1f - MathF.Exp(-dt / tau));
}
