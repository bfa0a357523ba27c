using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>A node's child list as children come and go: moved to another parent, destroyed in a batch, added anew.</summary>
public class NodeChildrenTests
{
    // 0: move child k to the other parent; 1: move it back; 2: destroy it (at the frame's end); 3: add a new child.
    private static readonly Gen<(int op, int k)> s_op = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 999], (op, k) => (op, k));

    [Fact]
    public void ChildrenKeepTheirOrderWhateverLeavesAndComes()
    {
        Gen.Select(Gen.Int[1, 60], s_op.Array[1, 12].Array[1, 8]).Sample((start, frames) =>
        {
            var w = TestWorlds.Started(_ => { });
            var a = w.CreateNode("A");
            var b = w.CreateNode("B");
            var modelA = new List<Node>();
            var modelB = new List<Node>();
            for (int i = 0; i < start; i++) modelA.Add(w.CreateNode("C" + i, a));
            int made = start;
            foreach (var ops in frames)
            {
                var dying = new List<Node>();
                foreach (var (op, k) in ops)
                {
                    switch (op)
                    {
                        case 0 when modelA.Count > 0:
                        {
                            var c = modelA[k % modelA.Count];
                            if (dying.Contains(c)) break;
                            c.SetParent(b);
                            modelA.Remove(c);
                            modelB.Add(c);
                            break;
                        }
                        case 1 when modelB.Count > 0:
                        {
                            var c = modelB[k % modelB.Count];
                            if (dying.Contains(c)) break;
                            c.SetParent(a, keepWorld: true);
                            modelB.Remove(c);
                            modelA.Add(c);
                            break;
                        }
                        case 2 when modelA.Count > 0:
                        {
                            var c = modelA[k % modelA.Count];
                            if (dying.Contains(c)) break;
                            w.Destroy(c);
                            dying.Add(c);
                            break;
                        }
                        case 3:
                            modelA.Add(w.CreateNode("C" + made++, a));
                            break;
                    }
                }
                w.Steps(1);
                foreach (var c in dying) modelA.Remove(c);
                Assert.Equal(modelA, a.Children);
                Assert.Equal(modelB, b.Children);
            }
        }, iter: 400);
    }
}
