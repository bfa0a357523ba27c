/*
 * Checks the gate's panels and its icon plate: gauge fill, part colours, digits and icons.
 * GateTestWorld supplies the parameters, the art and a template, and NewGate builds a gate whose
 * panels and plate are already set for the given part, so many tests only read the result and
 * others call a setter again to see what changes. Part values follow one rule on panels and plate:
 * the three parts set their look, values above Heels leave it as it was, and negative values clear
 * it.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Course;

public class PanelTests
{
    /// <summary>
    /// Returns the first panel of a new gate, already coloured for the part.
    /// </summary>
    private static Panel NewPanel(GateTestWorld w, CostumeParts part = CostumeParts.Shirts)
        => w.NewGate(part).Panels![0];

    /// <summary>
    /// The fill is clamped to 0..1, but visibility goes by the value before clamping: -0.5 fills
    /// nothing and is still shown. A value of float.Epsilon in size counts as zero for visibility,
    /// though the positive one is kept as fill; 1e-40 is tiny too but counts as non-zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 1f, true)]
    [InlineData(-0.5f, 0f, true)]
    [InlineData(float.Epsilon, float.Epsilon, false)]
    [InlineData(1e-40f, 1e-40f, true)]
    [InlineData(-float.Epsilon, 0f, false)]
    public void GaugeFillAndVisibility(float value, float fill, bool shown)
    {
        var w = new GateTestWorld();
        var panel = NewPanel(w);
        // Starts from a visible, partly filled gauge, so a hidden or empty result must come from
        // the second call.
        panel.SetGauge(0.3f);
        panel.SetGauge(value);

        // Compared without tolerance, because some fills are so small that a tolerance would
        // accept zero for them.
        Assert.Equal(fill, panel.GaugeValue);
        Assert.Equal(fill, panel.m_quadGauge!.LocalScale.Y);
        Assert.Equal(shown, panel.m_quadGauge.ActiveSelf);
    }

    [Fact]
    public void GaugeKeepsTheQuadWidthAndDepth()
    {
        var w = new GateTestWorld();
        var panel = NewPanel(w);
        var before = panel.m_quadGauge!.LocalScale;
        panel.SetGauge(0.75f);
        var after = panel.m_quadGauge.LocalScale;
        // The fill may change y only; writing a uniform scale would shrink the quad sideways as
        // well.
        Assert.Equal(before.X, after.X);
        Assert.Equal(before.Z, after.Z);
    }

    [Fact]
    public void NonZeroValuesInARowNeverToggleTheGaugeQuad()
    {
        var w = new GateTestWorld();
        var panel = NewPanel(w);
        panel.SetGauge(0.2f);
        // Added while the quad is visible, so the counter records one enable at once. The expected
        // 1 below is that call, and none may follow.
        var counter = panel.m_quadGauge!.AddComponent<ActiveCounter>();
        // Includes values on both sides of the clamped range, since these also count as non-zero
        // and must not hide the quad.
        foreach (var v in new[] { 0.4f, 1f, 2f, -0.5f, 0.01f }) panel.SetGauge(v);
        Assert.Equal(1, counter.EnabledCalls);
        Assert.Equal(0, counter.DisabledCalls);
        panel.SetGauge(0f);
        Assert.Equal(1, counter.DisabledCalls);
    }

    [Theory]
    [InlineData(CostumeParts.Shirts)]
    [InlineData(CostumeParts.Skirt)]
    [InlineData(CostumeParts.Heels)]
    public void PartColoursGoToTheOverridesOfBothQuads(CostumeParts part)
    {
        var w = new GateTestWorld();
        var gate = w.NewGate(part);
        var (bg, gauge) = part switch
        {
            CostumeParts.Shirts => (w.Param.ShirtsColor, w.Param.ShirtsGaugeColor),
            CostumeParts.Skirt => (w.Param.SkirtColor, w.Param.SkirtGaugeColor),
            _ => (w.Param.HeelsColor, w.Param.HeelsGaugeColor),
        };
        // Taken from the template, so the comparison also shows that copying a gate did not copy
        // the material.
        var shared = w.Template.m_basePanel!.m_quadBGRenderer!.SharedMaterial;
        foreach (var panel in gate.Panels!)
        {
            Assert.Equal(bg, panel.m_quadBGRenderer!.EffectiveColor);
            Assert.Equal(gauge, panel.m_quadGaugeRenderer!.EffectiveColor);
            // One shared material for every panel: colours are overrides, never copies.
            Assert.Same(shared, panel.m_quadBGRenderer.SharedMaterial);
            Assert.Same(shared, panel.m_quadGaugeRenderer.SharedMaterial);
            Assert.False(panel.m_quadBGRenderer.HasOwnMaterial);
            Assert.False(panel.m_quadGaugeRenderer.HasOwnMaterial);
        }
        // White after colouring shows that the part colours were not written into the material,
        // where they would tint the other panels too.
        Assert.Equal(Color.White, shared!.Color);
    }

    [Fact]
    public void ValuesAboveHeelsKeepTheColoursAndNegativeValuesClearThem()
    {
        var w = new GateTestWorld();
        var panel = NewPanel(w, CostumeParts.Skirt);
        // MAX and 7 both lie above Heels, so the skirt colours set by NewGate must survive both
        // calls.
        panel.SetPanelType(CostumeParts.MAX);
        Assert.Equal(w.Param.SkirtColor, panel.m_quadBGRenderer!.EffectiveColor);
        panel.SetPanelType((CostumeParts)7);
        Assert.Equal(w.Param.SkirtGaugeColor, panel.m_quadGaugeRenderer!.EffectiveColor);

        panel.SetPanelType((CostumeParts)(-1));
        Assert.Equal(Color.Clear, panel.m_quadBGRenderer.EffectiveColor);
        Assert.Equal(Color.Clear, panel.m_quadGaugeRenderer.EffectiveColor);
    }

    [Fact]
    public void ColouringKeepsTheRenderersOtherOverrides()
    {
        var w = new GateTestWorld();
        var panel = NewPanel(w, CostumeParts.Shirts);
        int other = ShaderProperty.ToId("_EmissionColor");
        var block = new PropertyBlock();
        // Reads the present overrides first, because the block is written back as a whole and the
        // panel's colour should stay in it.
        panel.m_quadBGRenderer!.GetPropertyBlock(block);
        block.SetColor(other, Color.Red);
        panel.m_quadBGRenderer.SetPropertyBlock(block);

        panel.SetPanelType(CostumeParts.Heels);

        var read = new PropertyBlock();
        panel.m_quadBGRenderer.GetPropertyBlock(read);
        Assert.True(read.TryGetColor(other, out var kept));
        Assert.Equal(Color.Red, kept);
        // Both must be there: the foreign colour survives, and the part's colour has still been
        // replaced.
        Assert.True(read.TryGetColor(ShaderProperty.BaseColor, out var bg));
        Assert.Equal(w.Param.HeelsColor, bg);
    }

    [Fact]
    public void APanelWithoutQuadRenderersSkipsTheColouring()
    {
        // The callback strips the renderers from the template before a gate is made from it, so
        // the copies lack them from the start and NewGate has to cope with null.
        var w = new GateTestWorld(t =>
        {
            t.m_basePanel!.m_quadBGRenderer = null;
            t.m_basePanel.m_quadGaugeRenderer = null;
        });
        var gate = w.NewGate(CostumeParts.Heels);
        // Still six panels: the missing renderers skip the colouring but do not stop the gate from
        // being built.
        Assert.Equal(6, gate.Panels!.Count);
        Assert.Null(gate.Panels[0].m_quadBGRenderer);
    }

    [Fact]
    public void NumberShowsOnThePanelDigits()
    {
        var w = new GateTestWorld();
        var panel = NewPanel(w);
        panel.SetNumber(4);
        Assert.Equal(4, panel.Number);
        var places = panel.m_number!.m_spd;
        // The last place holds the units. The first place, which the number 4 does not reach,
        // shows sprite 10 of the digit set.
        Assert.Same(w.Art.Digits.GetSprite(4), places[^1].m_spriteRenderer!.Sprite);
        Assert.Same(w.Art.Digits.GetSprite(10), places[0].m_spriteRenderer!.Sprite);
    }

    [Theory]
    [InlineData(CostumeParts.Shirts)]
    [InlineData(CostumeParts.Skirt)]
    [InlineData(CostumeParts.Heels)]
    public void IconPlateShowsThePart(CostumeParts part)
    {
        var w = new GateTestWorld();
        var icon = w.NewGate(part).m_panelIcon!;
        var p = w.Param;
        var (outside, inside, sprite, name) = part switch
        {
            CostumeParts.Shirts => (p.ShirtsFrameOutsideColor, p.ShirtsFrameInsideColor, p.ShirtsIconSprite, p.ShirtsNameSprite),
            CostumeParts.Skirt => (p.SkirtFrameOutsideColor, p.SkirtFrameInsideColor, p.SkirtIconSprite, p.SkirtNameSprite),
            _ => (p.HeelsFrameOutsideColor, p.HeelsFrameInsideColor, p.HeelsIconSprite, p.HeelsNameSprite),
        };
        Assert.Equal(outside, icon.m_frameOutsideRenderer!.Color);
        Assert.Equal(inside, icon.m_frameInsideRenderer!.Color);
        Assert.Same(sprite, icon.m_iconRenderer!.Sprite);
        Assert.Same(name, icon.m_nameRenderer!.Sprite);
        // Assert.Same also passes when both sides are null, so the sprites themselves must be
        // shown to exist.
        Assert.NotNull(sprite);
        Assert.NotNull(name);
    }

    [Fact]
    public void IconPlateIgnoresValuesAboveHeelsAndClearsForNegativeOnes()
    {
        var w = new GateTestWorld();
        var icon = w.NewGate(CostumeParts.Skirt).m_panelIcon!;
        // A value above Heels returns without touching the plate, so the skirt's sprite and frame
        // colour remain.
        icon.SetPanelType(CostumeParts.MAX);
        Assert.Same(w.Param.SkirtIconSprite, icon.m_iconRenderer!.Sprite);
        Assert.Equal(w.Param.SkirtFrameOutsideColor, icon.m_frameOutsideRenderer!.Color);

        icon.SetPanelType((CostumeParts)(-2));
        // Clearing means no sprite for icon and name, and a fully clear colour for both frames.
        Assert.Null(icon.m_iconRenderer.Sprite);
        Assert.Null(icon.m_nameRenderer!.Sprite);
        Assert.Equal(Color.Clear, icon.m_frameOutsideRenderer.Color);
        Assert.Equal(Color.Clear, icon.m_frameInsideRenderer!.Color);
    }

    [Fact]
    public void IconPlateStandsItsOffsetAboveTheGivenHeight()
    {
        var w = new GateTestWorld();
        var icon = w.NewGate(CostumeParts.Shirts).m_panelIcon!;
        var before = icon.Node.LocalPosition;
        icon.m_offsetY = 1.5f;
        icon.SetPositionY(2f);
        // The height is set and not added to the old one: 2 + 1.5 = 3.5, whatever y was before. x
        // and z stay.
        Assert.Equal(new Vector3(before.X, 3.5f, before.Z), icon.Node.LocalPosition);
        // A bare PanelIcon already has 1.5, so the value assigned above is also the default.
        Assert.Equal(1.5f, new PanelIcon().m_offsetY);
    }
}
