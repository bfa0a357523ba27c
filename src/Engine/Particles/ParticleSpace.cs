namespace Strut.Engine;

public enum ParticleSpace
{
    /// <summary>Particles move with the node (a sparkle stuck to a character).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (smoke, confetti).</summary>
    World,
}
