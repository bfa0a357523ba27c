using Strut.Engine;

namespace Strut.Content.Sound;

/// <summary>Small additive synthesiser for the game's short effects (mono 16-bit PCM).</summary>
internal static class SoundSynth
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>A tone with a frequency glide, an attack and an exponential decay, added into buffer.</summary>
    public static void AddTone(float[] buffer, float start, float length, float freqFrom, float freqTo, float gain,
        float attack = 0.005f, float decay = 8f, bool square = false)
    {
        int s0 = (int)(start * SAMPLE_RATE);
        int n = (int)(length * SAMPLE_RATE);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float k = n <= 1 ? 0f : i / (float)(n - 1);
            float freq = freqFrom + (freqTo - freqFrom) * k;
            phase += 2 * Math.PI * freq / SAMPLE_RATE;
            float wave = (float)Math.Sin(phase);
            if (square) wave = MathF.Sign(wave) * 0.6f;
            float env = (attack > 0f ? MathF.Min(1f, t / attack) : 1f) * MathF.Exp(-decay * t);
            // A short fade at the end avoids a click.
            float tail = MathF.Min(1f, (n - i) / (0.004f * SAMPLE_RATE));
            buffer[s0 + i] += wave * env * tail * gain;
        }
    }

    /// <summary>Band-limited noise (a one-pole low pass whose cut-off sweeps) with a swelling envelope.</summary>
    public static void AddWhoosh(float[] buffer, float start, float length, float cutFrom, float cutTo, float gain, int seed)
    {
        var random = new Random(seed);
        int s0 = (int)(start * SAMPLE_RATE);
        int n = (int)(length * SAMPLE_RATE);
        float low = 0f, band = 0f;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float k = i / (float)n;
            float cut = cutFrom + (cutTo - cutFrom) * k;
            float a = MathF.Min(1f, 2f * MathF.PI * cut / SAMPLE_RATE);
            float white = (float)(random.NextDouble() * 2 - 1);
            low += a * (white - low);
            band += a * (low - band);
            float env = MathF.Sin(MathF.PI * k);
            buffer[s0 + i] += (low - band) * 3f * env * env * gain;
        }
    }

    public static float[] Buffer(float seconds) => new float[(int)(seconds * SAMPLE_RATE)];

    /// <summary>Normalises to a peak and converts to a clip.</summary>
    public static AudioClip ToClip(string name, float[] buffer, float peak = 0.7f) => ToClipAt(name, buffer, peak, SAMPLE_RATE);

    public static AudioClip ToClipAt(string name, float[] buffer, float peak, int sampleRate)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        float scale = max > 0f ? peak / max : 0f;
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) samples[i] = (short)Math.Clamp(buffer[i] * scale * short.MaxValue, short.MinValue, short.MaxValue);
        return new AudioClip(name, samples, sampleRate);
    }
}
