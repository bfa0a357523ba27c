using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Course;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

/// <summary>A girl's body running through a gate: entries reach the areas' hit objects with their gate.</summary>
public class GateAreaDispatchTests
{
    /// <summary>Stands in for the girl's trigger entry: finds the hit object of the entered volume and hands it the player.</summary>
    private sealed class HitProbe : Component
    {
        public readonly List<(IHitObject hit, string area, float z)> Hits = new();
        public Player? Player;
        public float Speed;

        protected override void OnUpdate()
        {
            var p = Node.Position;
            p.Z += Speed * Time.DeltaTime;
            Node.Position = p;
        }

        protected override void OnTriggerEnter(Volume other)
        {
            var hit = other.Node.GetComponentInParent<IHitObject>();
            if (hit == null) return;
            Hits.Add((hit, other.Node.Name, Node.Position.Z));
            hit.OnHitAction(Player!);
        }
    }

    private static (GateTestWorld w, Gate gate, HitProbe probe) RunThrough(bool carryMoney)
    {
        var w = new GateTestWorld();
        var gate = w.NewGate(CostumeParts.Skirt, group: 1, position: new Vector3(0f, 0f, 10f));

        var girl = w.World.CreateNode("Girl");
        girl.Position = new Vector3(0f, 0f, 5f);
        girl.AddComponent<RigidBody>();
        var body = girl.AddComponent<Volume>();
        body.Center = new Vector3(0f, 0.8f, 0f);
        body.Size = new Vector3(0.6f, 1.6f, 0.5f);
        body.IsTrigger = true;
        var player = girl.AddComponent<Player>();
        var probe = girl.AddComponent<HitProbe>();
        probe.Player = player;
        probe.Speed = 6f;
        if (carryMoney)
        {
            // A carried money hangs under the girl and runs ahead of her.
            var money = w.World.CreateNode("Money", girl);
            money.LocalPosition = new Vector3(0f, 0.5f, 1f);
            var v = money.AddComponent<Volume>();
            v.Size = new Vector3(0.4f, 0.3f, 0.3f);
            v.IsTrigger = true;
        }
        w.Steps(120);
        return (w, gate, probe);
    }

    [Fact]
    public void RunningThroughEntersTheFrontAreaThenTheBackAreaOfTheGate()
    {
        var (_, gate, probe) = RunThrough(carryMoney: false);
        Assert.Equal(2, probe.Hits.Count);
        var front = Assert.IsType<GateFrontArea>(probe.Hits[0].hit);
        var back = Assert.IsType<GateBackArea>(probe.Hits[1].hit);
        Assert.Same(gate, front.RefGate);
        Assert.Same(gate, back.RefGate);
        // The front area is reached while the girl is still before the gate.
        Assert.True(probe.Hits[0].z < gate.Node.Position.Z);
        Assert.True(probe.Hits[1].z > probe.Hits[0].z);
    }

    [Fact]
    public void ACarriedMoneyRunningAheadReportsItsEntriesToTheGirlFirst()
    {
        var (_, gate, probe) = RunThrough(carryMoney: true);
        var kinds = probe.Hits.ConvertAll(h => h.hit.GetType().Name);
        Assert.Equal(new[] { "GateFrontArea", "GateFrontArea", "GateBackArea", "GateBackArea" }, kinds);
        Assert.All(probe.Hits, h => Assert.Same(gate, h.hit is GateFrontArea f ? f.RefGate : ((GateBackArea)h.hit).RefGate));
        Assert.True(probe.Hits[1].z < gate.Node.Position.Z);
    }
}
