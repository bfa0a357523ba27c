using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public class CanvasGroupLayerTests
{
    /// <summary>Canvas, an outer group at 0.8, a one-layer group at 0.5 with a picture, and in it an inner group at 0.5 with a label.</summary>
    private static (World w, CanvasGroup layer, Graphic picture, Graphic label, Graphic outside) Build(bool oneLayer)
    {
        CanvasGroup? layer = null;
        Graphic? picture = null, label = null, outside = null;
        var w = UiTestWorld.Make(world =>
        {
            var canvas = UiTestWorld.Canvas(world);
            var outer = UiTestWorld.Rect(world, canvas, "Outer", new Vector2(0.5f, 0.5f), new Vector2(800, 800));
            outer.Node.AddComponent<CanvasGroup>().Alpha = 0.8f;
            var group = UiTestWorld.Rect(world, outer.Node, "Title", new Vector2(0.5f, 0.5f), new Vector2(600, 600));
            layer = group.Node.AddComponent<CanvasGroup>();
            layer.Alpha = 0.5f;
            layer.FadeAsOneLayer = oneLayer;
            picture = group.Node.AddComponent<Image>();
            var inner = UiTestWorld.Rect(world, group.Node, "Inner", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
            inner.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
            label = inner.Node.AddComponent<Image>();
            outside = UiTestWorld.Rect(world, outer.Node, "Beside", new Vector2(0.5f, 0.1f), new Vector2(100, 100)).Node.AddComponent<Image>();
        });
        return (w, layer!, picture!, label!, outside!);
    }

    private static UiDrawItem ItemOf(World w, Graphic g) => w.Ui.DrawList.First(d => d.Graphic == g);

    [Fact]
    public void AOneLayerGroupsGraphicsCarryTheLayerAndTheirAlphaInsideIt()
    {
        var (w, layer, picture, label, outside) = Build(oneLayer: true);
        var p = ItemOf(w, picture);
        var l = ItemOf(w, label);
        Assert.Same(layer, p.Layer);
        Assert.Same(layer, l.Layer);
        // The layer is laid over the frame at 0.8 x 0.5; inside it the label keeps only its own group's half.
        Assert.Equal(0.4f, p.LayerAlpha, 5);
        Assert.Equal(1f, p.AlphaInLayer, 5);
        Assert.Equal(0.5f, l.AlphaInLayer, 5);
        Assert.Equal(0.2f, l.GroupAlpha, 5);
        Assert.Null(ItemOf(w, outside).Layer);
        Assert.Equal(0.8f, ItemOf(w, outside).AlphaInLayer, 5);

        // The layer's graphics stand together in the draw list, so a painter draws them in one go.
        var list = w.Ui.DrawList;
        int first = list.ToList().FindIndex(d => d.Layer == layer), last = list.ToList().FindLastIndex(d => d.Layer == layer);
        for (int i = first; i <= last; i++) Assert.Same(layer, list[i].Layer);
    }

    [Fact]
    public void WithoutTheFlagNothingIsALayerAndTheAlphasMultiplyAsBefore()
    {
        var (w, _, picture, label, _) = Build(oneLayer: false);
        Assert.Null(ItemOf(w, picture).Layer);
        Assert.Equal(0.4f, ItemOf(w, picture).AlphaInLayer, 5);
        Assert.Equal(0.2f, ItemOf(w, label).AlphaInLayer, 5);
    }
}
