using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Backends;

/// <summary>
/// Plays the engine's PCM clips through raylib. Each clip becomes a sound on first play, with a
/// few aliases so one-shots of the same clip overlap; the music goes through a stream of its own.
/// Made only when a device opened.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const int VOICES_PER_CLIP = 4;

    private sealed class Voices
    {
        public Sound Source;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices?> m_cache = new(ReferenceEqualityComparer.Instance);
    private readonly bool m_ownsDevice;

    /// <param name="ownsDevice">Close the device on dispose (it was opened for this backend).</param>
    internal RaylibAudio(bool ownsDevice)
    {
        m_ownsDevice = ownsDevice;
        m_music = RaylibMusicStream.TryOpen();
    }

    private RaylibMusicStream? m_music;

    /// <summary>Opens the default device; null (silent, no backend) when there is none.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        if (!AudioDeviceProbe.MayHaveDevice())
        {
            log.Info("no sound device found: sound is off");
            return null;
        }
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Info("the sound device did not open: sound is off");
            CloseAudioDevice();
            return null;
        }
        return new RaylibAudio(ownsDevice: true);
    }

    /// <summary>Clips met so far (each is made into a sound once, or found unplayable once).</summary>
    public int LoadedClips => m_cache.Count;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(MathEx.Clamp01(volume));

    public void PumpStream(MusicVoice music, bool paused) => m_music?.Pump(music, paused);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!m_cache.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            m_cache.Add(clip, voices);
        }
        if (voices == null) return;
        var s = voices.Aliases[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Aliases.Length;
        SetSoundVolume(s, MathEx.Clamp01(volume));
        PlaySound(s);
    }

    private static Voices? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        uint bytes = (uint)(clip.Samples.Length * sizeof(short));
        void* data = MemAlloc(bytes);
        fixed (short* src = clip.Samples) Buffer.MemoryCopy(src, data, bytes, bytes);
        var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound)) return null;
        var v = new Voices { Source = sound, Aliases = new Sound[VOICES_PER_CLIP] };
        v.Aliases[0] = sound;
        for (int i = 1; i < VOICES_PER_CLIP; i++) v.Aliases[i] = LoadSoundAlias(sound);
        return v;
    }

    public void Dispose()
    {
        foreach (var v in m_cache.Values)
        {
            if (v == null) continue;
            for (int i = 1; i < v.Aliases.Length; i++) UnloadSoundAlias(v.Aliases[i]);
            UnloadSound(v.Source);
        }
        m_cache.Clear();
        m_music?.Dispose();
        m_music = null;
        if (m_ownsDevice) CloseAudioDevice();
    }
}
