/*
 * Builds two roads and a goal from the shipped templates, then sizes and places them for a given
 * width and goal distance. Build makes the pieces once; StageBuild can be applied to them again
 * and again, which is how the tests check that nothing carries over from one stage to the next.
 * The checks read floor edges, texture scales and positions in world space.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

/// <summary>The road pieces and the goal sized and placed the way a stage build does it.</summary>
public class BuiltCourseTests
{
    private const float START_Z = -30f;

    private sealed class Course
    {
        /// <summary>
        /// Null until the callback in Build has run, which must happen before the course is
        /// returned.
        /// </summary>
        public Road Start = null!, Main = null!;
        public Goal Goal = null!;
    }

    private static (World w, Course c) Build()
    {
        var c = new Course();
        var w = TestWorlds.Started(world =>
        {
            var stage = world.CreateNode("Stage");
            c.Start = RoadTemplates.Create(world, stage, "StartRoad", new Vector3(0f, 0f, START_Z));
            c.Main = RoadTemplates.Create(world, stage, "CourseRoad", Vector3.Zero);
            c.Goal = GoalTemplates.Create(world, stage);
        });
        return (w, c);
    }

    private static void StageBuild(Course c, float width, float goalZ)
    {
        // The start road's length is its distance from the origin: placed at -30 it is scaled to
        // 30, so it ends at 0 where the main road begins.
        c.Start.SetScale(new Vector3(width, 1f, MathF.Abs(c.Start.Node.LocalPosition.Z)));
        c.Main.SetScale(new Vector3(width, 1f, goalZ));
        c.Goal.Initialize(width);
        c.Goal.SetLocalPosition(new Vector3(0f, 0f, goalZ));
    }

    private static (float min, float max) FloorZ(Road road)
    {
        // The floor mesh is one unit long around its centre, so local z of -0.5 and 0.5 are its
        // two ends.
        var n = road.m_meshRenderer!.Node;
        return (n.TransformPoint(new Vector3(0f, 0f, -0.5f)).Z, n.TransformPoint(new Vector3(0f, 0f, 0.5f)).Z);
    }

    [Theory]
    [InlineData(10f, 400f)]
    [InlineData(12f, 250f)]
    [InlineData(10f, 600f)]
    public void RoadsRunWithoutGapsFromBehindTheStartToTheGoal(float width, float goalZ)
    {
        var (_, c) = Build();
        StageBuild(c, width, goalZ);
        var start = FloorZ(c.Start);
        var main = FloorZ(c.Main);
        Approx(START_Z, start.min);
        Assert.True(MathF.Abs(start.max - main.min) < 1e-3f);
        Approx(goalZ, main.max);
        // The stairs begin where the road ends, and the arrival box stands across that line.
        var (areaMin, areaMax) = c.Goal.m_arrivalArea!.m_collider!.Bounds;
        Assert.InRange(goalZ, areaMin.Z, areaMax.Z);
        Approx(goalZ, c.Goal.m_stairs!.Node.Position.Z);
    }

    [Fact]
    public void PatternsKeepTheirWorldSizeOnEveryStageBuild()
    {
        var (_, c) = Build();
        // The lengths go down and up again, so a scale multiplied onto the previous one would
        // show.
        foreach (float goalZ in new[] { 400f, 120f, 333f })
        {
            StageBuild(c, 10f, goalZ);
            Approx(goalZ / RoadTemplates.ROAD_LOOP_LENGTH, c.Main.m_meshRenderer!.Material!.TextureScale.Y);
            Approx(30f / RoadTemplates.ROAD_LOOP_LENGTH, c.Start.m_meshRenderer!.Material!.TextureScale.Y);
        }
        // The plaza tiles both ways at its own loop length.
        var plaza = c.Goal.m_road!.m_meshRenderer!;
        // The world size includes the parents' scales, which is what the pattern has to match.
        var size = plaza.Node.LossyScale;
        Near(new Vector2(size.X / GoalTemplates.PLAZA_LOOP_LENGTH, size.Z / GoalTemplates.PLAZA_LOOP_LENGTH), plaza.Material!.TextureScale);
    }

    [Fact]
    public void ANextStageWithTheGoalFurtherOnMovesTheMaleWithIt()
    {
        var (_, c) = Build();
        StageBuild(c, 10f, 200f);
        var first = c.Goal.MaleController!.GetPosition();
        StageBuild(c, 10f, 450f);
        var second = c.Goal.MaleController.GetPosition();
        // The goal moves from 200 to 450, so he must move by exactly 250 along z and stay on his
        // start point.
        Near(first + new Vector3(0f, 0f, 250f), second);
        Near(c.Goal.MaleStartPoint!.Position, second);
    }
}
