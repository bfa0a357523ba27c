namespace Strut.Engine;

/// <summary>
/// A seeded random source. The runtime keeps two: one for the game's rules and one for
/// effects, so what is drawn never changes what happens.
/// </summary>
public sealed class SeededRandom
{
    private Random m_random;

    public SeededRandom(int seed) { m_random = new Random(seed); Seed = seed; }

    public int Seed { get; private set; }

    public void Reseed(int seed) { m_random = new Random(seed); Seed = seed; }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is [0,1); stretch by the next float above 1 so max itself can come out.
        double u = m_random.NextDouble() * (1.0 + 1.0 / (1 << 24));
        if (u > 1.0) u = 1.0;
        return (float)(min + (max - min) * u);
    }

    /// <summary>Uniform integer in [min, max], both ends included.</summary>
    public int RangeInclusive(int min, int max) => max < min ? min : m_random.Next(min, max + 1);

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value() => (float)m_random.NextDouble();
}
