namespace Strut.Engine;

/// <summary>
/// The one explicit liveness test. A node or component is alive until the end of the frame in
/// which it was destroyed; null reads as dead too. Equality operators are left alone on purpose.
/// </summary>
public static class Liveness
{
    public static bool IsAlive(this Node? node) => node != null && !node.IsRemoved;
    public static bool IsAlive(this Component? component) => component != null && !component.IsRemoved;
}
