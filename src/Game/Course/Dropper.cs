using System.Numerics;
using Strut.Engine;

/// <summary>
/// Test bench for drop flights: Space launches a copy of the drop template in a random direction
/// around +z, D destroys every copy launched so far.
/// </summary>
public sealed class Dropper : Component
{
    [Designer] public Drop? drop;
    /// <summary>Largest deviation of a launch from the +z axis, degrees.</summary>
    [Designer] public float axisAngle = 45f;
    /// <summary>Horizontal distance of a launch (about the world origin).</summary>
    [Designer] public float distance = 5f;
    [Designer] public float duration = 0.5f;

    public List<Drop> dropList = new();

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Space)) Launch();
        if (input.GetKeyDown(Key.D))
        {
            for (int i = 0; i < dropList.Count; i++)
                if (dropList[i].IsAlive()) World.Destroy(dropList[i].Node);
            dropList.Clear();
        }
    }

    public void DropAction(Drop drop)
    {
        float angle = World.GameRandom.Range(-axisAngle, axisAngle);
        float r = angle * 3.1415927f / 180f;
        var end = new Vector3(distance * MathF.Sin(r), drop.Node.Position.Y, distance * MathF.Cos(r));
        drop.DropBound(end, duration);
    }

    private void Launch()
    {
        if (!drop.IsAlive())
        {
            World.Log.Warning($"Dropper on \"{Node.Name}\" has no drop template");
            return;
        }
        var copy = World.Instantiate(drop!.Node, Node).GetComponent<Drop>()!;
        DropAction(copy);
        dropList.Add(copy);
    }
}
