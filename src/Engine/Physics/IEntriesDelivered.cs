namespace Strut.Engine;

/// <summary>
/// Called once after a physics step has delivered all of its entries (see
/// <see cref="PhysicsWorld.CallWhenDelivered"/>): lets a callback that many entries of one step
/// reach gather its work and do it once.
/// </summary>
public interface IEntriesDelivered
{
    void OnEntriesDelivered();
}
