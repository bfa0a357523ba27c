using Strut.Engine;

namespace Strut.Engine.Tests.UI;

/// <summary>The world's texts version: what a drawer makes ready for each text is made again when texts come or go, not when a course of other parts is built.</summary>
public class TextsVersionTests
{
    [Fact]
    public void ItChangesWhenATextComesOrGoesAndNotForOtherParts()
    {
        var w = new World(1);
        int v = w.TextsVersion;
        var course = w.CreateNode("Course");
        for (int i = 0; i < 500; i++) w.CreateNode("Part", course).AddComponent<MeshRenderer>();
        w.Step(1 / 60f);
        Assert.Equal(v, w.TextsVersion);

        // A text on a switched-off node counts too: it may show later without anything new joining.
        var hidden = w.CreateNode("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Text>();
        Assert.NotEqual(v, v = w.TextsVersion);
        var label = w.CreateNode("Label").AddComponent<Text>();
        Assert.NotEqual(v, v = w.TextsVersion);

        w.Destroy(course);
        w.Step(1 / 60f);
        Assert.Equal(v, w.TextsVersion);
        w.Destroy(label.Node);
        w.Step(1 / 60f);
        Assert.NotEqual(v, w.TextsVersion);
    }

    [Fact]
    public void ItChangesWhenAHoldsPartsJoinTheWorld()
    {
        var w = new World(1);
        var hold = new ComponentHold();
        w.BeginHold(hold);
        w.CreateNode("Held").AddComponent<Text>();
        w.EndHold();
        int v = w.TextsVersion;
        w.Release(hold);
        Assert.NotEqual(v, w.TextsVersion);
    }
}
