using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

public class CreationOrderTests
{
    private sealed class Probe : Component { }

    [Fact]
    public void ComponentsComeOutInCreationOrderWhateverOrderTheyCameIn()
    {
        var w = TestWorlds.Started(_ => { });
        var node = w.CreateNode("N");
        var made = new List<Component>();
        for (int i = 0; i < 300; i++) made.Add(node.AddComponent<Probe>());
        var shuffled = Gen.Int.Array[0, 300].Select(r => made.Zip(r).OrderBy(p => p.Second).Select(p => p.First).ToArray());
        // In order but for a few moved elsewhere (a chain woken end to end, a few others among it).
        var nearly = Gen.Select(Gen.Int[0, 300], Gen.Select(Gen.Int[0, 299], Gen.Int[0, 299]).Array[0, 12], (n, moves) =>
        {
            var list = made.Take(n).ToList();
            foreach (var (from, to) in moves)
            {
                if (list.Count == 0) break;
                var c = list[from % list.Count];
                list.Remove(c);
                list.Insert(to % (list.Count + 1), c);
            }
            return list.ToArray();
        });
        // Shuffled, nearly in order, in order, reversed, and short lists; the scratch room grows as needed.
        Gen.OneOf(shuffled, nearly, Gen.Int[0, 300].Select(n => made.Take(n).ToArray()), Gen.Int[0, 300].Select(n => made.Take(n).Reverse().ToArray()))
            .Sample(items =>
            {
                long[] keys = new long[1];
                var aside = new Component[1];
                var sorted = items.ToArray();
                CreationOrder.Sort(sorted, ref keys, ref aside);
                Assert.All(aside, c => Assert.Null(c)); // holds nothing once done
                Assert.Equal(items.OrderBy(c => c.m_order).ToArray(), sorted);
            }, iter: 300);
    }
}
