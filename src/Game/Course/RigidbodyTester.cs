using Strut.Engine;

/// <summary>Logs every trigger and collision entry of its node with the other node's name.</summary>
public sealed class RigidbodyTester : Component
{
    protected override void OnTriggerEnter(Volume other)
        => World.Log.Info("message = TriggerEnter, Node = " + other.Node.Name);

    protected override void OnCollisionEnter(Volume other)
        => World.Log.Info("message = CollisionEnter, Node = " + other.Node.Name);
}
