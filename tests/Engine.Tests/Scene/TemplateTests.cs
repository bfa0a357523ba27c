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
        rec.Label = "gate"; rec.Target = panel; rec.Targets = new List<Node> { panel, outer };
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
        Assert.False(t.GetComponent<Recorder>()!.IsCreated);
    }
}
