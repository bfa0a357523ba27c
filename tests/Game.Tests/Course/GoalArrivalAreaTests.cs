using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

// The game\'s Player class, not this tree\'s Player folder.
using Player = global::Player;

public class GoalArrivalAreaTests
{
    /// <summary>Finds the touched object the way the girl's hit dispatch does and hands it her Player.</summary>
    private sealed class HitDispatch : Component
    {
        public Player Player = null!;
        public int Hits;

        protected override void OnTriggerEnter(Volume other)
        {
            var hit = other.Node.GetComponentInParent<IHitObject>();
            if (hit == null) return;
            Hits++;
            hit.OnHitAction(Player);
        }
    }

    private static (World w, Goal goal, Node girl, Player player, HitDispatch dispatch) Scene()
    {
        Goal? goal = null; Node? girl = null; Player? player = null; HitDispatch? dispatch = null;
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
            dispatch = girl.AddComponent<HitDispatch>();
            dispatch.Player = player;
        });
        goal!.Initialize(10f);
        goal.SetLocalPosition(new Vector3(0f, 0f, 100f));
        return (w, goal, girl!, player!, dispatch!);
    }

    [Fact]
    public void RunningIntoTheAreaReportsTheGoalToTheGirl()
    {
        var (w, goal, girl, player, dispatch) = Scene();
        player.SetGameStart();
        w.Steps(1);
        Assert.False(player.IsGoalArraival);

        // Run up to the foot of the stairs anywhere across the lane.
        girl.LocalPosition = new Vector3(3f, 0f, 99.8f);
        w.Steps(1);

        Assert.Equal(1, dispatch.Hits);
        Assert.True(player.IsGoalArraival);
        Assert.Same(goal, goal.m_arrivalArea!.Goal);
    }

    [Fact]
    public void EveryEntryIsReported()
    {
        var (w, _, girl, player, dispatch) = Scene();
        for (int i = 0; i < 3; i++)
        {
            girl.LocalPosition = new Vector3(0f, 0f, 100f);
            w.Steps(1);
            girl.LocalPosition = new Vector3(0f, 0f, 50f);
            w.Steps(1);
        }
        Assert.Equal(3, dispatch.Hits);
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
