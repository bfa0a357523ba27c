/*
 * Builds a slider row as a template, instantiates it under a canvas and checks the copy after the
 * world has started: plain settings carry over, references lead into the copy, and listeners stay
 * behind.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void CopiedWidgetsKeepTheirSettingsPointInsideTheCopyAndStartWithoutListeners()
    {
        Slider? copy = null;
        var w = UiTestWorld.Make(world =>
        {
            var template = world.CreateTemplate("SliderRow");
            var rt = template.AddComponent<RectTransform>();
            rt.Place(new Vector2(0, 1), new Vector2(600, 80), new Vector2(10, -10));
            template.AddComponent<Image>().Color = Color.Red;
            var slider = template.AddComponent<Slider>();
            slider.MaxValue = 10f;
            slider.WholeNumbers = true;
            slider.Value = 4f;
            // The fill is a child of the template, so the copy must swap this reference for its
            // own child.
            slider.FillRect = world.CreateNode("Fill", template).AddComponent<RectTransform>();
            slider.OnValueChanged.Subscribe(_ => { });
            template.AddComponent<LayoutElement>().PreferredHeight = 80;

            copy = world.Instantiate(template, UiTestWorld.Canvas(world)).GetComponent<Slider>();
        });
        Assert.NotNull(copy);
        Assert.Equal(10f, copy!.MaxValue);
        Assert.True(copy.WholeNumbers);
        Assert.Equal(4f, copy.Value);
        Assert.Same(copy.Node.Find("Fill")!.GetComponent<RectTransform>(), copy.FillRect);
        Assert.Equal(0, copy.OnValueChanged.Count);
        Assert.Equal(Color.Red, copy.Node.GetComponent<Image>()!.Color);
        Assert.Equal(new Vector2(10, -10), copy.Node.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(80f, copy.Node.GetComponent<LayoutElement>()!.PreferredHeight);
        // The template never sets TargetGraphic, yet the copy's must be the image on its own node.
        Assert.Same(copy.Node.GetComponent<Image>(), copy.TargetGraphic);
        // A value of 4 out of 10 puts the fill's right anchor at 0.4.
        Assert.Equal(0.4f, copy.FillRect!.AnchorMax.X, 5);
        Assert.Equal(0, w.Log.ErrorCount);
    }
}
