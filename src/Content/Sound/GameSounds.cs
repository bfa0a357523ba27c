/*
 * Each effect is built by a method of its own, which mixes tones or noise into a silent buffer and
 * has SoundSynth scale it to a chosen peak. The first CreateSEList call builds the whole set
 * through the lazy table; later calls copy only the array. MusicDirector recognises the clear and
 * miss effects by clip name, so those clips must keep their GameDefine keys as names.
 */
using Strut.Engine;

namespace Strut.Content.Sound;

/// <summary>The game's sound effects, synthesised once per process, and the key table the player uses.</summary>
public static class GameSounds
{
    /// <summary>
    /// If Make throws, Lazy keeps the exception and throws it again at each later access.
    /// </summary>
    private static readonly Lazy<SEList.Data[]> s_entries = new(Make);

    /// <summary>A fresh key table over the shared clips (one entry per key of the game).</summary>
    public static SEList CreateSEList() => new((SEList.Data[])s_entries.Value.Clone());

    private static SEList.Data[] Make() => new[]
    {
        new SEList.Data(GameDefine.SE_GET_MONEY, CoinBlip()),
        new SEList.Data(GameDefine.SE_HIT_GATE, Pop()),
        new SEList.Data(GameDefine.SE_CHANGE_COSTUME, Sparkle()),
        new SEList.Data(GameDefine.SE_CLEAR, Fanfare()),
        new SEList.Data(GameDefine.SE_MISS, FallingTones()),
        new SEList.Data(GameDefine.SE_MALE_FAILED_RUN, Whoosh()),
    };

    private static AudioClip CoinBlip()
    {
        var b = SoundSynth.Buffer(0.22f);
        SoundSynth.AddTone(b, 0f, 0.07f, 988f, 988f, 0.8f, decay: 6f, square: true);
        SoundSynth.AddTone(b, 0.06f, 0.16f, 1319f, 1319f, 0.8f, decay: 14f, square: true);
        // Tone gains set only the balance within the mix, since ToClip rescales the loudest sample
        // to this peak.
        return SoundSynth.ToClip(GameDefine.SE_GET_MONEY, b, 0.5f);
    }

    private static AudioClip Pop()
    {
        var b = SoundSynth.Buffer(0.12f);
        SoundSynth.AddTone(b, 0f, 0.12f, 520f, 140f, 1f, attack: 0.002f, decay: 30f);
        SoundSynth.AddTone(b, 0f, 0.03f, 1800f, 900f, 0.25f, attack: 0.001f, decay: 80f);
        return SoundSynth.ToClip(GameDefine.SE_HIT_GATE, b, 0.6f);
    }

    private static AudioClip Sparkle()
    {
        var b = SoundSynth.Buffer(0.7f);
        float[] notes = { 1568f, 2093f, 2637f, 3136f, 2637f, 3520f };
        // The last note starts at 0.35 s and ends at 0.7 s, just filling the buffer; AddTone drops
        // whatever runs past it.
        for (int i = 0; i < notes.Length; i++)
            SoundSynth.AddTone(b, i * 0.07f, 0.35f, notes[i], notes[i], 0.5f, attack: 0.002f, decay: 12f);
        return SoundSynth.ToClip(GameDefine.SE_CHANGE_COSTUME, b, 0.55f);
    }

    private static AudioClip Fanfare()
    {
        // The length also times the music: the ending tune starts 0.3 s before this clip ends, at
        // 1.2 s.
        var b = SoundSynth.Buffer(1.5f);
        float[] run = { 523.25f, 659.25f, 783.99f };
        for (int i = 0; i < run.Length; i++)
            SoundSynth.AddTone(b, i * 0.13f, 0.16f, run[i], run[i], 0.7f, decay: 4f, square: true);
        float[] chord = { 523.25f, 659.25f, 783.99f, 1046.5f };
        // The chord enters as the run's last note stops, 0.26 + 0.16 = 0.42 s.
        for (int i = 0; i < chord.Length; i++)
            SoundSynth.AddTone(b, 0.42f, 1.05f, chord[i], chord[i], 0.45f, attack: 0.01f, decay: 2.2f, square: i == 3);
        return SoundSynth.ToClip(GameDefine.SE_CLEAR, b, 0.65f);
    }

    private static AudioClip FallingTones()
    {
        var b = SoundSynth.Buffer(1.2f);
        float[] notes = { 392f, 329.63f, 261.63f };
        // Notes overlap by 0.02 s, and each sags by 2%, the first from 392 to about 384 Hz.
        for (int i = 0; i < notes.Length; i++)
            SoundSynth.AddTone(b, i * 0.22f, 0.24f, notes[i], notes[i] * 0.98f, 0.7f, decay: 3f, square: true);
        SoundSynth.AddTone(b, 0.66f, 0.5f, 246.94f, 130f, 0.7f, decay: 2.5f, square: true);
        return SoundSynth.ToClip(GameDefine.SE_MISS, b, 0.55f);
    }

    private static AudioClip Whoosh()
    {
        var b = SoundSynth.Buffer(0.55f);
        // The fixed seed gives the same noise in every process.
        SoundSynth.AddWhoosh(b, 0f, 0.55f, 300f, 3000f, 1f, seed: 7);
        return SoundSynth.ToClip(GameDefine.SE_MALE_FAILED_RUN, b, 0.6f);
    }
}
