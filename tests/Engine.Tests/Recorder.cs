/*
 * Turns callbacks into lines of text so that tests can check which calls came and in what order;
 * recorders given the same list share one timeline.
 */
using Strut.Engine;

namespace Strut.Engine.Tests;

/// <summary>A component that writes every lifecycle call into a shared list.</summary>
public sealed class Recorder : Component
{
    public List<string> Calls = null!;
    [Designer] public string Label = "";
    [Designer] public Node? Target;
    [Designer] public Recorder? Peer;
    [Designer] public List<Node> Targets = new();
    public int RuntimeState;
    /// <summary>
    /// Runs inside OnUpdate after its line is written, so whatever it sets off is logged later than
    /// the update.
    /// </summary>
    public Action<Recorder>? OnTick;

    /// <summary>
    /// Without a list the call is dropped, so a recorder stays silent until Calls is set.
    /// </summary>
    private void Add(string what) => Calls?.Add($"{Label}.{what}");
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() { Add("update"); OnTick?.Invoke(this); }
    protected internal override void OnLateUpdate() => Add("late");
    protected internal override void OnDestroyed() => Add("destroyed");
    protected internal override void OnTriggerEnter(Volume other) => Add("trigger:" + other.Node.Name);
    protected internal override void OnCollisionEnter(Volume other) => Add("collision:" + other.Node.Name);
}
