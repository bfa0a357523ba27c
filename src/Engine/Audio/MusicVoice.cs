namespace Strut.Engine;

/// <summary>
/// The streamed voice: one piece of music at a time, looping or played once, cross-faded into
/// the next, with a duck level for effects that must be heard over it. The game sets what plays;
/// a backend pulls the mixed samples (<see cref="Read"/>) as its device needs them, so fades and
/// loops run in samples heard, and a game that stops pulling (paused, stalled) stops the music
/// where it is instead of skipping ahead. Without a backend nothing is pulled and nothing is mixed.
/// </summary>
public sealed class MusicVoice
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>One piece being heard: where it is and how loud, fading towards a target gain.</summary>
    private struct Layer
    {
        public AudioClip? Clip;
        public bool Loop;
        public int Position;
        public float Gain;
        public float Target;
        /// <summary>Gain change per sample while fading.</summary>
        public float Step;

        public readonly bool IsSilent => Clip == null || (Gain <= 0f && Target <= 0f);
    }

    private Layer m_current;
    private Layer m_outgoing;
    private float m_duck = 1f;
    private float m_duckTarget = 1f;
    private float m_duckStep;
    private float m_volume = 1f;
    private long m_samplesRead;

    /// <summary>The music's own volume, 0 to 1, under the master volume.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = MathEx.Clamp01(value);
    }

    /// <summary>The piece last asked for (null after <see cref="Stop"/>).</summary>
    public AudioClip? Current => m_current.Clip;
    public bool IsLooping => m_current.Loop;
    /// <summary>The sample of the current piece heard next.</summary>
    public int Position => m_current.Position;
    /// <summary>The duck level heard now, 0 to 1 (1 is not ducked).</summary>
    public float DuckLevel => m_duck;
    /// <summary>Samples pulled by the backend since the start.</summary>
    public long SamplesRead => m_samplesRead;
    /// <summary>True while a pulled sample would be heard: a piece playing and not faded out.</summary>
    public bool IsAudible => (!m_current.IsSilent || !m_outgoing.IsSilent) && m_volume > 0f;

    /// <summary>
    /// Cross-fades from what plays into clip over fadeSeconds (0: a cut). Asking for the piece
    /// already playing keeps it where it is. A null clip fades to silence.
    /// </summary>
    public void Play(AudioClip? clip, bool loop, float fadeSeconds)
    {
        if (clip != null && ReferenceEquals(clip, m_current.Clip) && m_current.Target > 0f)
        {
            m_current.Loop = loop;
            return;
        }
        int fade = Samples(fadeSeconds);
        // The one fading out already goes; the current one takes its place and fades out from where it is.
        m_outgoing = m_current;
        m_outgoing.Target = 0f;
        m_outgoing.Step = fade == 0 ? 1f : MathF.Max(m_outgoing.Gain, 1e-6f) / fade;
        m_current = new Layer { Clip = clip, Loop = loop, Gain = fade == 0 ? 1f : 0f, Target = 1f, Step = fade == 0 ? 1f : 1f / fade };
    }

    /// <summary>Fades out what plays over fadeSeconds.</summary>
    public void Stop(float fadeSeconds) => Play(null, false, fadeSeconds);

    /// <summary>Moves the duck level to level (0 to 1) over seconds.</summary>
    public void Duck(float level, float seconds)
    {
        m_duckTarget = MathEx.Clamp01(level);
        int n = Samples(seconds);
        m_duckStep = n == 0 ? 1f : MathF.Abs(m_duckTarget - m_duck) / n;
        if (n == 0) m_duck = m_duckTarget;
    }

    /// <summary>Mixes the next dest.Length samples (silence where nothing plays).</summary>
    public void Read(Span<short> dest)
    {
        m_samplesRead += dest.Length;
        float volume = m_volume;
        for (int i = 0; i < dest.Length; i++)
        {
            float s = Next(ref m_current) + Next(ref m_outgoing);
            if (m_duck != m_duckTarget) m_duck = Approach(m_duck, m_duckTarget, m_duckStep);
            float v = s * m_duck * volume * short.MaxValue;
            dest[i] = (short)Math.Clamp((int)(v + (v >= 0f ? 0.5f : -0.5f)), short.MinValue, short.MaxValue);
        }
        if (m_outgoing.Clip != null && m_outgoing.Gain <= 0f && m_outgoing.Target <= 0f) m_outgoing = default;
    }

    private static float Next(ref Layer layer)
    {
        var clip = layer.Clip;
        if (clip == null) return 0f;
        var samples = clip.Samples;
        if (layer.Position >= samples.Length)
        {
            if (!layer.Loop || samples.Length == 0) return 0f;
            layer.Position = 0;
        }
        if (layer.Gain != layer.Target) layer.Gain = Approach(layer.Gain, layer.Target, layer.Step);
        return samples[layer.Position++] * (1f / short.MaxValue) * layer.Gain;
    }

    private static float Approach(float value, float target, float step)
        => value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static int Samples(float seconds) => seconds <= 0f ? 0 : (int)(seconds * SAMPLE_RATE);
}
