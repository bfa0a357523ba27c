/*
 * Checks the camera rig: which of its virtual cameras is active, when the brain blends or cuts
 * between them, and how the main camera moves meanwhile. Setup builds the rig and a girl node,
 * steps once, and points the views at her. SetCameraView changes the active view at once, but the
 * brain takes it up in the next step, so blending and camera position are read after a step. Blend
 * times come from CameraRigBuilder, so the expected values follow its table.
 */
using System.Numerics;
using Strut.Content.Rig;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class GameCameraTests
{
    private const float DT = TestWorlds.DT;

    private sealed class Rig
    {
        public World W = null!;
        public GameCamera Cam = null!;
        public Node Girl = null!;
    }

    /// <summary>
    /// The edit runs inside the scene build, before the first step, so the rig starts with the
    /// changed views. Trace capture also begins before that step, or the line for the first view
    /// would be lost. Pointing the views at the girl logs an error for a view that was set to null,
    /// so a test that counts errors must start its capture after this returns.
    /// </summary>
    private static Rig Setup(bool trace = false, Action<GameCamera>? edit = null)
    {
        var r = new Rig();
        r.W = TestWorlds.WithScene(world =>
        {
            r.Girl = world.CreateNode("Girl");
            r.Cam = CameraRigBuilder.Build(world, null);
            edit?.Invoke(r.Cam);
        });
        if (trace) r.W.Trace.Capture();
        r.W.Steps(1);
        for (int i = 0; i < (int)VirtualCameraType.MAX; i++)
        {
            r.Cam.SetFollowVirtualCamera((VirtualCameraType)i, r.Girl);
            r.Cam.SetLookAtVirtualCamera((VirtualCameraType)i, r.Girl);
        }
        return r;
    }

    /// <summary>
    /// Counts the active views and gives the last one found, or MAX when none is active. It needs
    /// every slot filled; a null view would throw here.
    /// </summary>
    private static int ActiveViews(GameCamera cam, out VirtualCameraType which)
    {
        int n = 0;
        which = VirtualCameraType.MAX;
        for (int i = 0; i < (int)VirtualCameraType.MAX; i++)
        {
            if (cam.m_virtualCameras[i]!.Node.ActiveSelf) { n++; which = (VirtualCameraType)i; }
        }
        return n;
    }

    /// <summary>
    /// Smallest number of frames whose float sum reaches the given time. It repeats the additions
    /// instead of dividing, because rounding can make it one frame more than seconds * 60. Zero
    /// gives 0.
    /// </summary>
    private static int Frames(float seconds)
    {
        float e = 0f; int n = 0;
        while (e < seconds) { e += DT; n++; }
        return n;
    }

    [Fact]
    public void AfterCreationTheNormalViewIsLiveAndTransparencySortsAlongTheCourse()
    {
        var r = Setup();
        Assert.Equal(VirtualCameraType.Normal, r.Cam.CurrentCameraType);
        Assert.Equal(1, ActiveViews(r.Cam, out var which));
        Assert.Equal(VirtualCameraType.Normal, which);
        Assert.Equal(TransparencySortMode.CustomAxis, r.Cam.m_camera!.TransparencySortMode);
        Assert.Equal(Vector3.UnitZ, r.Cam.m_camera.TransparencySortAxis);
        Assert.Equal(5, r.Cam.m_virtualCameras.Length);
        Assert.NotNull(r.Cam.GetVirtualCamera(VirtualCameraType.GoalSuccess2)!.Dolly);
    }

    /// <summary>
    /// Going to Gate first makes the Normal row a real switch and the Gate row a repeated one; both
    /// must end with one active view.
    /// </summary>
    [Theory]
    [InlineData(VirtualCameraType.Normal)]
    [InlineData(VirtualCameraType.Gate)]
    [InlineData(VirtualCameraType.GoalSuccess1)]
    [InlineData(VirtualCameraType.GoalSuccess2)]
    [InlineData(VirtualCameraType.GoalFailed)]
    public void ASwitchLeavesExactlyTheChosenViewActiveAndTheBrainShowsIt(VirtualCameraType view)
    {
        var r = Setup();
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        r.W.Steps(3);
        r.Cam.SetCameraView(view);
        Assert.Equal(view, r.Cam.CurrentCameraType);
        Assert.Equal(1, ActiveViews(r.Cam, out var which));
        Assert.Equal(view, which);
        // The active flags are right before this step, but the brain picks its camera during it.
        r.W.Steps(1);
        Assert.Same(r.Cam.GetVirtualCamera(view), r.Cam.m_mainCameraBrain!.ActiveVirtualCamera);
    }

    [Fact]
    public void ASwitchBlendsAndARepeatedSwitchToTheLiveViewStartsNoBlend()
    {
        var r = Setup();
        r.W.Steps(2);
        Assert.False(r.Cam.IsCameraBlending());
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        r.W.Steps(1);
        Assert.True(r.Cam.IsCameraBlending());
        float blend = CameraRigBuilder.VIEWS[(int)VirtualCameraType.Gate].BlendInTime;
        // The step above was already the first frame of the blend, so one fewer is left.
        r.W.Steps(Frames(blend) - 1);
        Assert.False(r.Cam.IsCameraBlending());

        // Choosing the live view again must neither switch it off nor restart the blend.
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        Assert.Equal(1, ActiveViews(r.Cam, out var which));
        Assert.Equal(VirtualCameraType.Gate, which);
        r.W.Steps(1);
        Assert.False(r.Cam.IsCameraBlending());
        Assert.Equal(VirtualCameraType.Gate, r.Cam.CurrentCameraType);
    }

    [Fact]
    public void AMissingViewIsLoggedByNameAndChangesNothing()
    {
        var r = Setup(edit: c => c.m_virtualCameras[(int)VirtualCameraType.GoalSuccess2] = null);
        // Starts after Setup, whose own calls on the missing view have already logged errors.
        var errors = r.W.Log.Capture(LogLevel.Error);
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        r.Cam.SetCameraView(VirtualCameraType.GoalSuccess2);
        Assert.Equal(new[] { "指定のカメラがありません. VirtualCameraType=GoalSuccess2" }, errors);
        Assert.Equal(VirtualCameraType.Gate, r.Cam.CurrentCameraType);
        // Gate must stay active: the missing view is detected before the current one is switched
        // off.
        Assert.Equal(1, ActiveViews2(r.Cam));
        r.Cam.SetFollowVirtualCamera(VirtualCameraType.GoalSuccess2, r.Girl);
        r.Cam.SetDollyPathPositionVirtualCamera(VirtualCameraType.GoalSuccess2, 1f);
        // One error from the switch and one from each of the two calls above.
        Assert.Equal(3, errors.Count);
    }

    /// <summary>
    /// Like ActiveViews, but skips empty slots, so it can be used on a rig with a missing view.
    /// </summary>
    private static int ActiveViews2(GameCamera cam)
    {
        int n = 0;
        foreach (var c in cam.m_virtualCameras) if (c != null && c.Node.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// Path and position must reach the goal view while Normal stays live, so a dolly can be
    /// prepared before the switch. A view without a dolly gets one warning and no exception.
    /// </summary>
    [Fact]
    public void DollyCallsReachAViewThatIsNotLive()
    {
        var r = Setup();
        DollyPath? path = null;
        path = r.W.CreateNode("Path").AddComponent<DollyPath>();
        path.SetArc(6f, 3f, -20f, 140f, 5);
        r.Cam.SetDollyPathViertualCamera(VirtualCameraType.GoalSuccess2, path);
        r.Cam.SetDollyPathPositionVirtualCamera(VirtualCameraType.GoalSuccess2, 2.5f);
        var dolly = r.Cam.GetVirtualCamera(VirtualCameraType.GoalSuccess2)!.Dolly!;
        Assert.Same(path, dolly.Path);
        Assert.Equal(2.5f, dolly.PathPosition);
        Assert.Equal(VirtualCameraType.Normal, r.Cam.CurrentCameraType);

        var warnings = r.W.Log.Capture(LogLevel.Warning);
        r.Cam.SetDollyPathPositionVirtualCamera(VirtualCameraType.Gate, 1f); // no dolly on that view
        Assert.Single(warnings);
    }

    /// <summary>
    /// Gate is chosen twice but gives one line, since a repeat is not a change. Both changes in
    /// frame 1 are listed: the first view from Setup's step and the switch made after it.
    /// </summary>
    [Fact]
    public void TheTraceRecordsEachChangeOfView()
    {
        var r = Setup(trace: true);
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        r.W.Steps(1);
        r.Cam.SetCameraView(VirtualCameraType.Normal);
        var lines = r.W.Trace.Captured!.FindAll(l => l.Contains("\"camera_view\""));
        // The first is a cut (nothing shown yet); Gate blends in for its own time, Normal for the rig's default.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string gate = CameraRigBuilder.VIEWS[(int)VirtualCameraType.Gate].BlendInTime.ToString(inv);
        string blend = CameraRigBuilder.DEFAULT_BLEND_TIME.ToString(inv);
        Assert.Equal(new[]
        {
            "{\"frame\":1,\"event\":\"camera_view\",\"view\":\"Normal\",\"blend\":0}",
            "{\"frame\":1,\"event\":\"camera_view\",\"view\":\"Gate\",\"blend\":" + gate + "}",
            "{\"frame\":2,\"event\":\"camera_view\",\"view\":\"Normal\",\"blend\":" + blend + "}",
        }, lines);
    }

    [Fact]
    public void TheRunningViewFollowsTheGirlAndAViewSwitchMovesTheCameraWithoutJumps()
    {
        var r = Setup();
        r.W.Steps(1);
        var cam = r.Cam.m_camera!.Node;
        var normal = CameraRigBuilder.VIEWS[(int)VirtualCameraType.Normal];
        // The running view sits at a fixed offset from the girl; this also gives the camera a
        // settled start for the measurement.
        Assert.True(Vector3.Distance(r.Girl.Position + normal.FollowOffset, cam.Position) < 1e-3f);

        // The girl runs on at 6 units a second while the view switches to the gate view and back.
        r.Cam.SetCameraView(VirtualCameraType.Gate);
        float maxStep = 0f;
        var last = cam.Position;
        for (int f = 0; f < 150; f++)
        {
            if (f == 20) r.Cam.SetCameraView(VirtualCameraType.Normal); // mid-blend
            // The girl moves before the step, so the camera follows her new position in the same
            // frame.
            r.Girl.Position += new Vector3(0, 0, 6f * DT);
            r.W.Steps(1);
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, cam.Position));
            last = cam.Position;
        }
        // The girl moves 0.1 a frame; the blends add a little on top, never a cut.
        Assert.True(maxStep < 0.25f, $"largest step {maxStep}");
        // 130 frames, over two seconds, have passed since the last switch, so the blend must be
        // over.
        Assert.False(r.Cam.IsCameraBlending());
    }

    /// <summary>
    /// One step after the switch the camera must stand at the running offset with no blend going. A
    /// blend here would sweep from the goal view back to the start mark.
    /// </summary>
    [Theory]
    [InlineData(VirtualCameraType.GoalSuccess1)]
    [InlineData(VirtualCameraType.GoalSuccess2)]
    [InlineData(VirtualCameraType.GoalFailed)]
    public void BackToTheRunningViewFromAGoalViewIsACut(VirtualCameraType goalView)
    {
        var r = Setup();
        r.W.Steps(1);
        var cam = r.Cam.m_camera!.Node;
        r.Cam.SetCameraView(goalView);
        // 90 frames, 1.5 s, let the blend into the goal view finish, so that the check after the
        // switch back cannot pick up its remains.
        r.W.Steps(90);
        Assert.False(r.Cam.IsCameraBlending());

        // A reset puts the girl back on her start mark and the running view on her, behind the full cover.
        r.Girl.Position = Vector3.Zero;
        r.Cam.SetCameraView(VirtualCameraType.Normal);
        r.W.Steps(1);

        Assert.False(r.Cam.IsCameraBlending());
        var normal = CameraRigBuilder.VIEWS[(int)VirtualCameraType.Normal];
        Assert.True(Vector3.Distance(r.Girl.Position + normal.FollowOffset, cam.Position) < 1e-3f, $"camera at {cam.Position}");
    }

    /// <summary>
    /// The counterpart of the cut: it applies on the way back only, and the way into a goal view
    /// must still blend.
    /// </summary>
    [Fact]
    public void TheGoalViewsStillBlendInFromTheRunningView()
    {
        var r = Setup();
        r.W.Steps(1);
        r.Cam.SetCameraView(VirtualCameraType.GoalFailed);
        r.W.Steps(1);
        Assert.True(r.Cam.IsCameraBlending());
    }
}
