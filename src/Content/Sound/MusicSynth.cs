using Strut.Engine;

namespace Strut.Content.Sound;

/// <summary>
/// The few instruments the tunes are played on, written note by note into a float buffer. In a
/// loop a note that rings past the end carries on at the start, so the loop has no seam.
/// </summary>
internal sealed class MusicSynth
{
    public enum Voice { Pluck, Bass, Pad, Lead, Kick, Hat }

    private const int RATE = MusicVoice.SAMPLE_RATE;
    private readonly float[] m_buffer;
    private readonly bool m_loop;
    private readonly float m_beat;
    private readonly Random m_noise = new(11);

    /// <param name="beats">Length in beats.</param>
    /// <param name="tempo">Beats a minute.</param>
    public MusicSynth(float beats, float tempo, bool loop)
    {
        m_beat = 60f / tempo;
        m_loop = loop;
        m_buffer = new float[(int)MathF.Round(beats * m_beat * RATE)];
    }

    public float Beat => m_beat;

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>One note: at beat, for beats, on the instrument, at gain.</summary>
    public void Note(float beat, float beats, int midi, Voice voice, float gain)
    {
        float f = Frequency(midi);
        float held = beats * m_beat;
        // Each instrument's tail after the note is let go.
        float release = voice switch { Voice.Pad => 0.35f, Voice.Lead => 0.12f, Voice.Bass => 0.05f, _ => 0.02f };
        int start = (int)MathF.Round(beat * m_beat * RATE);
        int n = (int)((held + release) * RATE);
        double phase = 0, phase2 = 0;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float env = Envelope(voice, t, held, release);
            if (env <= 0f && t > held) break;
            float s;
            switch (voice)
            {
                case Voice.Pluck:
                    s = MathF.Sin((float)phase) + 0.3f * MathF.Sin((float)(2 * phase));
                    break;
                case Voice.Bass:
                    s = MathF.Sin((float)phase) + 0.12f * MathF.Sin((float)(3 * phase));
                    break;
                case Voice.Pad:
                    // Two voices a little apart in pitch: a slow beating, not a still tone.
                    s = 0.5f * (MathF.Sin((float)phase) + MathF.Sin((float)phase2));
                    phase2 += 2 * Math.PI * f * 1.004 / RATE;
                    break;
                case Voice.Lead:
                    {
                        float vib = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t * 3f);
                        s = MathF.Sin((float)phase) + 0.25f * MathF.Sin((float)(3 * phase)) + 0.1f * MathF.Sin((float)(5 * phase));
                        phase += 2 * Math.PI * f * (vib - 1f) / RATE;
                        break;
                    }
                case Voice.Kick:
                    {
                        float sweep = 50f + 90f * MathF.Exp(-t * 30f);
                        s = MathF.Sin((float)phase);
                        phase += 2 * Math.PI * (sweep - f) / RATE;
                        break;
                    }
                default:
                    {
                        float white = (float)(m_noise.NextDouble() * 2 - 1);
                        low += 0.35f * (white - low);
                        s = white - low;
                        break;
                    }
            }
            phase += 2 * Math.PI * f / RATE;
            Add(start + i, s * env * gain);
        }
    }

    private static float Envelope(Voice voice, float t, float held, float release)
    {
        float attack = voice switch { Voice.Pad => 0.25f, Voice.Lead => 0.015f, Voice.Bass => 0.006f, _ => 0.003f };
        float decay = voice switch { Voice.Pluck => 4.5f, Voice.Bass => 2.2f, Voice.Lead => 1.2f, Voice.Kick => 9f, Voice.Hat => 45f, _ => 0f };
        float env = MathF.Min(1f, t / attack) * MathF.Exp(-decay * t);
        if (t > held) env *= MathF.Max(0f, 1f - (t - held) / release);
        return env;
    }

    private void Add(int index, float value)
    {
        if (index >= m_buffer.Length)
        {
            if (!m_loop) return;
            index %= m_buffer.Length;
        }
        m_buffer[index] += value;
    }

    /// <summary>The tune as a clip, its loudest sample at peak.</summary>
    public AudioClip ToClip(string name, float peak) => SoundSynth.ToClipAt(name, m_buffer, peak, RATE);
}
