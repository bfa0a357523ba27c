using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Where the things that move against the view are drawn between two steps. A frame at 144 Hz
/// lies partway between the step before the last and the last (<see cref="StepClock.Alpha"/>);
/// drawing the last step as it is would show the girl standing still on one frame and jumping on
/// the next. So the poses of the tracked nodes (the drawing camera always, and what the game
/// tracks: the girl, money carried or flying) are kept as each step starts, and drawing lerps and slerps from
/// them to the present pose by alpha. A node's subtree moves with its nearest tracked node (the
/// girl's limbs with the girl); what nothing tracks is drawn where the last step left it.
/// <para>Only drawing reads this: the play never does, so it stays the same at every frame rate.
/// At an alpha of 1 (frames of whole steps, --fixed-step) every pose is the last step's exactly.</para>
/// </summary>
public sealed class DrawPoses
{
    /// <summary>A step that moves a node further than this is a cut (a restart, a camera cut): drawn at once, not swept.</summary>
    public const float CUT_DISTANCE = 4f;
    private const int INITIAL_SLOTS = 512;

    private struct Entry
    {
        public Node Node;
        public Vector3 Previous;
        public Quaternion PreviousRotation;
        public bool HasPrevious;
        // This draw's pose, and the matrix that takes the last step's world to it.
        public bool Moved;
        public Vector3 Position;
        public Quaternion Rotation;
        public Matrix4x4 Correction;
    }

    /// <summary>A screen element placed over a point of the scene as a camera sees it (the counter board).</summary>
    private struct Follower
    {
        public Node Node;
        public Node Target;
        public Camera Camera;
        public Vector2 Offset;
    }

    private readonly World m_world;
    private Entry[] m_entries = new Entry[INITIAL_SLOTS];
    private int m_count;
    private Follower[] m_followers = new Follower[4];
    private int m_followerCount;
    // True while the frame drawn lies between two steps and something tracked moved.
    private bool m_between;
    private bool m_followersMoved;

    internal DrawPoses(World world) { m_world = world; }

    /// <summary>
    /// Set by a host that draws: tracking and the step-start capture do nothing otherwise (a
    /// headless run keeps no poses).
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>Nodes tracked now (the drawing camera's included once a step has started).</summary>
    public int Count => m_count;

    /// <summary>The alpha of the last <see cref="BeginDraw"/>.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>
    /// Draws node (and what hangs under it) between the last two steps. Call as it starts to move:
    /// where it is then is where this step's sweep starts. Again does nothing.
    /// </summary>
    public void Track(Node? node)
    {
        if (!Enabled || node == null || node.IsTemplate || node.IsRemoved || node.m_drawPoseSlot >= 0) return;
        if (m_count == m_entries.Length) Array.Resize(ref m_entries, m_count * 2);
        m_entries[m_count] = new Entry { Node = node, Previous = node.Position, PreviousRotation = node.Rotation, HasPrevious = true };
        node.m_drawPoseSlot = m_count;
        m_count++;
    }

    /// <summary>Draws node where the last step left it again (it stopped moving, or is gone from sight).</summary>
    public void Untrack(Node? node)
    {
        if (node == null || node.m_drawPoseSlot < 0 || node.m_drawPoseSlot >= m_count || m_entries[node.m_drawPoseSlot].Node != node) return;
        RemoveAt(node.m_drawPoseSlot);
    }

    /// <summary>Places the screen element node over target as camera sees it, between steps too. Again does nothing.</summary>
    public void FollowOnScreen(Node node, Node target, Camera camera)
    {
        if (!Enabled) return;
        for (int i = 0; i < m_followerCount; i++)
        {
            ref var f = ref m_followers[i];
            if (f.Node != node) continue;
            f.Target = target;
            f.Camera = camera;
            return;
        }
        if (m_followerCount == m_followers.Length) Array.Resize(ref m_followers, m_followerCount * 2);
        m_followers[m_followerCount++] = new Follower { Node = node, Target = target, Camera = camera };
    }

    /// <summary>Keeps the poses a step starts from. The host calls it before each step.</summary>
    public void CaptureStepStart()
    {
        if (!Enabled) return;
        if (m_world.DrawingCamera is { } camera) Track(camera.Node);
        for (int i = 0; i < m_count; i++)
        {
            ref var e = ref m_entries[i];
            if (e.Node.IsRemoved)
            {
                RemoveAt(i);
                i--;
                continue;
            }
            e.Previous = e.Node.Position;
            e.PreviousRotation = e.Node.Rotation;
            e.HasPrevious = true;
        }
        for (int i = 0; i < m_followerCount; i++)
        {
            if (!m_followers[i].Node.IsRemoved) continue;
            m_followers[i] = m_followers[--m_followerCount];
            m_followers[m_followerCount] = default;
            i--;
        }
    }

    private void RemoveAt(int i)
    {
        m_entries[i].Node.m_drawPoseSlot = -1;
        int last = --m_count;
        if (i != last)
        {
            m_entries[i] = m_entries[last];
            m_entries[i].Node.m_drawPoseSlot = i;
        }
        m_entries[last] = default;
    }

    /// <summary>Works out this frame's poses: alpha of the way from the step before the last (0) to the last (1).</summary>
    public void BeginDraw(float alpha)
    {
        Alpha = alpha;
        m_between = false;
        m_followersMoved = false;
        if (!(alpha < 1f)) return;
        for (int i = 0; i < m_count; i++)
        {
            ref var e = ref m_entries[i];
            e.Moved = false;
            if (!e.HasPrevious || e.Node.IsRemoved) continue;
            var position = e.Node.Position;
            var rotation = e.Node.Rotation;
            bool turned = rotation != e.PreviousRotation;
            if (position == e.Previous && !turned) continue;
            if (Vector3.DistanceSquared(position, e.Previous) > CUT_DISTANCE * CUT_DISTANCE) continue;
            e.Moved = true;
            m_between = true;
            e.Position = Vector3.Lerp(e.Previous, position, alpha);
            if (turned)
            {
                e.Rotation = Quaternion.Slerp(e.PreviousRotation, rotation, alpha);
                // Out of the last step's place and turn, into the drawn ones (scale stays as it is).
                e.Correction = Matrix4x4.CreateTranslation(-position)
                    * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
                    * Matrix4x4.CreateFromQuaternion(e.Rotation)
                    * Matrix4x4.CreateTranslation(e.Position);
            }
            else
            {
                e.Rotation = rotation;
                e.Correction = Matrix4x4.CreateTranslation(e.Position - position);
            }
        }
        if (!m_between) return;
        for (int i = 0; i < m_followerCount; i++)
        {
            ref var f = ref m_followers[i];
            f.Offset = Vector2.Zero;
            if (f.Target.IsRemoved || f.Camera.IsRemoved) continue;
            var camera = f.Camera.Node;
            var now = ScreenPoint(f.Camera, f.Target.Position, camera.Position, camera.Rotation);
            DrawPose(camera, out var eye, out var look);
            var drawn = ScreenPoint(f.Camera, DrawMatrix(f.Target).Translation, eye, look);
            f.Offset = drawn - now;
            if (f.Offset != Vector2.Zero) m_followersMoved = true;
        }
    }

    /// <summary>The world matrix to draw node with this frame.</summary>
    public Matrix4x4 DrawMatrix(Node node) => DrawMatrix(node, node.WorldMatrix);

    /// <summary>The matrix to draw something with this frame that hangs under node with world matrix m (a baked shape).</summary>
    public Matrix4x4 DrawMatrix(Node node, in Matrix4x4 m)
    {
        if (!m_between) return m;
        for (var n = node; n != null; n = n.Parent)
        {
            int slot = n.m_drawPoseSlot;
            if (slot < 0) continue;
            ref var e = ref m_entries[slot];
            return e.Moved ? m * e.Correction : m;
        }
        return m;
    }

    /// <summary>The place and turn to draw a tracked node at this frame (the camera); an untracked node's own.</summary>
    public void DrawPose(Node node, out Vector3 position, out Quaternion rotation)
    {
        int slot = node.m_drawPoseSlot;
        if (m_between && slot >= 0 && m_entries[slot].Moved)
        {
            position = m_entries[slot].Position;
            rotation = m_entries[slot].Rotation;
            return;
        }
        position = node.Position;
        rotation = node.Rotation;
    }

    /// <summary>How far in screen pixels (y up) a screen element is drawn from where the last step put it.</summary>
    public Vector2 ScreenOffset(Node node)
    {
        if (!m_followersMoved) return Vector2.Zero;
        for (var n = node; n != null; n = n.Parent)
        {
            for (int i = 0; i < m_followerCount; i++)
                if (m_followers[i].Node == n) return m_followers[i].Offset;
        }
        return Vector2.Zero;
    }

    // As Camera.WorldToScreenPoint, from a given camera pose.
    private static Vector2 ScreenPoint(Camera camera, Vector3 world, Vector3 eye, Quaternion look)
    {
        var local = Vector3.Transform(world - eye, Quaternion.Conjugate(look));
        var screen = camera.Node.World.Screen;
        float w = screen.Width, h = screen.Height;
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float t = MathF.Tan(camera.FieldOfView * 0.5f * MathEx.DEG_TO_RAD);
        return new Vector2((local.X / (depth * t * (w / h)) + 1f) * 0.5f * w, (local.Y / (depth * t) + 1f) * 0.5f * h);
    }
}
