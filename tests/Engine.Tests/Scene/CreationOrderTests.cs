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
        // Shuffled, in order, reversed, and short lists; the scratch keys grow as needed.
        Gen.OneOf(shuffled, Gen.Int[0, 300].Select(n => made.Take(n).ToArray()), Gen.Int[0, 300].Select(n => made.Take(n).Reverse().ToArray()))
            .Sample(items =>
            {
                long[] keys = new long[1];
                var sorted = items.ToArray();
                CreationOrder.Sort(sorted, ref keys);
                Assert.Equal(items.OrderBy(c => c.m_order).ToArray(), sorted);
            }, iter: 300);
    }
}
