using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>A node's child list as children come and go: moved to another parent, destroyed in a batch, added anew.</summary>
public class NodeChildrenTests
{
    // 0: move child k to the other parent; 1: move it back; 2: destroy it (at the frame's end); 3: add a new child;
    // 4: read both lists now (children that left a large list stay listed until it is read).
    private static readonly Gen<(int op, int k)> s_op = Gen.Select(Gen.Int[0, 4], Gen.Int[0, 999], (op, k) => (op, k));

    [Fact]
    public void ChildrenKeepTheirOrderWhateverLeavesAndComes()
    {
        Gen.Select(Gen.Int[1, 60], s_op.Array[1, 12].Array[1, 8]).Sample(Run, iter: 400);
    }

    [Fact]
    public void AFewOfManyChildrenDestroyedInAFrameLeaveTheOthersInOrder()
    {
        // A few against many are found one by one; runs from either end as a course is taken down.
        Gen.Select(Gen.Int[100, 300], s_op.Array[1, 30].Array[1, 8]).Sample(Run, iter: 200);
        var w = TestWorlds.Started(_ => { });
        var root = w.CreateNode("root");
        var kids = new List<Node>();
        for (int i = 0; i < 400; i++) kids.Add(w.CreateNode("C" + i, root));
        for (int frame = 0; frame < 6; frame++)
        {
            // From the far end, from the near end, and every seventh.
            for (int i = 0; i < 10; i++) w.Destroy(kids[kids.Count - 1 - i]);
            for (int i = 0; i < 10; i++) w.Destroy(kids[i]);
            for (int i = 20; i < kids.Count - 20; i += 7) w.Destroy(kids[i]);
            w.Steps(1);
            kids.RemoveAll(k => k.IsRemoved);
            Assert.Equal(kids, root.Children);
            // A child that leaves afterwards is still found where it now lies.
            var moved = kids[kids.Count / 2];
            moved.SetParent(null);
            kids.Remove(moved);
            Assert.Equal(kids, root.Children);
        }
    }

    [Fact]
    public void ManyChildrenLeavingALargeListBetweenReadsLeaveTheOthersInOrder()
    {
        // Children that leave a large list stay listed until it is read: many leave, some come back.
        Gen.Select(Gen.Int[1, 300], s_op.Array[1, 200].Array[1, 6]).Sample(Run, iter: 200);
    }

    private static void Run(int start, (int op, int k)[][] frames)
    {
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
                        case 4:
                            Assert.Equal(modelA.Count, a.ChildCount);
                            Assert.Equal(modelA, a.Children);
                            Assert.Equal(modelB, b.Children);
                            break;
                    }
                }
                w.Steps(1);
                foreach (var c in dying) modelA.Remove(c);
                Assert.Equal(modelA, a.Children);
                Assert.Equal(modelB, b.Children);
                Assert.All(modelA, c => Assert.Same(a, c.Parent));
                Assert.All(modelB, c => Assert.Same(b, c.Parent));
            }
        }
    }

    [Fact]
    public void AStackLeavingALargeParentFromTheFrontLeavesTheRestInOrderAndCanComeBack()
    {
        var w = TestWorlds.Started(_ => { });
        var course = w.CreateNode("Course");
        var carried = w.CreateNode("Carried");
        var stack = new List<Node>();
        for (int i = 0; i < 1000; i++) stack.Add(w.CreateNode("M" + i, course));
        var tail = w.CreateNode("Tail", course);
        // A pickup of the whole stack in one go, front first; one of them is dropped back at once.
        foreach (var m in stack) m.SetParent(carried, keepWorld: true);
        stack[10].SetParent(course, keepWorld: true);
        Assert.Equal(new[] { tail, stack[10] }, course.Children);
        Assert.Equal(stack.Where((_, i) => i != 10), carried.Children);
        Assert.Same(course.GetChild(1), course.Find("M10"));
    }
}
