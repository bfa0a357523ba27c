using System.Numerics;

namespace Strut.Engine;

/// <summary>One live particle as the window draws it: world position, size (world units), colour, roll (degrees).</summary>
public struct Particle
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public float Rotation;
}
