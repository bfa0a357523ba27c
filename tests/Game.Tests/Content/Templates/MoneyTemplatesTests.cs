/*
 * Checks that a copy of the money template stays small, with its notes and band held as mesh parts
 * of one spinning node, and that the stack really turns when the world steps.
 */
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Content.Templates;

public class MoneyTemplatesTests
{
    [Fact]
    public void ACopyIsThreeNodesAndItsNotesTurnWithTheSpinningStack()
    {
        var w = NewWorld();
        var template = MoneyTemplates.Build(w, new MoneyParam(), new StageParam());
        var copy = w.Instantiate(template.Node, w.CreateNode("Course"));
        var stack = copy.Find("Stack")!;
        // The copy and its two children make the three nodes. The stack itself has no children, so
        // its rotation carries the parts.
        Assert.Equal(2, copy.ChildCount);
        Assert.Equal(0, stack.ChildCount);
        var parts = stack.GetComponent<MeshPartsRenderer>()!.Parts!;
        Assert.Equal(4 + 1, parts.Count); // four notes and the band
        Assert.All(Enumerable.Range(0, parts.Count), i => Assert.Equal(MeshPartList.ROOT, parts.ParentOf(parts[i].Node)));

        var before = stack.Rotation;
        w.Steps(10);
        Assert.NotEqual(before, stack.Rotation);
    }
}
