using System.Numerics;
using Strut.Content.Art;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Game.Tests.Course;

/// <summary>Worlds with the shipped gate template, for the gate and panel tests.</summary>
internal sealed class GateTestWorld
{
    public readonly World World = new(1);
    public readonly GateArt Art = GateArt.Shared;
    public readonly PanelParam Param = new();
    public readonly Gate Template;
    public readonly Node Stage;

    public GateTestWorld(Action<Gate>? editTemplate = null)
    {
        Art.ApplyTo(Param);
        Template = GateTemplates.Build(World, Param, Art);
        editTemplate?.Invoke(Template);
        Stage = World.CreateNode("Stage");
    }

    /// <summary>A copy of the template under the stage, built like the stage builder does.</summary>
    public Gate NewGate(CostumeParts part, int group = 0, int panelMax = 6, Vector3? position = null)
    {
        var gate = World.Instantiate(Template.Node, Stage).GetComponent<Gate>()!;
        gate.Create(part, panelMax, group);
        gate.SetPosition(position ?? Vector3.Zero);
        return gate;
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(GameTime.FIXED_DELTA);
    }
}

/// <summary>Counts the enable and disable calls of its node.</summary>
internal sealed class ActiveCounter : Component
{
    public int EnabledCalls;
    public int DisabledCalls;
    protected override void OnEnabled() => EnabledCalls++;
    protected override void OnDisabled() => DisabledCalls++;
}
