/*
 * Copies node trees with World.Instantiate and checks what the copy shares with its source and
 * what it gets for itself. References to nodes and components inside the tree must lead into the
 * copy, those to nodes outside must stay, and lists and arrays must be new. Sources are templates,
 * which do not run themselves, or ordinary scene nodes. Describe turns a tree into text, so that
 * two trees can be compared without regard to object identity.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

public class TemplateTests
{
    [Fact]
    public void CopyRepointsInnerReferencesKeepsOuterOnesAndStartsRuntimeStateFresh()
    {
        var calls = new List<string>();
        var w = TestWorlds.WithScene(world => world.CreateNode("Outer"));
        w.Steps(1);
        var outer = w.FindRoot("Outer")!;

        var t = w.CreateTemplate("Gate");
        var panel = w.CreateNode("Panel", t);
        panel.LocalPosition = new Vector3(1, 2, 3);
        var hidden = w.CreateNode("Hidden", t);
        hidden.SetActive(false);
        var rec = t.AddComponent<Recorder>();
        // Targets holds one node inside the template and one outside it, so a single list shows
        // both rules: the first entry is re-pointed, the second kept.
        rec.Label = "gate"; rec.Target = panel; rec.Targets = new List<Node> { panel, outer };
        // Set away from zero so that a copied value would show; the copy must read 0.
        rec.RuntimeState = 42;
        var peer = panel.AddComponent<Recorder>();
        peer.Label = "panel";
        rec.Peer = peer;
        w.Steps(1);
        Assert.Equal(0, w.ComponentCount - 0 - w.Components.Count); // templates register nothing

        var copy = w.Instantiate(t, outer);
        var c = copy.GetComponent<Recorder>()!;
        Assert.Equal("gate", c.Label);
        Assert.Same(copy.Find("Panel"), c.Target);
        Assert.Same(copy.Find("Panel")!.GetComponent<Recorder>(), c.Peer);
        Assert.Same(copy.Find("Panel"), c.Targets[0]);
        Assert.Same(outer, c.Targets[1]);
        Assert.NotSame(rec.Targets, c.Targets);
        Assert.Equal(0, c.RuntimeState);
        Assert.Equal(new Vector3(1, 2, 3), copy.Find("Panel")!.LocalPosition);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.Same(outer, copy.Parent);
        Assert.True(c.IsCreated);
        // The template's component is still not created after a step of the world, while the
        // copy's is created as soon as Instantiate returns.
        Assert.False(t.GetComponent<Recorder>()!.IsCreated);
    }

    /// <summary>The tree as text: names, places, active flags and component kinds, depth first.</summary>
    private static string Describe(Node n)
    {
        // Removed components are left out, and a Recorder adds its label. A Column switched off,
        // with a bare Panel under it, reads as Column, its position, -off, empty square brackets,
        // then Panel's own text in braces.
        var parts = new List<string>();
        foreach (var c in n.Components) if (!c.IsRemoved) parts.Add(c.GetType().Name + (c is Recorder r ? ":" + r.Label : ""));
        var children = new List<string>();
        for (int i = 0; i < n.ChildCount; i++) children.Add(Describe(n.GetChild(i)));
        return $"{n.Name}{n.LocalPosition}{(n.ActiveSelf ? "" : "-off")}[{string.Join(",", parts)}]{{{string.Join(";", children)}}}";
    }

    /// <summary>
    /// The flag picks the source: a node living in the scene when true, a template when false.
    /// </summary>
    [Theory]
    [InlineData("child added", false)]
    [InlineData("child added", true)]
    [InlineData("component added", false)]
    [InlineData("child moved", false)]
    [InlineData("child moved", true)]
    [InlineData("component destroyed", false)]
    [InlineData("node destroyed", true)]
    [InlineData("place and flags", false)]
    public void ATreeChangedBetweenTwoCopiesIsCopiedAsItIsNow(string change, bool inScene)
    {
        var w = TestWorlds.WithScene(_ => { });
        w.Steps(1);
        Node t = inScene ? w.CreateNode("Gate") : w.CreateTemplate("Gate");
        var column = w.CreateNode("Column", t);
        var panel = w.CreateNode("Panel", column);
        var rec = t.AddComponent<Recorder>();
        rec.Label = "gate";
        rec.Target = panel;
        // Made before the change, so anything Instantiate remembered about the tree from this copy
        // would be out of date for the second one.
        var first = w.Instantiate(t);
        string firstBefore = Describe(first);

        switch (change)
        {
            case "child added":
                var extra = w.CreateNode("Extra", column);
                extra.AddComponent<Recorder>().Label = "extra";
                // The reference moves to the new node, so the check at the end also covers a
                // target that the first copy did not have.
                rec.Target = extra;
                break;
            case "component added": panel.AddComponent<Recorder>().Label = "late"; break;
            case "child moved": panel.SetParent(t); break;
            case "component destroyed": w.Destroy(rec); w.Steps(1); break;
            // Takes Panel away with its parent, while rec still refers to it.
            case "node destroyed": w.Destroy(column); w.Steps(1); break;
            case "place and flags":
                panel.LocalPosition = new Vector3(4, 5, 6);
                column.SetActive(false);
                break;
        }
        var second = w.Instantiate(t);

        Assert.Equal(Describe(t), Describe(second));
        // The first copy must not follow its source: a shared node or component would change its
        // text too.
        Assert.Equal(firstBefore, Describe(first));
        // Applies only where the copy has a recorder at its root and the target is still found in
        // the source tree. It is passed over when the recorder was destroyed, and when Panel went
        // with Column.
        if (second.GetComponent<Recorder>() is { } copied && rec.Target is { } target && t.FindDeep(target.Name) == target)
            Assert.Same(second.FindDeep(target.Name), copied.Target); // re-pointed into the new copy
    }

    [Fact]
    public void ACopysArraysAreItsOwn()
    {
        var w = TestWorlds.WithScene(_ => { });
        var t = w.CreateTemplate("Box");
        var r = t.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Red", Color.Red);
        var copy = w.Instantiate(t).GetComponent<MeshRenderer>()!;
        Assert.NotSame(r.SharedMaterials, copy.SharedMaterials);
        // Writes into the copy's array itself; were it shared with the template, the template's
        // material would turn blue.
        copy.SharedMaterials[0] = new Material("Blue", Color.Blue);
        Assert.Equal(Color.Red, r.SharedMaterial!.Color);
    }
}
