namespace Strut.Engine;

/// <summary>A uniform random range; Min = Max for a constant.</summary>
public struct ParticleRange
{
    public float Min, Max;
    public ParticleRange(float min, float max) { Min = min; Max = max; }
    public ParticleRange(float value) { Min = value; Max = value; }
    public float Sample(SeededRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
