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

/// <summary>What actually makes sound; the window provides one, headless has none.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>
/// One audio source playing clips as overlapping one-shots. Every play is recorded (count, last
/// clip, the <see cref="Played"/> callbacks) whether or not a device exists, so tests and the
/// trace see it; with no backend playing is silent.
/// </summary>
public sealed class AudioPort
{
    public readonly CallbackList<AudioClip> Played = new();

    public IAudioBackend? Backend { get; set; }
    public int PlayCount { get; private set; }
    public AudioClip? LastClip { get; private set; }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        PlayCount++;
        LastClip = clip;
        Played.Invoke(clip);
        Backend?.PlayOneShot(clip, volume);
    }
}
