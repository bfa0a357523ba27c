using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Content.Rig;

/// <summary>
/// Builds the game's camera rig: the real camera with its brain, one virtual camera per view
/// with the designers' offsets, and the <see cref="GameCamera"/> that switches them. The views
/// follow and look at nothing until the main loop points them at the girl.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>Seconds of a blend between views unless a view sets its own.</summary>
    public const float DEFAULT_BLEND_TIME = 0.8f;
    /// <summary>How far down the course the camera draws (several seconds of running; fog hides the edge).</summary>
    public const float FAR_CLIP = 240f;

    /// <summary>Each of the pair as the success views frame them: a standing box with room for raised arms.</summary>
    public const float PAIR_RADIUS = 0.6f;
    public const float PAIR_HEIGHT = 2.4f;
    /// <summary>Share of the screen the girl and the gate signs may fill in the gate view.</summary>
    public const float GATE_FRACTION = 0.96f;
    /// <summary>Her standing box in the gate view: her height and the money in her hands (the counter above her is a screen label).</summary>
    public const float GIRL_HEIGHT = 2f;
    /// <summary>Share of the screen the pair may fill in the success views.</summary>
    public const float PAIR_FRACTION = 0.9f;

    /// <summary>
    /// Where the overlook puts the pair: between the NEXT button (up to 0.29 of the screen's height)
    /// and the clear picture (from 0.53), so neither covers them.
    /// </summary>
    public static readonly Vector4 OVERLOOK_WINDOW = new(0.06f, 0.31f, 0.94f, 0.51f);

    /// <summary>Points the success views at the pair: both stay wholly in frame at any window shape.</summary>
    public static void FramePair(GameCamera camera, Node girl, Node male)
    {
        var cams = camera.m_virtualCameras;
        if (cams == null) return;
        foreach (var type in new[] { VirtualCameraType.GoalSuccess1, VirtualCameraType.GoalSuccess2 })
        {
            var framing = cams[(int)type]?.Framing;
            if (framing != null) framing.Targets = new Node?[] { girl, male };
        }
    }

    /// <summary>One view's settings.</summary>
    public readonly record struct ViewSettings(Vector3 FollowOffset, Vector3 LookAtOffset, float FieldOfView, Vector3 FollowDamping, float BlendInTime);

    /// <summary>The designers' views, indexed by <see cref="VirtualCameraType"/>.</summary>
    public static readonly ViewSettings[] VIEWS =
    {
        // Normal: behind and above her, looking a little down the course so what comes is in view.
        new(new Vector3(0f, 6.2f, -7.6f), new Vector3(0f, 0.6f, 5.5f), 60f, new Vector3(0.18f, 0f, 0f), -1f),
        // Gate: closer, on her and the gate she is feeding; high enough to see over the panel columns.
        new(new Vector3(0f, 5.4f, -6.0f), new Vector3(0f, 1.0f, 3.5f), 56f, new Vector3(0.12f, 0f, 0f), 0.6f),
        // GoalSuccess1: from the side and a little ahead, framing her walk towards him.
        new(new Vector3(6.8f, 3.0f, 1.0f), new Vector3(0f, 1.0f, 1.4f), 50f, Vector3.Zero, 1.0f),
        // GoalSuccess2: on the overlook dolly (set by the ending), looking at the pair.
        new(Vector3.Zero, new Vector3(0f, 1.0f, 0f), 55f, Vector3.Zero, 1.4f),
        // GoalFailed: in front of her at her own height, below the finish arch's banner, so she fills
        // the middle of the screen between the lose picture and Retry once she has turned to cry,
        // with him running off across the plaza behind her.
        new(new Vector3(0f, 1.1f, -9.4f), new Vector3(0f, 1.3f, 0f), 43f, Vector3.Zero, 0.7f),
    };

    /// <summary>Builds the rig under parent (or at the root) and returns its <see cref="GameCamera"/>.</summary>
    public static GameCamera Build(World world, Node? parent = null)
    {
        world.BeginBuild();
        try { return BuildParts(world, parent); }
        finally { world.EndBuild(); }
    }

    private static GameCamera BuildParts(World world, Node? parent)
    {
        var rig = world.CreateNode("Camera Rig", parent);

        var camNode = world.CreateNode("Main Camera", rig);
        camNode.LocalPosition = VIEWS[0].FollowOffset;
        var camera = camNode.AddComponent<Camera>();
        camera.FieldOfView = VIEWS[0].FieldOfView;
        camera.FarClip = FAR_CLIP;
        var brain = camNode.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = DEFAULT_BLEND_TIME;

        var views = world.CreateNode("Virtual Cameras", rig);
        var cams = new VirtualCamera?[(int)VirtualCameraType.MAX];
        for (int i = 0; i < cams.Length; i++)
        {
            var type = (VirtualCameraType)i;
            var node = world.CreateNode("CM " + type, views);
            node.SetActive(false);
            var s = VIEWS[i];
            var vc = node.AddComponent<VirtualCamera>();
            vc.FollowOffset = s.FollowOffset;
            vc.LookAtOffset = s.LookAtOffset;
            vc.FieldOfView = s.FieldOfView;
            vc.FollowDamping = s.FollowDamping;
            vc.BlendInTime = s.BlendInTime;
            if (type == VirtualCameraType.GoalSuccess2) node.AddComponent<TrackedDolly>();
            // The success views keep the pair in frame whatever the window's shape (the pair is set by the scene).
            if (type is VirtualCameraType.GoalSuccess1 or VirtualCameraType.GoalSuccess2)
            {
                var framing = node.AddComponent<GroupFraming>();
                framing.Radius = PAIR_RADIUS;
                framing.Height = PAIR_HEIGHT;
                framing.Fraction = PAIR_FRACTION;
                if (type == VirtualCameraType.GoalSuccess2) framing.Window = OVERLOOK_WINDOW;
            }
            // The gate view keeps her and the three signs of the group she feeds in frame (the player points it at them).
            if (type == VirtualCameraType.Gate)
            {
                var framing = node.AddComponent<GroupFraming>();
                framing.Fraction = GATE_FRACTION;
                framing.KeepLineOfSight = true;
                var sign = new Vector3(GateTemplates.SIGN_WIDTH * 0.5f, -GateTemplates.SIGN_HEIGHT * 0.5f, GateTemplates.SIGN_HEIGHT * 0.5f);
                framing.Boxes = new[] { new Vector3(PAIR_RADIUS, 0f, GIRL_HEIGHT), sign, sign, sign };
            }
            cams[i] = vc;
        }

        // The goal views give way to the running view only at a reset, behind the full cover: a cut, not a swing.
        var normal = cams[(int)VirtualCameraType.Normal];
        brain.CustomBlends = new[]
        {
            new CameraBrain.CustomBlend(cams[(int)VirtualCameraType.GoalSuccess1], normal, 0f),
            new CameraBrain.CustomBlend(cams[(int)VirtualCameraType.GoalSuccess2], normal, 0f),
            new CameraBrain.CustomBlend(cams[(int)VirtualCameraType.GoalFailed], normal, 0f),
        };

        var gameCamera = rig.AddComponent<GameCamera>();
        gameCamera.m_camera = camera;
        gameCamera.m_mainCameraBrain = brain;
        gameCamera.m_virtualCameras = cams;
        return gameCamera;
    }

    /// <summary>
    /// Fills an overlook path round a point: waypoints on an arc of the given radius and height,
    /// from behind the pair (start angle 0 is -z) sweeping by the given degrees.
    /// </summary>
    public static DollyPath BuildOverlookPath(World world, Node parent, float radius = 6f, float height = 3.2f, float startDegrees = -20f, float sweepDegrees = 140f, int waypoints = 5)
    {
        var node = world.CreateNode("Overlook Dolly Path", parent);
        var path = node.AddComponent<DollyPath>();
        path.SetArc(radius, height, startDegrees, sweepDegrees, waypoints);
        return path;
    }
}
