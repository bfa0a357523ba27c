// STUB: owned by animcam; replaced at merge.
using System.Numerics;

namespace Strut.Engine;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }

public enum ParticleSpace { Local, World }

public struct ParticleRange
{
    public float Min, Max;
    public ParticleRange(float min, float max) { Min = min; Max = max; }
    public ParticleRange(float value) { Min = value; Max = value; }
}

public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

public sealed class ParticleSystem : Component
{
    [Designer] public float Duration = 1f;
    [Designer] public bool Looping = true;
    [Designer] public int MaxParticles = 200;
    [Designer] public float EmissionRate = 10f;
    [Designer] public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    [Designer] public ParticleRange StartLifetime = new(1f);
    [Designer] public ParticleRange StartSpeed = new(1f);
    [Designer] public ParticleRange StartSize = new(0.1f);
    [Designer] public ParticleRange StartRotation = new(0f);
    [Designer] public ParticleRange RotationSpeed = new(0f);
    [Designer] public Color StartColor = Color.White;
    [Designer] public Color StartColorB = Color.White;
    [Designer] public bool RandomStartColor;
    [Designer] public Color EndTint = Color.White;
    [Designer] public float GravityModifier;
    [Designer] public float Drag;
    [Designer] public ParticleShape Shape = ParticleShape.Point;
    [Designer] public float ShapeRadius = 0.5f;
    [Designer] public float ShapeAngle = 25f;
    [Designer] public ParticleSpace SimulationSpace = ParticleSpace.Local;

    public bool IsPlaying { get; private set; }
    public int ParticleCount { get; private set; }

    public void Play() { IsPlaying = true; ParticleCount = 1; }
    public void Stop() => IsPlaying = false;
    public void Clear() => ParticleCount = 0;
}
