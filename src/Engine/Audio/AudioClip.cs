namespace Strut.Engine;

/// <summary>A clip: mono 16-bit PCM samples made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;
}
