namespace Strut.Engine;

public enum ParticleShape
{
    /// <summary>From the node's origin in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>Like the sphere, upper half only (+y).</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ShapeAngle"/> of the node's +y.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along +y.</summary>
    Box,
}
