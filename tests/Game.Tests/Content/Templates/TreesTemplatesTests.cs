using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Content.Templates;

public class TreesTemplatesTests
{
    [Fact]
    public void ACopyOfATreeGroupIsOneNodeDrawingEveryShapeOfBothSidesLayout()
    {
        var w = NewWorld();
        var course = w.CreateNode("Course");
        var left = TreesTemplates.BuildLeft(w);
        var right = TreesTemplates.BuildRight(w);
        foreach (var (template, side) in new[] { (left, -1f), (right, 1f) })
        {
            var copy = w.Instantiate(template, course);
            Assert.Equal(0, copy.ChildCount);
            var parts = Assert.Single(copy.Components) as MeshPartsRenderer;
            Assert.NotNull(parts);
            var list = parts!.Parts!;
            Assert.Same(template.GetComponent<MeshPartsRenderer>()!.Parts, list);
            // Eight trees and bushes, each on its shade: six with a trunk and a crown, two bushes.
            Assert.Equal(8 + 6 * 2 + 2, list.Count);
            Assert.Equal(8, Enumerable.Range(0, list.Count).Count(i => list[i].Shape == PrimitiveShape.Plane));
            // Growing outwards from the lane on its own side.
            for (int n = 0; n < list.NodeCount; n++)
                if (list.ParentOf(n) == MeshPartList.ROOT) Assert.True(side * list.LocalMatrixOf(n).Translation.X > 0f);
        }
    }
}
