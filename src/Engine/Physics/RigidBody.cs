namespace Strut.Engine;

/// <summary>
/// Makes its node and every volume below it one body. Entries are only reported for pairs where
/// at least one side belongs to a body, and never between volumes of the same body.
/// </summary>
public sealed class RigidBody : Component
{
    [Designer] public bool IsKinematic = true;
}
