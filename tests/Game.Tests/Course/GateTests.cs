/*
 * Checks how a Gate builds its column of panels, fills them from a gauge, shares that gauge and
 * vanishes once passed. Most tests take a gate from GateTestWorld, which copies the template and
 * calls Create and SetPosition; template edits are handed to its constructor so that they come
 * before the copy. The sharing test uses a whole stage instead, because the link between gates is
 * made there. Gauge and passing each have a plain call and one that also raises a callback, and
 * the tests keep the two apart.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Game.Tests.Course;

public class GateTests
{
    [Fact]
    public void CreateStacksNumberedEmptyPanelsAndTopsThemWithTheIcon()
    {
        // The body's Y scale of 0.8 is the panel height, and so the step of the stack.
        var w = new GateTestWorld(t => t.m_basePanel!.m_body!.LocalScale = new Vector3(1.9f, 0.8f, 1f));
        var gate = w.NewGate(CostumeParts.Skirt, group: 3);

        Assert.Equal(CostumeParts.Skirt, gate.PanelType);
        Assert.Equal(3, gate.GateGroupId);
        Assert.False(gate.IsPassedGate);
        var panels = gate.Panels!;
        Assert.Equal(6, panels.Count);
        // Heights are measured from the template panel, so the first panel sits at offset 0 and
        // the third at 1.6.
        float baseY = w.Template.m_basePanel!.Node.LocalPosition.Y;
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(i + 1, panels[i].Number);
            Assert.Equal(0f, panels[i].GaugeValue);
            Assert.False(panels[i].m_quadGauge!.ActiveSelf);
            Assert.True(panels[i].Node.ActiveSelf);
            Assert.Same(gate.Node, panels[i].Node.Parent);
            Assert.InRange(panels[i].Node.LocalPosition.Y - baseY, 0.8f * i - 1e-5f, 0.8f * i + 1e-5f);
        }
        Assert.InRange(panels[5].Node.LocalPosition.Y - baseY, 4f - 1e-5f, 4f + 1e-5f);
        // The column is copied from the template's panel: the gate carries no hidden copy of it.
        Assert.True(gate.m_basePanel!.Node.IsTemplate);
        Assert.Equal(6, gate.Node.Children.Count(c => c.GetComponent<Panel>() != null));

        var icon = gate.m_panelIcon!;
        // The icon goes one panel height above the sixth panel, at 4 + 0.8 = 4.8 over the base,
        // plus its own offset.
        Assert.InRange(icon.Node.LocalPosition.Y, baseY + 4f + 0.8f + icon.m_offsetY - 1e-5f, baseY + 4f + 0.8f + icon.m_offsetY + 1e-5f);
        Assert.Same(w.Param.SkirtIconSprite, icon.m_iconRenderer!.Sprite);
    }

    [Theory]
    [InlineData(2.1f)]
    [InlineData(3f)]
    public void BothAreasTakeTheGateWidthAndKeepTheirHeightAndDepth(float width)
    {
        var w = new GateTestWorld(t =>
        {
            t.m_width = width;
            // The two X sizes, 5 and 0.5, differ from both tested widths, so a width left
            // unchanged would show. Y and Z differ between the areas, so mixing them up would show
            // too.
            t.m_frontArea!.m_collider!.Size = new Vector3(5f, 2.5f, 0.7f);
            t.m_backArea!.m_collider!.Size = new Vector3(0.5f, 1.5f, 0.4f);
        });
        var gate = w.NewGate(CostumeParts.Heels);
        Assert.Equal(width, gate.Width);
        Assert.Equal(new Vector3(width, 2.5f, 0.7f), gate.m_frontArea!.m_collider!.Size);
        Assert.Equal(new Vector3(width, 1.5f, 0.4f), gate.m_backArea!.m_collider!.Size);
        Assert.Same(gate, gate.m_frontArea.RefGate);
        Assert.Same(gate, gate.m_backArea.RefGate);
        // A gate made without a template already has the width 2.1.
        Assert.Equal(2.1f, new Gate().Width);
    }

    [Fact]
    public void CreatingAgainReplacesThePanels()
    {
        var w = new GateTestWorld();
        var gate = w.NewGate(CostumeParts.Shirts);
        // The array keeps hold of the old panels, whatever Create does with the list.
        var first = gate.Panels!.ToArray();
        gate.Create(CostumeParts.Heels, 4, 1);
        // The old panels are checked only after a step, so the test does not require them to die
        // inside Create itself.
        w.Steps(1);

        foreach (var p in first) Assert.False(p.IsAlive());
        Assert.Equal(4, gate.Panels!.Count);
        Assert.All(gate.Panels, p => Assert.True(p.IsAlive()));
        Assert.Equal(4, gate.Panels[3].Number);
        // Searching the nodes finds panels that Panels no longer lists, so leftovers of the first
        // six would raise the count above 4.
        var panelsUnderGate = new List<Panel>();
        gate.Node.GetComponentsInChildren(panelsUnderGate);
        Assert.Equal(4, panelsUnderGate.Count); // the four copies (the template's panel is outside the gate)
    }

    [Fact]
    public void WithoutPanelsTheIconStaysUnplacedAndTheGaugeIsOnlyStored()
    {
        var w = new GateTestWorld();
        var iconY = w.Template.m_panelIcon!.Node.LocalPosition.Y;
        // With panelMax 0 there is no top panel to sit on, so the icon must keep the template's
        // height.
        var gate = w.NewGate(CostumeParts.Skirt, panelMax: 0);
        Assert.Empty(gate.Panels!);
        Assert.Equal(iconY, gate.m_panelIcon!.Node.LocalPosition.Y);
        gate.SetPanelGauge(3f);
        Assert.Equal(3f, gate.PanelGauge);

        // This gate never had Create called, so the setter must cope with having no panels and
        // still store the value.
        var bare = new Gate();
        bare.SetPanelGauge(1.5f);
        Assert.Equal(1.5f, bare.PanelGauge);
    }

    /// <summary>
    /// Each row pairs a gauge with the six expected fills. One unit fills one panel: 2.5 gives 1, 1
    /// and 0.5. Values below 0 fill nothing and values above 6 fill all six, though the gauge
    /// itself is stored as given.
    /// </summary>
    public static IEnumerable<object[]> Gauges() => new[]
    {
        new object[] { 0f, new[] { 0f, 0f, 0f, 0f, 0f, 0f } },
        new object[] { -1f, new[] { 0f, 0f, 0f, 0f, 0f, 0f } },
        new object[] { 0.25f, new[] { 0.25f, 0f, 0f, 0f, 0f, 0f } },
        new object[] { 1f, new[] { 1f, 0f, 0f, 0f, 0f, 0f } },
        new object[] { 2.5f, new[] { 1f, 1f, 0.5f, 0f, 0f, 0f } },
        new object[] { 3f, new[] { 1f, 1f, 1f, 0f, 0f, 0f } },
        new object[] { 2.999f, new[] { 1f, 1f, 0.999f, 0f, 0f, 0f } },
        new object[] { 3.001f, new[] { 1f, 1f, 1f, 0.001f, 0f, 0f } },
        new object[] { 5.5f, new[] { 1f, 1f, 1f, 1f, 1f, 0.5f } },
        new object[] { 6f, new[] { 1f, 1f, 1f, 1f, 1f, 1f } },
        new object[] { 10f, new[] { 1f, 1f, 1f, 1f, 1f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void GaugeFillsPanelsFromTheBottom(float gauge, float[] fills)
    {
        var w = new GateTestWorld();
        var gate = w.NewGate(CostumeParts.Shirts);
        // Filling four panels first shows that a lower gauge also empties: going from 4 to 1 must
        // clear panels 2 to 4.
        gate.SetPanelGauge(4f);
        gate.SetPanelGauge(gauge);

        Assert.Equal(gauge, gate.PanelGauge);
        for (int i = 0; i < fills.Length; i++)
        {
            var panel = gate.Panels![i];
            // The remainder is computed by repeated subtraction, so compare with float tolerance.
            Assert.True(MathF.Abs(fills[i] - panel.GaugeValue) < 1e-5f, $"panel {i + 1}: {panel.GaugeValue} instead of {fills[i]}");
            // The gauge quad is hidden at a fill of exactly 0, so even 0.001 must show it.
            Assert.Equal(fills[i] != 0f, panel.m_quadGauge!.ActiveSelf);
        }
    }

    [Fact]
    public void OnlyTheSharedSetterRaisesTheShareCallback()
    {
        var w = new GateTestWorld();
        var gate = w.NewGate(CostumeParts.Heels);
        var raised = new List<Gate>();
        gate.OnSharePanelGauge.Subscribe(raised.Add);

        gate.SetPanelGauge(2f);
        Assert.Empty(raised);
        gate.SetSharePanelGauge(3.5f);
        Assert.Equal(new[] { gate }, raised);
        Assert.Equal(3.5f, gate.PanelGauge);
        // 3.5 fills three panels and leaves 0.5 for the fourth, at index 3.
        Assert.Equal(0.5f, gate.Panels![3].GaugeValue);
    }

    [Fact]
    public void SharingReachesEveryGateOfThePartAndNeverLoops()
    {
        // Three groups of the three parts, wired by the stage builder's own handler.
        var w = CourseKit.NewWorld();
        var stage = CourseKit.NewStage(w);
        stage.Create(null, CourseKit.Rows(CourseKit.Row(StageObjectType.Gate, 1f), CourseKit.Row(StageObjectType.Gate, 2f), CourseKit.Row(StageObjectType.Gate, 3f)));
        var gates = stage.CreateGateList;
        int raises = 0;
        // The counter listens on every gate beside the stage's own handler. If a receiving gate
        // raised the callback as well, the count would pass 1 and the gates could call each other
        // without end.
        foreach (var g in gates) g.OnSharePanelGauge.Subscribe(_ => raises++);

        gates[4].SetSharePanelGauge(2.5f); // the Skirt gate of group 1

        Assert.Equal(1, raises);
        foreach (var g in gates)
        {
            float expected = g.PanelType == CostumeParts.Skirt ? 2.5f : 0f;
            Assert.Equal(expected, g.PanelGauge);
            // Index 2 is the third panel, which holds the 0.5 left over from 2.5; gates of the
            // other parts stay empty.
            Assert.Equal(expected == 0f ? 0f : 0.5f, g.Panels![2].GaugeValue);
        }
    }

    /// <summary>Frames until the accumulated frame time reaches the end, with the gate's own float sums.</summary>
    private static (int frames, float[] elapsed) FramesToReach(float end)
    {
        // sums[i] is the elapsed time after frame i + 1. The last entry is the first to reach the
        // end, and the one before it is still short. An end of 0 gives no frames and an empty
        // array.
        var sums = new List<float>();
        float e = 0f;
        while (e < end) { e += GameTime.FIXED_DELTA; sums.Add(e); }
        return (sums.Count, sums.ToArray());
    }

    [Fact]
    public void PassedGateScalesAlongItsCurveAndGoesInactiveAtTheLastKey()
    {
        // The scale factor falls from 1 to 0 over half a second, so the last key at 0.5 sets the
        // length of the animation.
        var curve = Curve.Linear(0f, 1f, 0.5f, 0f);
        var w = new GateTestWorld(t => t.m_passedGateAnimationCurve = curve);
        var gate = w.NewGate(CostumeParts.Shirts, position: new Vector3(2.1f, 0f, 30f));
        gate.Node.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        gate.Create(CostumeParts.Shirts, 6, 0); // the scale at creation is the one the curve multiplies
        w.Steps(3);
        Assert.Equal(new Vector3(1.5f), gate.Node.LocalScale); // standing gates do not animate

        gate.StartPassedGateDirection();
        Assert.True(gate.IsPassedGate);
        var (frames, elapsed) = FramesToReach(0.5f);
        // One frame short of the end the gate is still active, and elapsed[frames - 2] is the time
        // it has reached.
        w.Steps(frames - 1);
        Assert.True(gate.Node.ActiveSelf);
        Assert.Equal(new Vector3(1.5f) * curve.Evaluate(elapsed[frames - 2]), gate.Node.LocalScale);

        w.Steps(1);
        Assert.False(gate.Node.ActiveSelf);
        // The last frame still writes the scale before the gate goes inactive. Its time may lie a
        // little past 0.5, so the expected value comes from the same sum and not from the key.
        Assert.Equal(new Vector3(1.5f) * curve.Evaluate(elapsed[frames - 1]), gate.Node.LocalScale);
        Assert.Equal(elapsed[frames - 1], gate.ElapsedTime);

        w.Steps(5);
        Assert.Equal(elapsed[frames - 1], gate.ElapsedTime); // gone: no more ticks
    }

    [Fact]
    public void StartingAgainDoesNotRestartTheAnimation()
    {
        var w = new GateTestWorld();
        var gate = w.NewGate(CostumeParts.Skirt);
        gate.StartPassedGateDirection();
        w.Steps(10);
        float t = gate.ElapsedTime;
        gate.StartPassedGateDirection();
        gate.StartPassedGateGroupDirection();
        // A restart would set the time back to 0. Both ways of starting are tried, since either
        // may be called on a gate that is already passing.
        Assert.Equal(t, gate.ElapsedTime);
        w.Steps(1);
        Assert.Equal(t + GameTime.FIXED_DELTA, gate.ElapsedTime);
    }

    [Fact]
    public void ShippedCurvePopsThenShrinksToNothing()
    {
        var curve = GateTemplates.PassedGateCurve();
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(0f, curve.Evaluate(curve.LastKeyTime));
        // The gate stays until the last key, so this bounds how long a passed gate remains in
        // view.
        Assert.InRange(curve.LastKeyTime, 0.2f, 1.5f);
        float peak = 0f;
        for (float t = 0f; t <= curve.LastKeyTime; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, 0f, 1.3f);
            peak = MathF.Max(peak, v);
        }
        // The curve starts at 1, so a peak above 1 proves that the gate swells before it shrinks.
        Assert.True(peak > 1f);
    }

    [Fact]
    public void GroupStartRaisesTheGroupCallbackAndTracesOnce()
    {
        var w = new GateTestWorld();
        w.World.Trace.Capture();
        var gate = w.NewGate(CostumeParts.Skirt, group: 2);
        var raised = new List<Gate>();
        gate.OnPassedGateGroup.Subscribe(raised.Add);

        gate.StartPassedGateGroupDirection();
        gate.StartPassedGateGroupDirection();

        Assert.True(gate.IsPassedGate);
        // The callback is raised on both calls, even though the gate has already been passed by
        // the second; only the trace line is held to one.
        Assert.Equal(new[] { gate, gate }, raised);
        var lines = w.World.Trace.Captured!.FindAll(l => l.Contains("\"gate_passed\""));
        Assert.Single(lines);
        Assert.Contains("\"part\":\"Skirt\"", lines[0]);
        Assert.Contains("\"group\":2", lines[0]);
    }

    [Fact]
    public void PlainStartNeitherRaisesNorTraces()
    {
        var w = new GateTestWorld();
        w.World.Trace.Capture();
        var gate = w.NewGate(CostumeParts.Heels);
        // The plain start has to stay silent: a callback that passes a whole group on could
        // otherwise set itself off again.
        int raised = 0;
        gate.OnPassedGateGroup.Subscribe(_ => raised++);
        gate.StartPassedGateDirection();
        Assert.Equal(0, raised);
        Assert.DoesNotContain(w.World.Trace.Captured!, l => l.Contains("gate_passed"));
    }

    [Fact]
    public void SetPositionPlacesTheGateInTheWorld()
    {
        var w = new GateTestWorld();
        // The stage is moved by 5 so that world and local positions differ: world Z 40 must become
        // local Z 35. With the stage at the origin, setting the local position by mistake would
        // pass.
        w.Stage.LocalPosition = new Vector3(0f, 0f, 5f);
        var gate = w.NewGate(CostumeParts.Heels, position: new Vector3(2.1f, 0f, 40f));
        Assert.Equal(new Vector3(2.1f, 0f, 40f), gate.Node.Position);
        Assert.Equal(new Vector3(2.1f, 0f, 35f), gate.Node.LocalPosition);
    }
}
