using Strut.Content;
using Strut.Engine;
using static Strut.Testing.StageTables;

namespace Strut.Game.Tests.Presentation;

/// <summary>Which gate group the tags stand for, on courses whose rows are not in course order.</summary>
public class GateTagsTests
{
    // Gate rows written far from course order, two of them at one timing (the first written wins).
    private static readonly string[] s_rows =
    {
        Row(1, 0, "0", "0"),
        Row(2, 3, "13", "0.5"),
        Row(3, 2, "1", "0.5"),
        Row(4, 3, "4.5", "0.5"),
        Row(5, 3, "9", "0.5"),
        Row(6, 3, "9", "0.5"),
        Row(7, 2, "6", "0.5"),
        Row(8, 3, "17", "0.5"),
        Row(9, 1, "20", "0.5"),
    };

    /// <summary>The group of the nearest standing gate ahead of her, the first in the list among equally near ones.</summary>
    private static int NextGroupByHand(Stage stage, float herZ)
    {
        int group = -1;
        float nearest = float.MaxValue;
        foreach (var g in stage.CreateGateList)
        {
            if (!g.IsAlive() || g.IsPassedGate || !g.Node.ActiveInHierarchy) continue;
            float z = g.Node.Position.Z;
            if (z > herZ && z < nearest) { nearest = z; group = g.GateGroupId; }
        }
        return group;
    }

    private static GameHarness Start()
    {
        var g = new GameHarness(2, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, drainTrace: true);
        g.WriteObjectTable(s_rows);
        g.Start();
        g.W.Screen.SetResolution(540, 960);
        return g;
    }

    /// <summary>Plays to the goal; every frame the tags show only gates of the next group. Returns the groups tagged.</summary>
    private static HashSet<int> PlayCheckingTags(GameHarness g)
    {
        var stage = g.W.FindFirst<Stage>()!;
        var tags = g.W.FindFirst<GateTags>()!;
        var tagged = new HashSet<int>();
        for (int f = 0; f < 3000 && g.LastMainState is "Game" or "TitleWait" or "Title"; f++)
        {
            g.Step();
            int expected = NextGroupByHand(stage, g.Girl.Position.Z);
            foreach (var t in tags.Tags)
            {
                if (t.Gate == null) continue;
                Assert.True(t.Gate.GateGroupId == expected, $"frame {g.FrameCount}: a tag of group {t.Gate.GateGroupId}, the next group is {expected}");
                Assert.Contains(t.Gate, stage.CreateGateList);
                tagged.Add(expected);
            }
        }
        return tagged;
    }

    [Fact]
    public void TagsFollowTheNextGroupAlongTheCourseWhateverTheRowOrder()
    {
        using var g = Start();
        Assert.True(g.StepUntil(() => g.LastMainState == "Game", 600), g.Describe());
        var tagged = PlayCheckingTags(g);
        // Groups are numbered in row order: 0 at timing 13, 1 at 4.5, 2 and 3 both at 9, 4 at 17.
        Assert.Contains(1, tagged);
        Assert.Contains(2, tagged);
        Assert.DoesNotContain(3, tagged);
    }

    [Fact]
    public void ACourseBuiltAnewDuringTheRunHasItsOwnGatesTagged()
    {
        using var g = Start();
        Assert.True(g.StepUntil(() => g.LastMainState == "Game", 600), g.Describe());
        var stage = g.W.FindFirst<Stage>()!;
        var tags = g.W.FindFirst<GateTags>()!;
        Assert.True(g.StepUntil(() => tags.Tags.Any(t => t.Gate != null), 600), "no tag before the rebuild");
        var old = stage.CreateGateList.ToList();
        // Fewer groups, and the rest in other places: the first gate row (timing 13) is gone, the others come later.
        var rows = new List<StageDataTable.Data>();
        foreach (var r in StageDataTable.Instance!.GetDataListFromStageId(1)!)
        {
            if (r.ObjectType == (int)StageObjectType.Gate && r.Timing == 13f) continue;
            rows.Add(new StageDataTable.Data { Id = r.Id, StageId = r.StageId, ObjectType = r.ObjectType, PosX = r.PosX,
                Timing = r.ObjectType == (int)StageObjectType.Gate ? r.Timing + 0.5f : r.Timing });
        }
        stage.Create(stage.StageParamData, rows);
        var tagged = PlayCheckingTags(g);
        Assert.Empty(g.ExceptionErrors());
        // Renumbered in row order: 0 at 5, 1 and 2 at 9.5, 3 at 17.5.
        Assert.Contains(1, tagged);
        Assert.Contains(3, tagged);
        Assert.DoesNotContain(stage.CreateGateList, old.Contains);
    }
}
