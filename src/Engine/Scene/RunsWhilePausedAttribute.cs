namespace Strut.Engine;

/// <summary>
/// Marks a component type whose tick also runs while the world is paused (the pause screen and
/// the keys that work anywhere). Nothing else ticks during a pause.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsWhilePausedAttribute : Attribute { }
