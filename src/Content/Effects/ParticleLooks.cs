using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Effects;

/// <summary>
/// The designer settings of the game's particle effects, in one place so they read as a set:
/// small soft sparkles for money and outfits, puffs for the costume change, falling specks for
/// dirt, tumbling paper for the celebrations. The window draws still particles as soft sparkles
/// and spinning ones as paper flakes. Sizes are in world units for a girl about 1.8 tall.
/// </summary>
public static class ParticleLooks
{
    private static readonly Color s_fadeOut = new(1f, 1f, 1f, 0f);

    /// <summary>A few glints twinkling over a money stack while it lies on the road.</summary>
    public static void MoneyGlitter(ParticleSystem ps)
    {
        ps.Looping = true;
        ps.Duration = 1f;
        ps.MaxParticles = 10;
        ps.EmissionRate = 5f;
        ps.StartLifetime = new ParticleRange(0.45f, 0.8f);
        ps.StartSpeed = new ParticleRange(0.05f, 0.25f);
        ps.StartSize = new ParticleRange(0.26f, 0.42f);
        ps.StartColor = Color.FromBytes(255, 255, 230);
        ps.StartColorB = Color.FromBytes(255, 236, 140);
        ps.RandomStartColor = true;
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.EndSizeScale = 0.2f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.SimulationSpace = ParticleSpace.Local;
        // A long course holds hundreds of these; only those in sight glitter.
        ps.SleepsOutOfSight = true;
    }

    /// <summary>A soft pastel puff round her when any costume piece changes.</summary>
    public static void CostumeSmoke(ParticleSystem ps)
    {
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.MaxParticles = 24;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 18) };
        ps.StartLifetime = new ParticleRange(0.45f, 0.75f);
        ps.StartSpeed = new ParticleRange(1.2f, 2.2f);
        ps.Drag = 3.5f;
        ps.StartSize = new ParticleRange(0.35f, 0.6f);
        ps.EndSizeScale = 1.9f;
        ps.StartColor = new Color(1f, 1f, 1f, 0.85f);
        ps.StartColorB = new Color(0.93f, 0.86f, 1f, 0.85f);
        ps.RandomStartColor = true;
        ps.EndTint = s_fadeOut;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>Stars bursting out at the middle grade.</summary>
    public static void CostumeStars(ParticleSystem ps)
    {
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.MaxParticles = 32;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 26) };
        ps.StartLifetime = new ParticleRange(0.6f, 0.9f);
        ps.StartSpeed = new ParticleRange(2f, 3.4f);
        ps.Drag = 2.5f;
        ps.GravityModifier = 0.15f;
        ps.StartSize = new ParticleRange(0.14f, 0.24f);
        ps.EndSizeScale = 0.3f;
        ps.StartColor = Color.FromBytes(255, 240, 120);
        ps.StartColorB = Color.FromBytes(255, 170, 220);
        ps.RandomStartColor = true;
        ps.EndTint = s_fadeOut;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>A bigger golden fountain at the top grade.</summary>
    public static void CostumeShine(ParticleSystem ps)
    {
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.MaxParticles = 60;
        ps.EmissionRate = 40f;
        ps.Bursts = new[] { new ParticleBurst(0f, 36) };
        ps.StartLifetime = new ParticleRange(0.7f, 1.1f);
        ps.StartSpeed = new ParticleRange(2.4f, 4f);
        ps.Drag = 2f;
        ps.GravityModifier = 0.25f;
        ps.StartSize = new ParticleRange(0.16f, 0.3f);
        ps.EndSizeScale = 0.25f;
        ps.StartColor = Color.FromBytes(255, 226, 110);
        ps.StartColorB = Color.FromBytes(255, 255, 255);
        ps.RandomStartColor = true;
        ps.EndTint = s_fadeOut;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.4f;
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>Grey-brown specks falling off her while she is dirty.</summary>
    public static void Dirt(ParticleSystem ps)
    {
        ps.Looping = true;
        ps.Duration = 1f;
        ps.MaxParticles = 32;
        ps.EmissionRate = 20f;
        ps.StartLifetime = new ParticleRange(0.6f, 1f);
        ps.StartSpeed = new ParticleRange(0.2f, 0.5f);
        ps.GravityModifier = 0.12f;
        ps.StartSize = new ParticleRange(0.15f, 0.24f);
        ps.EndSizeScale = 0.6f;
        ps.StartColor = Color.FromBytes(112, 92, 72);
        ps.StartColorB = Color.FromBytes(150, 140, 128);
        ps.RandomStartColor = true;
        ps.EndTint = s_fadeOut;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(0.6f, 1.1f, 0.4f);
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>Bright stars twinkling round her while she is fully dressed.</summary>
    public static void Sparkle(ParticleSystem ps)
    {
        ps.Looping = true;
        ps.Duration = 1f;
        ps.MaxParticles = 24;
        ps.EmissionRate = 12f;
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSpeed = new ParticleRange(0.05f, 0.3f);
        ps.StartSize = new ParticleRange(0.22f, 0.36f);
        ps.EndSizeScale = 0.1f;
        ps.StartColor = Color.FromBytes(255, 255, 255);
        ps.StartColorB = Color.FromBytes(255, 230, 130);
        ps.RandomStartColor = true;
        ps.EndTint = new Color(1f, 1f, 1f, 0.2f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.7f;
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>
    /// Paper shot up on the result screen, in front of the camera it is attached to; it keeps
    /// coming until the screen closes.
    /// </summary>
    public static void Celebration(ParticleSystem ps, Color a, Color b)
    {
        ps.IsCelebration = true;
        ps.Looping = true;
        ps.Duration = 1.5f;
        ps.MaxParticles = 160;
        ps.EmissionRate = 16f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.StartLifetime = new ParticleRange(1.8f, 2.6f);
        ps.StartSpeed = new ParticleRange(3.5f, 5.5f);
        ps.Drag = 1.1f;
        ps.GravityModifier = 0.3f;
        ps.StartSize = new ParticleRange(0.06f, 0.11f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.RotationSpeed = new ParticleRange(-400f, 400f);
        ps.StartColor = a;
        ps.StartColorB = b;
        ps.RandomStartColor = true;
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.2f;
        ps.ShapeAngle = 28f;
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>
    /// Golden and pink stars bursting over the pair when the stage is cleared, again and again
    /// until the screen closes, like small fireworks.
    /// </summary>
    public static void SuccessFireworks(ParticleSystem ps)
    {
        ps.IsCelebration = true;
        ps.Looping = true;
        ps.Duration = 1.1f;
        ps.MaxParticles = 120;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.StartLifetime = new ParticleRange(0.9f, 1.4f);
        ps.StartSpeed = new ParticleRange(4.2f, 5.6f);
        ps.Drag = 2.2f;
        ps.GravityModifier = 0.12f;
        ps.StartSize = new ParticleRange(0.34f, 0.52f);
        ps.EndSizeScale = 0.2f;
        ps.StartColor = Color.FromBytes(255, 222, 100);
        ps.StartColorB = Color.FromBytes(255, 150, 205);
        ps.RandomStartColor = true;
        ps.EndTint = s_fadeOut;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.25f;
        ps.SimulationSpace = ParticleSpace.Local;
    }
}
