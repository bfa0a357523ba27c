/*
 * Checks the goal piece that GoalTemplates produces: its fit to the lane width, the male's reset,
 * the layout of the ending markers, the camera path and the particle effects. Most tests take
 * their goal from BuiltGoal, which creates it in a started world under an offset stage, then calls
 * Initialize and SetLocalPosition, so world positions read later include both offsets. The layout
 * tests compare markers with the real meshes and collider, not with fixed coordinates, so pieces
 * may be moved as long as their relations hold. The template and copy tests skip the helper and
 * work on GoalTemplates.Build directly.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

public class GoalTests
{
    /// <summary>
    /// Local z under the stage. With the stage at z 5 the goal's world z is 305.
    /// </summary>
    private const float GOAL_Z = 300f;

    /// <summary>A stage node off the origin holding the goal, built and placed as a stage build does.</summary>
    private static (World world, Goal goal) BuiltGoal(float stageWidth = 10f)
    {
        Goal? goal = null;
        var w = TestWorlds.Started(world =>
        {
            var stage = world.CreateNode("Stage");
            // An offset parent makes local and world positions differ, so code that mixes up the
            // two fails these tests.
            stage.LocalPosition = new Vector3(0f, 0f, 5f);
            goal = GoalTemplates.Create(world, stage);
        });
        // Initialize runs while the goal is still where creation put it; the markers and the male
        // must then move along with SetLocalPosition.
        goal!.Initialize(stageWidth);
        goal.SetLocalPosition(new Vector3(0f, 0f, GOAL_Z));
        return (w, goal);
    }

    /// <summary>
    /// Searches below the male's node first and then up through its parents, so the tests do not
    /// depend on which node of the character carries the AnimController.
    /// </summary>
    private static AnimController.AnimState MaleAnimState(Goal goal)
    {
        var anim = goal.MaleController!.GetComponentInChildren<AnimController>()
            ?? goal.MaleController.Node.GetComponentInParent<AnimController>();
        Assert.NotNull(anim);
        return anim!.m_eAnimState;
    }

    [Fact]
    public void TemplateIsKeptOutsideTheScene()
    {
        var w = new World();
        var goal = GoalTemplates.Build(w);
        // Building a template must leave the world's node count at zero, so holding a template
        // adds nothing to a running scene.
        Assert.True(goal.Node.IsTemplate);
        Assert.Equal(0, w.NodeCount);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(12f)]
    [InlineData(6.5f)]
    public void InitializeSizesFloorAndStairsToTheLane(float width)
    {
        var (_, goal) = BuiltGoal(width);
        // Only x follows the width: 12 gives a factor of 1.2 and 6.5 gives 0.65. The z factor
        // stays 4 for the floor and 1 for the stairs.
        Near(new Vector3(width / 10f, 1f, 4f), goal.m_road!.m_road!.LocalScale);
        Near(new Vector3(width / 10f, 1f, 1f), goal.m_stairs!.m_road!.LocalScale);
        foreach (var piece in new[] { goal.m_road, goal.m_stairs })
        {
            Approx(-width / 2f, piece.m_leftCorner!.LocalPosition.X);
            Approx(width / 2f, piece.m_rightCorner!.LocalPosition.X);
            // Measured on the mesh with its parents' scales included, so a lane of 12 must come
            // out as 12 and not as the factor 1.2.
            Approx(width, piece.m_meshRenderer!.Node.LossyScale.X);
        }
    }

    [Fact]
    public void SetLocalPositionMovesTheGoalUnderItsParent()
    {
        var (_, goal) = BuiltGoal();
        Near(new Vector3(0f, 0f, GOAL_Z), goal.Node.LocalPosition);
        Near(new Vector3(0f, 0f, GOAL_Z + 5f), goal.Node.Position);
    }

    [Fact]
    public void InitializePutsTheMaleBackAtHisStartPointIdle()
    {
        var (w, goal) = BuiltGoal();
        var male = goal.MaleController!;
        // As after a failure: he has turned and run off.
        male.SetAnimation(AnimController.AnimState.Turn, null);
        male.SetPosition(goal.MaleFailedEndPoint!.Position);
        male.SetRotation(MathEx.Euler(0f, 20f, 0f));
        w.Steps(2);
        // Proves that the turn really took hold; without this the Idle check at the end would pass
        // even if Initialize left the animation alone.
        Assert.Equal(AnimController.AnimState.Turn, MaleAnimState(goal));

        goal.Initialize(10f);

        // No frame is stepped after Initialize, so position, rotation and state must be reset
        // within the call itself.
        Near(goal.MaleStartPoint!.Position, male.GetPosition());
        Near(goal.MaleStartPoint.Rotation, male.GetRotation());
        Assert.Equal(AnimController.AnimState.Idle, MaleAnimState(goal));
    }

    [Fact]
    public void MaleWaitsFacingTheGirlsApproach()
    {
        var (_, goal) = BuiltGoal();
        var forward = MathEx.Forward(goal.MaleController!.GetRotation());
        // The course reaches the goal from lower z, so he must look along negative z; -0.99 allows
        // him about 8 degrees of turn.
        Assert.True(forward.Z < -0.99f, $"male faces {forward}");
    }

    [Fact]
    public void MarkersAreAllSetAndLaidOutForTheEndings()
    {
        var (_, goal) = BuiltGoal(10f);
        var points = new[]
        {
            goal.GirlStartPoint, goal.MaleStartPoint, goal.GirlSuccessStartPoint, goal.GirlSuccessEndPoint,
            goal.MaleSuccessStartPoint, goal.MaleSuccessEndPoint, goal.MaleFailedEndPoint,
        };
        // Runs before the layout checks, which dereference the markers without testing for null.
        Assert.All(points, p => Assert.True(p.IsAlive()));
        Assert.NotNull(goal.OverlookDollyPath);

        var area = goal.m_arrivalArea!.m_collider!.Bounds;
        var plaza = goal.m_road!.m_meshRenderer!.Node;
        // Two opposite corners of the mesh's top face, at local y 0.5. They serve as minimum and
        // maximum only while the plaza is not turned.
        var (plazaMin, plazaMax) = (plaza.TransformPoint(new Vector3(-0.5f, 0.5f, -0.5f)), plaza.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f)));
        // Every walk ends on the plaza's top, inside its edges.
        foreach (var p in points)
        {
            var pos = p!.Position;
            // Half a unit is kept free at the sides, while in z a marker may stand right on the
            // edge.
            Assert.InRange(pos.X, plazaMin.X + 0.5f, plazaMax.X - 0.5f);
            Assert.InRange(pos.Z, plazaMin.Z, plazaMax.Z);
            Approx(plazaMax.Y, pos.Y);
        }
        // She arrives first, then walks on to meet him: arrival box, her start, the meeting place, his start.
        Assert.True(area.max.Z < goal.GirlStartPoint!.Position.Z);
        Assert.True(goal.GirlStartPoint.Position.Z < goal.GirlSuccessStartPoint!.Position.Z);
        Assert.True(goal.GirlSuccessStartPoint.Position.Z < goal.MaleStartPoint!.Position.Z);
        Assert.True(goal.MaleSuccessStartPoint!.Position.Z < goal.MaleStartPoint.Position.Z);
        // They meet side by side, a step apart.
        Approx(goal.GirlSuccessStartPoint.Position.Z, goal.MaleSuccessStartPoint.Position.Z);
        float gap = goal.MaleSuccessStartPoint.Position.X - goal.GirlSuccessStartPoint.Position.X;
        // The gap is signed, so this also fixes the sides: he must stand at the higher x. Swapping
        // the two markers gives a negative gap and fails.
        Assert.InRange(gap, 1f, 2.5f);
        // On failure he runs away from her, further from the course.
        Assert.True(goal.MaleFailedEndPoint!.Position.Z > goal.MaleStartPoint.Position.Z + 3f);
    }

    [Fact]
    public void HerWalkUpToTheStartPointKeepsHerFeetNearTheTreads()
    {
        var (_, goal) = BuiltGoal();
        // Tread height under a point: the highest step or plaza top whose depth covers it.
        var treads = new List<(float min, float max, float top)>();
        foreach (var r in goal.m_stairs!.m_road!.Children)
        {
            // Steps are recognised by the start of their node name, so a renamed step drops out of
            // the list and its stretch is measured against lower ground.
            if (!r.Name.StartsWith("Step")) continue;
            // The near and far ends of the top face, on its centre line. Only the far end's height
            // is stored, which is enough for a level tread.
            var (lo, hi) = (r.TransformPoint(new Vector3(0f, 0.5f, -0.5f)), r.TransformPoint(new Vector3(0f, 0.5f, 0.5f)));
            treads.Add((lo.Z, hi.Z, hi.Y));
        }
        var plaza = goal.m_road!.m_meshRenderer!.Node;
        var (pLo, pHi) = (plaza.TransformPoint(new Vector3(0f, 0.5f, -0.5f)), plaza.TransformPoint(new Vector3(0f, 0.5f, 0.5f)));
        treads.Add((pLo.Z, pHi.Z, pHi.Y));
        // Two steps and the plaza at the least, so the walk cannot be compared with bare road
        // alone.
        Assert.True(treads.Count >= 3);

        // She notices the goal a little inside the arrival box, on the road, and walks in a straight line.
        var from = new Vector3(2f, 0f, goal.m_arrivalArea!.m_collider!.Bounds.min.Z);
        var to = goal.GirlStartPoint!.Position;
        // Samples 61 points, both ends included: i = 0 is the start and i = 60 is exactly her
        // start point.
        for (int i = 0; i <= 60; i++)
        {
            var p = Vector3.Lerp(from, to, i / 60f);
            // Where no tread covers the point she is on the road, at height 0.
            float ground = 0f;
            // Both ends of a tread count as part of it, and the maximum settles overlaps, so on a
            // shared edge the higher tread is the ground.
            foreach (var (min, max, top) in treads)
                if (p.Z >= min && p.Z <= max) ground = MathF.Max(ground, top);
            // A straight line cannot follow steps, so her feet may sink 0.25 into a tread or float
            // 0.3 above it.
            Assert.InRange(p.Y - ground, -0.25f, 0.3f);
        }
    }

    [Fact]
    public void ArrivalAreaCoversTheWholeLaneAtTheFootOfTheStairs()
    {
        var (_, goal) = BuiltGoal(12f);
        var (min, max) = goal.m_arrivalArea!.m_collider!.Bounds;
        Assert.True(goal.m_arrivalArea.m_collider.IsTrigger);
        // Half of the lane of 12 is 6, so she cannot pass the box at the side.
        Assert.True(min.X <= -6f && max.X >= 6f);
        Assert.True(min.Y <= 0.1f && max.Y >= 2f);
        Assert.InRange(goal.Node.Position.Z, min.Z, max.Z);
    }

    [Fact]
    public void OverlookPathCirclesThePairStartingOnTheSideTheyFace()
    {
        var (_, goal) = BuiltGoal();
        var path = goal.OverlookDollyPath!;
        var girl = goal.GirlSuccessStartPoint!.Position;
        var male = goal.MaleSuccessStartPoint!.Position;
        var centre = (girl + male) * 0.5f;
        // The camera looks at the path's node: between the pair, above their feet.
        Approx(centre.X, path.Node.Position.X);
        Approx(centre.Z, path.Node.Position.Z);
        // The path's node must stand between half a unit and two units above the markers, which
        // lie at foot height.
        Assert.InRange(path.Node.Position.Y - centre.Y, 0.5f, 2f);

        Assert.True(path.Waypoints.Length >= 3);
        var first = path.Node.TransformPoint(path.Waypoints[0]);
        Assert.True(first.Z < centre.Z - 3f, "the sweep starts in front of the pair, who face the course after the turn");
        // NaN marks that there is no previous angle yet, so the first waypoint adds nothing to the
        // sweep.
        float lastAngle = float.NaN, swept = 0f;
        foreach (var local in path.Waypoints)
        {
            var p = path.Node.TransformPoint(local);
            var flat = new Vector2(p.X - centre.X, p.Z - centre.Z);
            Assert.InRange(flat.Length(), 4f, 12f);
            Assert.True(p.Y > centre.Y + 0.5f, "every waypoint is above the plaza");
            // With x as the first argument the angle is 0 towards positive z and jumps between pi
            // and -pi towards negative z, which is the side where the path starts.
            float angle = MathF.Atan2(flat.X, flat.Y);
            if (!float.IsNaN(lastAngle))
            {
                float d = angle - lastAngle;
                // Takes the short way across that jump. From 3.0 to -3.0 the raw difference is
                // -6.0; adding 2 pi gives the true step of about 0.28.
                if (d > MathF.PI) d -= 2f * MathF.PI;
                if (d < -MathF.PI) d += 2f * MathF.PI;
                swept += d;
            }
            lastAngle = angle;
        }
        // The steps are summed with their sign, so swinging back cancels out; either direction is
        // accepted as long as the net turn exceeds a quarter circle.
        Assert.True(MathF.Abs(swept) > MathF.PI / 2f, $"the path sweeps round the pair ({swept} rad)");
    }

    [Fact]
    public void PlayGoalEffectPlaysEveryEffectAndStopClearsThem()
    {
        var (_, goal) = BuiltGoal();
        // Assert.All passes on an empty array, so the checks below mean something only when there
        // is at least one effect.
        Assert.True(goal.m_goalParticles.Length > 0);
        Assert.All(goal.m_goalParticles, p => Assert.False(p.IsPlaying));

        goal.PlayGoalEffect();
        Assert.All(goal.m_goalParticles, p => Assert.True(p.IsPlaying));

        goal.StopGoalEffect();
        Assert.All(goal.m_goalParticles, p => { Assert.False(p.IsPlaying); Assert.Equal(0, p.ParticleCount); });
    }

    [Fact]
    public void StopGoalEffectOnIdleEffectsLeavesThemStoppedAndEmpty()
    {
        var (w, goal) = BuiltGoal();
        goal.StopGoalEffect();
        w.Steps(3);
        Assert.All(goal.m_goalParticles, p => { Assert.False(p.IsPlaying); Assert.Equal(0, p.ParticleCount); });
    }

    [Fact]
    public void GoalCopiesKeepTheirOwnReferences()
    {
        Goal? a = null, b = null;
        TestWorlds.Started(world =>
        {
            // Both copies come from one template; a reference that still pointed into the template
            // would be shared by the two.
            var template = GoalTemplates.Build(world);
            a = world.Instantiate(template.Node).GetComponent<Goal>();
            b = world.Instantiate(template.Node).GetComponent<Goal>();
        });
        Assert.NotSame(a!.MaleController, b!.MaleController);
        // The road, the marker and the effects must hang under the copy's own node, which shows
        // that references were redirected to the copied children.
        Assert.Same(a.Node, a.m_road!.Node.Parent);
        Assert.Same(a.Node, a.MaleStartPoint!.Parent);
        Assert.All(a.m_goalParticles, p => Assert.Same(a.Node, p.Node.Parent));
    }
}
