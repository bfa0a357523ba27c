/*
 * Checks how CameraBrain picks one of several virtual cameras and moves the real camera to it, by
 * a cut or by an eased blend. Setup gives most tests a Rig with two fixed views, and the tests
 * change views by switching nodes or components on and off. The brain decides during the world's
 * step, so a switch shows only after Steps. Following views, dollies on a path and the path's own
 * arithmetic are tested on scenes or objects built in place.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private const float DT = GameTime.FIXED_DELTA;

    /// <summary>
    /// The objects one test works with. Setup fills in the members before it hands the rig out,
    /// which is what the null! initialisers rely on.
    /// </summary>
    private sealed class Rig
    {
        public World W = null!;
        public CameraBrain Brain = null!;
        public Camera Camera = null!;
        public VirtualCamera A = null!, B = null!;
    }

    /// <summary>Two fixed virtual cameras (A live first, B inactive) and a brain with a 1 s blend.</summary>
    private static Rig Setup(float blend = 1f)
    {
        var r = new Rig();
        r.W = TestWorlds.WithScene(world =>
        {
            var cam = world.CreateNode("Main Camera");
            r.Camera = cam.AddComponent<Camera>();
            r.Brain = cam.AddComponent<CameraBrain>();
            r.Brain.DefaultBlendTime = blend;
            r.A = Fixed(world, "A", new Vector3(0, 5, -10), 60f);
            r.B = Fixed(world, "B", new Vector3(8, 2, 0), 40f);
            // Switched off before the first step, so A is the only candidate when the brain first
            // chooses.
            r.B.Node.SetActive(false);
        });
        r.W.Steps(1);
        return r;
    }

    /// <summary>
    /// With no Follow or LookAt target the view stays at its node's position, so the expected poses
    /// can be written as plain numbers.
    /// </summary>
    private static VirtualCamera Fixed(World world, string name, Vector3 pos, float fov)
    {
        var n = world.CreateNode(name);
        n.LocalPosition = pos;
        var vc = n.AddComponent<VirtualCamera>();
        vc.FieldOfView = fov;
        return vc;
    }

    /// <summary>Frames of a 1 s blend: the float sum of 60 frame times falls just short of a second.</summary>
    private const int ONE_SECOND_BLEND = 61;

    [Fact]
    public void TheFirstLiveCameraIsShownAtOnce()
    {
        var r = Setup();
        Assert.False(r.Brain.IsBlending);
        Assert.Same(r.A, r.Brain.ActiveVirtualCamera);
        // Exact equality works here because the first view is taken over as it is, with no blend
        // from wherever the camera stood before.
        Assert.Equal(new Vector3(0, 5, -10), r.Camera.Node.Position);
        Assert.Equal(60f, r.Camera.FieldOfView);
    }

    // From A (0, 5, -10), 60 degrees to B (8, 2, 0), 40 degrees in 1 s, eased in and out:
    // a quarter of the way in time is 15.625% of the way, half is half, three quarters 84.375%.
    [Theory]
    [InlineData(15, 1.25f, 4.53125f, -8.4375f, 56.875f)]
    [InlineData(30, 4f, 3.5f, -5f, 50f)]
    [InlineData(45, 6.75f, 2.46875f, -1.5625f, 43.125f)]
    public void ASwitchBlendsWithAnEaseInOut(int frames, float x, float y, float z, float fov)
    {
        var r = Setup();
        // Both changes fall between two steps, so the brain sees one switch from A to B and no
        // frame without a live view.
        r.A.Node.SetActive(false);
        r.B.Node.SetActive(true);
        Assert.False(r.Brain.IsBlending); // decided in the late tick
        r.W.Steps(frames);
        Assert.True(r.Brain.IsBlending);
        // The easing is 3t² - 2t³. At 15 frames t is 0.25, which gives 0.15625: X is 8 * 0.15625 =
        // 1.25 and the field of view 60 - 20 * 0.15625 = 56.875.
        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, r.Camera.Node.Position) < 1e-3f, $"{r.Camera.Node.Position} instead of {expected}");
        Assert.Equal(fov, r.Camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(1f, -1f, ONE_SECOND_BLEND)] // the brain's default
    [InlineData(1f, 0.25f, 15)]             // the view's own time wins
    [InlineData(0.5f, -1f, 30)]
    public void ABlendRunsItsTimeAndThenStopsOnTheView(float brainDefault, float viewOwn, int frames)
    {
        var r = Setup(blend: brainDefault);
        // A negative time means the view sets none of its own, so the brain's default applies;
        // 0.25 overrides a default of 1 s.
        r.B.BlendInTime = viewOwn;
        r.A.Node.SetActive(false);
        r.B.Node.SetActive(true);
        // Stopping one frame short pins the length from both sides: still blending here, finished
        // after the next step. The pose is then compared exactly, as a finished blend rests on the
        // view itself.
        r.W.Steps(frames - 1);
        Assert.True(r.Brain.IsBlending);
        r.W.Steps(1);
        Assert.False(r.Brain.IsBlending);
        Assert.Equal(new Vector3(8, 2, 0), r.Camera.Node.Position);
        Assert.Equal(40f, r.Camera.FieldOfView);
    }

    [Fact]
    public void ASwitchMidBlendStartsFromThePoseOnScreen()
    {
        var r = Setup();
        r.A.Node.SetActive(false);
        r.B.Node.SetActive(true);
        r.W.Steps(20);
        // Twenty frames are a third of the blend, about 26% of the way to B, so this pose belongs
        // to neither view and a restart from B would be noticed.
        var onScreen = r.Camera.Node.Position;
        r.B.Node.SetActive(false);
        r.A.Node.SetActive(true);
        r.W.Steps(1);
        Assert.True(r.Brain.IsBlending);
        // One frame into the new blend the camera has barely left where it was.
        float k = MathEx.SmoothStep01(DT / 1f);
        // The first frame of the new blend covers only about 0.08% of the way, so the expected
        // pose is almost the one on screen.
        var expected = Vector3.Lerp(onScreen, new Vector3(0, 5, -10), k);
        Assert.True(Vector3.Distance(expected, r.Camera.Node.Position) < 1e-3f);
        // Together with the step above this makes 60 frames, one short of the full blend. A blend
        // shortened because the last one was cut off halfway would have ended by now.
        r.W.Steps(ONE_SECOND_BLEND - 2);
        Assert.True(r.Brain.IsBlending); // the new blend runs its full time
        r.W.Steps(1);
        Assert.False(r.Brain.IsBlending);
        Assert.Equal(new Vector3(0, 5, -10), r.Camera.Node.Position);
    }

    [Fact]
    public void ReactivatingTheLiveCameraStartsNothing()
    {
        var r = Setup();
        // Off and on again between two steps: at its next decision the brain finds the same view
        // live and has nothing to blend.
        r.A.Node.SetActive(false);
        r.A.Node.SetActive(true);
        r.W.Steps(1);
        Assert.False(r.Brain.IsBlending);
        r.A.Node.SetActive(false);
        r.W.Steps(1); // a frame with no live camera keeps the last pose
        // The view that comes back is the one shown last, so the gap does not count as a change
        // and no blend starts.
        r.A.Node.SetActive(true);
        r.W.Steps(1);
        Assert.False(r.Brain.IsBlending);
        Assert.Equal(new Vector3(0, 5, -10), r.Camera.Node.Position);
    }

    [Fact]
    public void TheMostRecentlyActivatedCandidateWinsAndTheOtherTakesOverWhenItGoes()
    {
        var r = Setup(blend: 0f);
        r.B.Node.SetActive(true); // both candidates now; B came last
        r.W.Steps(1);
        Assert.Same(r.B, r.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(8, 2, 0), r.Camera.Node.Position); // a zero blend time cuts
        r.B.Node.SetActive(false);
        r.W.Steps(1);
        Assert.Same(r.A, r.Brain.ActiveVirtualCamera);
        // The order of these three lines is the test. A goes out, B comes in, and A returns last,
        // so A wins: enabling a component counts as an activation just as activating its node
        // does.
        r.A.Enabled = false; // a disabled component is no candidate either
        r.B.Node.SetActive(true);
        r.A.Enabled = true;
        r.W.Steps(1);
        Assert.Same(r.A, r.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void AFollowingCameraStandsAtItsOffsetAndLooksAtItsTarget()
    {
        VirtualCamera? vc = null;
        Node? girl = null;
        Camera? cam = null;
        var w = TestWorlds.WithScene(world =>
        {
            var c = world.CreateNode("Main Camera");
            cam = c.AddComponent<Camera>();
            c.AddComponent<CameraBrain>();
            girl = world.CreateNode("Girl");
            vc = world.CreateNode("Follow").AddComponent<VirtualCamera>();
            vc.Follow = girl;
            vc.LookAt = girl;
            vc.FollowOffset = new Vector3(0, 6, -8);
            vc.LookAtOffset = new Vector3(0, 1, 0);
        });
        w.Steps(1);
        girl!.Position = new Vector3(1, 0, 20);
        w.Steps(1);
        // The target's place plus the offset: (1, 0, 20) + (0, 6, -8). It is reached in a single
        // step, as no damping is set.
        Assert.Equal(new Vector3(1, 6, 12), cam!.Node.Position);
        var toTarget = Vector3.Normalize(new Vector3(1, 1, 20) - new Vector3(1, 6, 12));
        // A dot product above 0.9999 allows less than one degree between the two directions. It
        // says nothing about roll, so the next line checks that the camera is not upside down.
        Assert.True(Vector3.Dot(toTarget, cam.Node.Forward) > 0.9999f);
        Assert.True(cam.Node.Up.Y > 0f);
    }

    [Fact]
    public void DampedFollowLagsAndCatchesUp()
    {
        VirtualCamera? vc = null;
        Node? girl = null;
        var w = TestWorlds.WithScene(world =>
        {
            // The scene has no Camera component; the test reads the virtual camera's own State
            // instead of the picture's pose.
            world.CreateNode("Main Camera").AddComponent<CameraBrain>();
            girl = world.CreateNode("Girl");
            vc = world.CreateNode("Follow").AddComponent<VirtualCamera>();
            vc.Follow = girl;
            vc.FollowOffset = Vector3.Zero;
            vc.FollowDamping = new Vector3(0.2f, 0f, 0f);
        });
        w.Steps(1);
        girl!.Position = new Vector3(2, 0, 3);
        w.Steps(1);
        Assert.Equal(3f, vc!.State.Position.Z, 5); // undamped axis is rigid
        // After one frame X has set off but covered less than half of the 2 units, while Z, with a
        // damping of 0, is already there.
        Assert.InRange(vc.State.Position.X, 0.01f, 1f);
        // About two seconds, ten times the 0.2 damping, which is enough for the lag to shrink
        // below the tolerance.
        w.Steps(120);
        Assert.Equal(2f, vc.State.Position.X, 3);
    }

    [Fact]
    public void ATrackedDollyPlacesTheCameraOnItsPath()
    {
        VirtualCamera? vc = null;
        TrackedDolly? dolly = null;
        DollyPath? path = null;
        Camera? cam = null;
        var w = TestWorlds.WithScene(world =>
        {
            var c = world.CreateNode("Main Camera");
            cam = c.AddComponent<Camera>();
            c.AddComponent<CameraBrain>();
            var pn = world.CreateNode("Path");
            pn.LocalPosition = new Vector3(0, 0, 100);
            path = pn.AddComponent<DollyPath>();
            // Waypoints are relative to the path's node, which stands at Z = 100, so the middle
            // one lies at (0, 3, 104) in the world.
            path.Waypoints = new[] { new Vector3(-4, 3, 0), new Vector3(0, 3, 4), new Vector3(4, 3, 0) };
            var n = world.CreateNode("Dolly");
            vc = n.AddComponent<VirtualCamera>();
            vc.LookAt = pn;
            dolly = n.AddComponent<TrackedDolly>();
        });
        w.Steps(1);
        Assert.Equal(Vector3.Zero, cam!.Node.Position); // no path yet: the node's own place
        dolly!.Path = path;
        // Positions count waypoints, not distance: 1 is the second waypoint and 0.5 lies between
        // the first two.
        dolly.PathPosition = 1f;
        w.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0, 3, 104), cam.Node.Position) < 1e-4f);
        dolly.PathPosition = 0.5f;
        w.Steps(1);
        // Both neighbouring waypoints have Y = 3, so the height is known, while X is only held
        // between their -4 and 0 and leaves the shape of the curve open.
        Assert.Equal(3f, cam.Node.Position.Y, 4);
        Assert.True(cam.Node.Position.X > -4f && cam.Node.Position.X < 0f);
    }

    [Theory]
    [InlineData(false, -1f, 0f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 2f, 2f)]
    [InlineData(false, 9f, 2f)]
    [InlineData(true, 3f, 0f)]
    [InlineData(true, 4.5f, 1.5f)]
    [InlineData(true, -0.5f, 2.5f)]
    public void PathPositionsClampOnOpenPathsAndWrapOnLoops(bool looped, float position, float standard)
    {
        // The open path ends at its last waypoint, position 2. The loop is 3 long, as the way back
        // to the first waypoint counts too: 4.5 becomes 1.5 and -0.5 becomes 2.5.
        var path = new DollyPath { Looped = looped, Waypoints = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ } };
        Assert.Equal(standard, path.StandardizePosition(position), 5);
        // Only whole positions fall on a waypoint, so 1.5 and 2.5 are left out of this check.
        if (standard == MathF.Floor(standard))
            Assert.Equal(path.Waypoints[(int)standard % 3], path.EvaluateLocalPosition(position));
    }

    [Fact]
    public void AnArcPathRunsThroughItsEndsAtTheRadius()
    {
        var path = new DollyPath();
        // Radius 6 at height 3, from -90 degrees through a sweep of 180 with 5 points, so 45
        // degrees apart. Angle 0 points along -Z, which puts the middle point at (0, 3, -6) and
        // the ends at X = -6 and 6.
        path.SetArc(6f, 3f, -90f, 180f, 5);
        Assert.Equal(5, path.Waypoints.Length);
        Assert.True(Vector3.Distance(new Vector3(-6, 3, 0), path.Waypoints[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 3, -6), path.Waypoints[2]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(6, 3, 0), path.Waypoints[4]) < 1e-4f);
    }

    // Custom blends are searched in order before the new camera's own time; a null From is any camera.
    public static TheoryData<string, float, bool> CustomBlendCases => new()
    {
        { "A to B cut", 0f, false },
        { "any to B cut", 0f, false },
        { "B to A only", 1f, true },
        { "A to B half a second", 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(CustomBlendCases))]
    public void ACustomBlendForAChangeOfViewWinsOverTheCamerasOwnTime(string rule, float expectedTime, bool blendsOnTheSwitch)
    {
        var r = Setup();
        // A full second of its own, so a cut or a half-second blend can only come from a rule.
        r.B.BlendInTime = 1f;
        // The second case lists the wider rule first and the exact pair after it: the result of 0
        // shows that list order decides, not the closer match. The third holds only the opposite
        // direction, so B's own 1 s applies.
        r.Brain.CustomBlends = rule switch
        {
            "A to B cut" => new[] { new CameraBrain.CustomBlend(r.A, r.B, 0f) },
            "any to B cut" => new[] { new CameraBrain.CustomBlend(null, r.B, 0f), new CameraBrain.CustomBlend(r.A, r.B, 2f) },
            "B to A only" => new[] { new CameraBrain.CustomBlend(r.B, r.A, 0f) },
            _ => new[] { new CameraBrain.CustomBlend(r.A, r.B, 0.5f) },
        };
        Assert.Equal(expectedTime, r.Brain.BlendTime(r.A, r.B));

        // A stays active; B takes over because it was activated last.
        r.B.Node.SetActive(true);
        r.W.Steps(1);

        // One frame after the switch even the half-second blend is still running, while a cut has
        // already put the camera on B.
        Assert.Equal(blendsOnTheSwitch, r.Brain.IsBlending);
        if (!blendsOnTheSwitch)
        {
            Assert.Equal(new Vector3(8, 2, 0), r.Camera.Node.Position);
            Assert.Equal(40f, r.Camera.FieldOfView);
        }
    }

    [Fact]
    public void ACutAwayStillLetsTheWayBackBlend()
    {
        var r = Setup();
        // The rule covers the way from A to B only. The way back finds no rule, and A sets no time
        // of its own, so the brain's default of 1 s applies.
        r.Brain.CustomBlends = new[] { new CameraBrain.CustomBlend(r.A, r.B, 0f) };
        r.B.Node.SetActive(true);
        r.W.Steps(1);
        Assert.False(r.Brain.IsBlending);

        r.B.Node.SetActive(false);
        r.W.Steps(1);
        Assert.True(r.Brain.IsBlending);
        Assert.Same(r.A, r.Brain.ActiveVirtualCamera);
    }
}
