/*
 * Checks the poses that DrawPoses hands out between two fixed steps. Each test builds a world with
 * Scene, moves nodes inside Step, then calls BeginDraw with an alpha before it reads DrawMatrix,
 * DrawPose or ScreenOffset. The order matters: Step keeps the poses before it runs the move, so a
 * move made ahead of Step would already be in the kept pose and leave nothing to blend. Blended
 * results are compared within a tolerance, while poses that must be the last step's own are
 * compared exactly.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Rendering;

/// <summary>What moves against the view is drawn between the last two steps, and exactly on the last step at an alpha of 1.</summary>
public class DrawPosesTests
{
    private static readonly Quaternion TURNED = Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 0f);

    /// <summary>A world that draws, with a camera at the origin and one node (tracked when asked) built and stepped once.</summary>
    private static (World World, Node Mover, Camera Camera) Scene(bool track = true, bool enabled = true)
    {
        // Both are filled in by the registered callback, which has to have run by the time the
        // first Step returns.
        Node? mover = null;
        Camera? camera = null;
        var w = new World(1);
        // Set before the scene is built, so that the Track call in the callback already meets the
        // chosen setting.
        w.DrawPoses.Enabled = enabled;
        w.Screen.SetResolution(540, 960);
        w.Scenes.Register(TestWorlds.SCENE, world =>
        {
            camera = world.CreateNode("Camera").AddComponent<Camera>();
            mover = world.CreateNode("Mover");
            mover.Position = new Vector3(1f, 0f, 10f);
            if (track) world.DrawPoses.Track(mover);
        });
        w.Scenes.LoadScene(TestWorlds.SCENE);
        Step(w, () => { });
        return (w, mover!, camera!);
    }

    /// <summary>One step as the host runs it: the poses kept, then the play (here: move) and the step.</summary>
    private static void Step(World w, Action move)
    {
        w.DrawPoses.CaptureStepStart();
        move();
        w.Step(TestWorlds.DT);
    }

    /// <summary>
    /// Numerics multiplies row vectors, so the left matrix applies first: turn, then move. Swapped,
    /// the turn would swing the position around the origin.
    /// </summary>
    private static Matrix4x4 Pose(Vector3 position, Quaternion rotation) => Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        // Where the origin and the three axis tips land fixes an affine matrix completely, so
        // these four points cover translation, rotation and scale together.
        Tolerance.Near(Vector3.Transform(Vector3.Zero, expected), Vector3.Transform(Vector3.Zero, actual));
        Tolerance.Near(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, actual));
        Tolerance.Near(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual));
        Tolerance.Near(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.4165f)]
    [InlineData(0.9f)]
    public void ATrackedNodeAndWhatHangsUnderItAreDrawnAlphaOfTheWayFromTheStepBeforeTheLast(float alpha)
    {
        var (w, mover, _) = Scene();
        // The child is never tracked itself; its drawn pose has to come from the mover above it.
        var child = w.CreateNode("Child", mover);
        child.LocalPosition = new Vector3(0.5f, 1f, -2f);
        child.LocalScale = new Vector3(2f, 1f, 0.5f);
        var from = mover.Position;
        // An empty step, so that the blend below starts from a pose in which nothing had moved.
        Step(w, () => { });
        Step(w, () => { mover.Position = from + new Vector3(0.3f, 0f, 0.5f); mover.Rotation = TURNED; });

        w.DrawPoses.BeginDraw(alpha);
        // At an alpha of 0.25 the mover, going from (1, 0, 10) to (1.3, 0, 10.5), is expected at
        // (1.075, 0, 10.125).
        var place = Vector3.Lerp(from, from + new Vector3(0.3f, 0f, 0.5f), alpha);
        var turn = Quaternion.Slerp(Quaternion.Identity, TURNED, alpha);
        Near(Pose(place, turn), w.DrawPoses.DrawMatrix(mover));
        // The child's local pose did not change, so it is not blended; its rotation is left out
        // because it is still the identity.
        var childLocal = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateTranslation(child.LocalPosition);
        Near(childLocal * Pose(place, turn), w.DrawPoses.DrawMatrix(child));
    }

    [Fact]
    public void AtAnAlphaOfOneEveryPoseIsTheLastStepsBitForBit()
    {
        var (w, mover, camera) = Scene();
        var child = w.CreateNode("Child", mover);
        child.LocalPosition = new Vector3(0.5f, 1f, -2f);
        // Steps such as 0.1 and 0.2833 have no exact binary form, so a blend computed at an alpha
        // of 1 could miss the last bit. The exact comparisons below would show that.
        Step(w, () => { mover.Position += new Vector3(0.1f, 0f, 0.2833f); mover.Rotation = TURNED; camera.Node.Position = new Vector3(0f, 3f, 0.2833f); });
        Step(w, () => { mover.Position += new Vector3(0.1f, 0f, 0.2833f); camera.Node.Position = new Vector3(0f, 3f, 0.5666f); });

        w.DrawPoses.BeginDraw(1f);
        Assert.Equal(mover.WorldMatrix, w.DrawPoses.DrawMatrix(mover));
        Assert.Equal(child.WorldMatrix, w.DrawPoses.DrawMatrix(child));
        w.DrawPoses.DrawPose(camera.Node, out var eye, out var look);
        Assert.Equal(camera.Node.Position, eye);
        Assert.Equal(camera.Node.Rotation, look);
    }

    [Fact]
    public void TheDrawingCameraIsDrawnBetweenStepsWithoutBeingAsked()
    {
        var (w, _, camera) = Scene(track: false);
        // The rise to a height of 3 happens a step earlier, so only the move from z 0 to z 1 and
        // the turn are left to blend.
        Step(w, () => camera.Node.Position = new Vector3(0f, 3f, 0f));
        Step(w, () => { camera.Node.Position = new Vector3(0f, 3f, 1f); camera.Node.Rotation = TURNED; });

        w.DrawPoses.BeginDraw(0.25f);
        w.DrawPoses.DrawPose(camera.Node, out var eye, out var look);
        Tolerance.Near(new Vector3(0f, 3f, 0.25f), eye);
        Tolerance.Near(Quaternion.Slerp(Quaternion.Identity, TURNED, 0.25f), look);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnUntrackedNodeAndAWorldThatDrawsNothingKeepTheLastStepsPose(bool track, bool enabled)
    {
        // The first case tracks the mover in a world whose drawing is off; the second leaves it
        // untracked in a world that draws. Count is checked only in the first, since an enabled
        // world still counts its camera.
        var (w, mover, _) = Scene(track, enabled);
        Step(w, () => mover.Position += new Vector3(0f, 0f, 0.3f));
        w.DrawPoses.BeginDraw(0.5f);
        Assert.Equal(mover.WorldMatrix, w.DrawPoses.DrawMatrix(mover));
        if (!enabled) Assert.Equal(0, w.DrawPoses.Count);
    }

    [Fact]
    public void AStepThatMovesFurtherThanACutIsDrawnAtOnceNotSwept()
    {
        var (w, mover, _) = Scene();
        // One unit beyond the cut distance. A blend at 0.5 would draw the mover about halfway; the
        // full last pose is expected instead.
        Step(w, () => mover.Position += new Vector3(0f, 0f, DrawPoses.CUT_DISTANCE + 1f));
        w.DrawPoses.BeginDraw(0.5f);
        Assert.Equal(mover.WorldMatrix, w.DrawPoses.DrawMatrix(mover));
    }

    [Fact]
    public void ANodeTrackedAsItStartsToMoveIsSweptFromWhereItWasThen()
    {
        var (w, _, _) = Scene(track: false);
        Node late = null!;
        Step(w, () =>
        {
            // Created after the step's poses were kept, so its starting pose can only come from
            // the Track call: z 1, where it stood then. Halfway to 2 gives 1.5.
            late = w.CreateNode("Late");
            late.Position = new Vector3(0f, 0f, 1f);
            w.DrawPoses.Track(late);
            late.Position = new Vector3(0f, 0f, 2f);
        });
        w.DrawPoses.BeginDraw(0.5f);
        Tolerance.Near(new Vector3(0f, 0f, 1.5f), w.DrawPoses.DrawMatrix(late).Translation);

        // From here on it behaves like the others: the step starts at z 2 and ends at 3, so
        // halfway is 2.5.
        Step(w, () => late.Position = new Vector3(0f, 0f, 3f));
        w.DrawPoses.BeginDraw(0.5f);
        Tolerance.Near(new Vector3(0f, 0f, 2.5f), w.DrawPoses.DrawMatrix(late).Translation);
    }

    [Fact]
    public void AnUntrackedNodeIsDrawnWhereTheLastStepLeftItAndTheOthersKeepTheirPoses()
    {
        var (w, mover, _) = Scene();
        var other = w.CreateNode("Other");
        w.DrawPoses.Track(other);
        Step(w, () => { });
        int tracked = w.DrawPoses.Count;
        Step(w, () => { mover.Position += new Vector3(0f, 0f, 1f); other.Position = new Vector3(0f, 0f, 1f); });
        w.DrawPoses.Untrack(mover);
        // The second call must do nothing: the count below falls by one, not two.
        w.DrawPoses.Untrack(mover);
        Assert.Equal(tracked - 1, w.DrawPoses.Count);
        w.DrawPoses.BeginDraw(0.5f);
        Assert.Equal(mover.WorldMatrix, w.DrawPoses.DrawMatrix(mover));
        // The other went from z 0 to 1, so 0.5 shows that its kept pose survived the removal of
        // the mover's.
        Tolerance.Near(new Vector3(0f, 0f, 0.5f), w.DrawPoses.DrawMatrix(other).Translation);
    }

    [Fact]
    public void ADestroyedNodeLeavesAtTheNextStepAndTheOthersKeepTheirPoses()
    {
        var (w, mover, _) = Scene();
        var other = w.CreateNode("Other");
        w.DrawPoses.Track(other);
        Step(w, () => { });
        int tracked = w.DrawPoses.Count; // the mover, the other and the camera
        // The mover goes during this step, and the count is read only after one more.
        Step(w, () => w.Destroy(mover));
        Step(w, () => other.Position = new Vector3(0f, 0f, 1f));
        Assert.Equal(tracked - 1, w.DrawPoses.Count);
        w.DrawPoses.BeginDraw(0.5f);
        Tolerance.Near(new Vector3(0f, 0f, 0.5f), w.DrawPoses.DrawMatrix(other).Translation);
    }

    [Fact]
    public void AScreenBoardOverAPointIsShiftedToWhereThePointIsDrawnAndItsPiecesWithIt()
    {
        var (w, mover, camera) = Scene();
        var board = w.CreateNode("Board");
        var digit = w.CreateNode("Digit", board);
        w.DrawPoses.FollowOnScreen(board, mover, camera);
        var from = mover.Position;
        var to = from + new Vector3(0.4f, 0.2f, 0f);
        Step(w, () => mover.Position = to);

        w.DrawPoses.BeginDraw(0.5f);
        var now = camera.WorldToScreenPoint(to);
        var drawn = camera.WorldToScreenPoint(Vector3.Lerp(from, to, 0.5f));
        // The board is laid out for the point's last-step place, so the offset is the drawn screen
        // point minus that one. The camera stands still, so the difference comes from the mover
        // alone.
        var expected = new Vector2(drawn.X - now.X, drawn.Y - now.Y);
        Tolerance.Near(expected, w.DrawPoses.ScreenOffset(board), 1e-3f);
        // The digit was never registered; it takes the offset from the board above it.
        Tolerance.Near(expected, w.DrawPoses.ScreenOffset(digit), 1e-3f);
        Assert.Equal(Vector2.Zero, w.DrawPoses.ScreenOffset(mover));

        w.DrawPoses.BeginDraw(1f);
        Assert.Equal(Vector2.Zero, w.DrawPoses.ScreenOffset(board));
    }
}
