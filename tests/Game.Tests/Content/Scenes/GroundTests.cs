using System.Numerics;
using Strut.Content;
using Strut.Content.Scenes;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Scenes;

/// <summary>The grass of the game scene under every shipped course, from behind the start to past the goal floor.</summary>
public sealed class GroundTests
{
    /// <summary>Grass that must show beyond the goal floor's far end (the overlook and the failure view look past it).</summary>
    private const float GRASS_PAST_GOAL = 10f;

    [Fact]
    public void TheGroundReachesPastTheGoalFloorOnEveryShippedStage()
    {
        int stages = ShippedStageCount();
        Assert.True(stages >= 5, $"{stages} stages shipped");
        for (int stage = 1; stage <= stages; stage++)
        {
            using var g = GameHarness.GameScene(new LaunchOptions { Stage = stage });
            g.RunUntilTrace(e => GameHarness.Is(e, "stage_built"), 600);
            var stageNode = g.W.FindFirst<Stage>()!;

            var (groundMin, groundMax, pieces) = GroundSpan(stageNode.Node);
            float floorEnd = FarEnd(stageNode.Goal!.Node);
            float goalZ = stageNode.Goal.Node.Position.Z;

            Assert.True(floorEnd > goalZ, $"stage {stage}: the goal floor ends at {floorEnd}, before the goal at {goalZ}");
            Assert.True(groundMax >= floorEnd + GRASS_PAST_GOAL,
                $"stage {stage}: the ground ends at z {groundMax}, the goal floor at {floorEnd}");
            Assert.True(groundMin <= GameMainScene.START_ROAD_Z - 10f, $"stage {stage}: the ground begins at z {groundMin}");
            AssertNoHoles(stage, pieces);
        }
    }

    private static int ShippedStageCount()
    {
        var w = new World();
        var (text, error) = w.Resources.LoadTextNow("DataTable/StageParamTable");
        Assert.True(text != null, error);
        return Json.FromJson<StageParamTable.Table>(text!).Elements.Length;
    }

    /// <summary>The world z span of each grass piece under the stage's node (the unit boxes named Ground...).</summary>
    private static (float min, float max, List<(float min, float max)> pieces) GroundSpan(Node stage)
    {
        var renderers = new List<MeshRenderer>();
        stage.GetComponentsInChildren(renderers);
        var pieces = new List<(float, float)>();
        foreach (var r in renderers)
        {
            if (!r.Node.Name.StartsWith("Ground", StringComparison.Ordinal)) continue;
            pieces.Add(ZSpan(r.Node));
        }
        Assert.NotEmpty(pieces);
        return (pieces.Min(p => p.Item1), pieces.Max(p => p.Item2), pieces);
    }

    private static void AssertNoHoles(int stage, List<(float min, float max)> pieces)
    {
        pieces.Sort((a, b) => a.min.CompareTo(b.min));
        float reach = pieces[0].max;
        for (int i = 1; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].min <= reach, $"stage {stage}: no grass between z {reach} and {pieces[i].min}");
            reach = MathF.Max(reach, pieces[i].max);
        }
    }

    /// <summary>The far z of every mesh of the goal (stairs, plaza, walls): where its floor ends.</summary>
    private static float FarEnd(Node goal)
    {
        var renderers = new List<MeshRenderer>();
        goal.GetComponentsInChildren(renderers);
        float max = float.MinValue;
        foreach (var r in renderers) max = MathF.Max(max, ZSpan(r.Node).max);
        return max;
    }

    private static (float min, float max) ZSpan(Node node)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            float z = node.TransformPoint(corner).Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        return (min, max);
    }
}
