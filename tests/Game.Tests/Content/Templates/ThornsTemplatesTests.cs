/*
 * Checks that a thorns copy is a single node drawing all its shapes, and that many thorns in one
 * place cost no collision tests among themselves while still reacting to the girl.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Content.Templates;

public class ThornsTemplatesTests
{
    [Fact]
    public void ACopyIsOneNodeThatDrawsTheMoundAndEverySpikeWithItsTip()
    {
        var w = NewWorld();
        var copy = w.Instantiate(ThornsTemplates.Build(w).Node, w.CreateNode("Course"));
        Assert.Equal(0, copy.ChildCount);
        var parts = copy.GetComponent<MeshPartsRenderer>()!.Parts!;
        // One mound and seven spikes of two cones each make 15 parts, with the mound first at
        // place 0.
        Assert.Equal(1 + 7 * 2, parts.Count);
        Assert.Equal(PrimitiveShape.Sphere, parts[0].Shape);
        Assert.All(Enumerable.Range(1, 14), i => Assert.Equal(PrimitiveShape.Cone, parts[i].Shape));
        Assert.NotNull(copy.GetComponent<Thorns>()!.m_myCollider);
    }

    [Fact]
    public void APileOfThornsAtOneSpotTestsNoPairAmongItselfYetTheGirlStillSetsOneOff()
    {
        var w = NewWorld();
        var template = ThornsTemplates.Build(w);
        var course = w.CreateNode("Course");
        var pile = new List<Thorns>();
        // Tested against one another, 300 thorns at one spot would make 300 * 299 / 2 = 44,850
        // pairs.
        for (int i = 0; i < 300; i++)
        {
            var t = w.Instantiate(template.Node, course).GetComponent<Thorns>()!;
            t.Initialize();
            t.SetPosition(new Vector3(0, 0, 5));
            pile.Add(t);
        }
        w.Steps(1);
        // Every thorn has a body and overlaps every other, but thorns never meet one another.
        Assert.Equal(0, w.Physics.LastNarrowTests);

        // The girl joins only after the count is read, so that the zero above covers thorns alone.
        var player = NewGirl(w);
        player.Node.Position = new Vector3(0, 0, 5);
        w.Steps(1);
        Assert.All(pile, t => Assert.True(t.IsHitted));
    }
}
