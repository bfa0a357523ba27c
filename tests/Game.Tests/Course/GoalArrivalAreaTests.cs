using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class GoalArrivalAreaTests
{
    /// <summary>The goal and a girl whose own hit dispatch reports what she touches; hits counts the touches it found an object for.</summary>
    private static (World w, Goal goal, Node girl, Player player, List<string> hits) Scene()
    {
        Goal? goal = null; Node? girl = null; Player? player = null;
        var w = TestWorlds.Started(world =>
        {
            var stage = world.CreateNode("Stage");
            goal = GoalTemplates.Create(world, stage);
            girl = world.CreateNode("Girl");
            girl.LocalPosition = new Vector3(3f, 0f, -20f);
            girl.AddComponent<RigidBody>();
            var body = girl.AddComponent<Volume>();
            body.IsTrigger = true;
            body.Center = new Vector3(0f, 1f, 0f);
            body.Size = new Vector3(0.8f, 2f, 0.8f);
            player = girl.AddComponent<Player>();
        });
        var hits = new List<string>();
        w.Log.Lines.Subscribe((level, line) => { if (line.StartsWith("HitObject = ") && line.Length > "HitObject = ".Length) hits.Add(line); });
        goal!.Initialize(10f);
        goal.SetLocalPosition(new Vector3(0f, 0f, 100f));
        return (w, goal, girl!, player!, hits);
    }

    [Fact]
    public void RunningIntoTheAreaReportsTheGoalToTheGirl()
    {
        var (w, goal, girl, player, hits) = Scene();
        player.SetGameStart();
        w.Steps(1);
        Assert.False(player.IsGoalArraival);

        // Run up to the foot of the stairs anywhere across the lane.
        girl.LocalPosition = new Vector3(3f, 0f, 99.8f);
        w.Steps(1);

        Assert.Single(hits);
        Assert.True(player.IsGoalArraival);
        Assert.Same(goal, goal.m_arrivalArea!.Goal);
    }

    [Fact]
    public void EveryEntryIsReported()
    {
        var (w, _, girl, player, hits) = Scene();
        for (int i = 0; i < 3; i++)
        {
            girl.LocalPosition = new Vector3(0f, 0f, 100f);
            w.Steps(1);
            girl.LocalPosition = new Vector3(0f, 0f, 50f);
            w.Steps(1);
        }
        Assert.Equal(3, hits.Count);
        // Before the run has started the girl ignores it; that is her decision, not the area's.
        Assert.False(player.IsGoalArraival);
    }

    [Fact]
    public void AnAreaWithoutItsGoalWarnsInsteadOfPassingNothingOn()
    {
        GoalArrivalArea? area = null; Player? player = null;
        var w = TestWorlds.Started(world =>
        {
            var n = world.CreateNode("Area");
            area = n.AddComponent<GoalArrivalArea>();
            player = world.CreateNode("Girl").AddComponent<Player>();
        });
        var warnings = w.CaptureLog(LogLevel.Warning);
        player!.SetGameStart();
        area!.OnHitAction(player);
        Assert.Single(warnings);
        Assert.False(player.IsGoalArraival);
    }
}
