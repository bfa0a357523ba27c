using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>
/// What the world keeps after frames that destroy nodes and components: over random worlds of
/// ticking, late-ticking and plain components on nested nodes, some still held, and frames that
/// destroy a few or many of them (whole subtrees, single components, things destroyed twice),
/// the world's components and the ticks of every frame are those a model of the living ones gives.
/// </summary>
public class RemovalTests
{
    private sealed class Ticker : Component
    {
        public List<string> Log = null!;
        protected internal override void OnUpdate() => Log.Add("tick " + Node.Name);
    }

    private sealed class LateTicker : Component
    {
        public List<string> Log = null!;
        protected internal override void OnLateUpdate() => Log.Add("late " + Node.Name);
    }

    private sealed class Plain : Component { }

    // Kind: 0 a ticker, 1 a late ticker, 2 a plain component, 3 a ticker and a plain one.
    public sealed record Made(int Parent, int Kind, bool Held);

    // Kind 0 destroys a node (and its subtree), 1 one of its components.
    public sealed record Cut(int Kind, int Target);

    private static readonly Gen<Made> s_made = Gen.Select(Gen.Int[-1, 40], Gen.Int[0, 3], Gen.Int[0, 5], (p, k, h) => new Made(p, k, h == 0));
    private static readonly Gen<Cut> s_cut = Gen.Select(Gen.Int[0, 1], Gen.Int[0, 200], (k, t) => new Cut(k, t));

    [Fact]
    public void TheWorldKeepsExactlyTheLivingComponentsInCreationOrderAndTicksThem()
    {
        // Few cuts a frame take the search for each removed one; many take the sweep of the whole lists.
        Gen.Select(s_made.Array[20, 120], s_cut.Array[0, 30].Array[1, 8]).Sample(Run, iter: 400);
    }

    private static void Run(Made[] made, Cut[][] frames)
    {
        var log = new List<string>();
        var w = TestWorlds.Started(_ => { });
        var hold = new ComponentHold();
        var nodes = new List<Node>();
        var held = new HashSet<Component>();
        for (int i = 0; i < made.Length; i++)
        {
            var m = made[i];
            var parent = m.Parent >= 0 && m.Parent < nodes.Count ? nodes[m.Parent] : null;
            if (m.Held) w.BeginHold(hold);
            var n = w.CreateNode("n" + i, parent);
            nodes.Add(n);
            Component c = m.Kind switch
            {
                1 => n.AddComponent<LateTicker>(),
                2 => n.AddComponent<Plain>(),
                _ => n.AddComponent<Ticker>(),
            };
            if (c is Ticker t) t.Log = log;
            if (c is LateTicker l) l.Log = log;
            if (m.Kind == 3) n.AddComponent<Plain>();
            if (m.Held) { w.EndHold(); foreach (var hc in n.Components) held.Add(hc); }
        }
        w.Step(TestWorlds.DT);

        foreach (var cuts in frames)
        {
            foreach (var cut in cuts)
            {
                var n = nodes[cut.Target % nodes.Count];
                if (cut.Kind == 0) w.Destroy(n);
                else if (n.Components.Count > 0) w.Destroy(n.Components[cut.Target % n.Components.Count]);
            }
            w.Step(TestWorlds.DT);
            var living = new List<Component>();
            foreach (var n in nodes)
                foreach (var c in n.Components)
                    if (!c.IsRemoved && !held.Contains(c)) living.Add(c);
            living.Sort((a, b) => a.m_order.CompareTo(b.m_order));
            var ours = w.Components.Where(c => c is Ticker or LateTicker or Plain).ToList();
            Assert.Equal(living, ours);
            Assert.All(w.Components, c => Assert.False(c.IsRemoved));
            log.Clear();
            w.Step(TestWorlds.DT);
            // Ticks in creation order, then late ticks in creation order.
            var ticks = living.OfType<Ticker>().Select(t => "tick " + t.Node.Name)
                .Concat(living.OfType<LateTicker>().Select(t => "late " + t.Node.Name));
            Assert.Equal(ticks, log);
        }
    }
}
