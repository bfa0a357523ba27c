namespace Strut.Engine;

/// <summary>
/// One audio source playing clips as overlapping one-shots. Every play is recorded (count, last
/// clip, the <see cref="Played"/> callbacks) whether or not a device exists, so tests and the
/// trace see it; with no backend playing is silent. Beside them runs one streamed voice, the
/// music, which the backend pulls once a frame.
/// </summary>
public sealed class AudioPort
{
    public const int VOLUME_STEPS = 10;

    public readonly CallbackList<AudioClip> Played = new();
    private IAudioBackend? m_backend;
    private bool m_muted;
    private int m_volumeStep = VOLUME_STEPS;
    private readonly GameSettings? m_settings;

    /// <summary>A port whose effects follow the settings' effects volume (none: full).</summary>
    public AudioPort(GameSettings? settings = null) => m_settings = settings;

    public IAudioBackend? Backend
    {
        get => m_backend;
        set
        {
            m_backend = value;
            m_backend?.SetMasterVolume(HeardVolume);
        }
    }

    /// <summary>Silences every sound (the volume is kept for unmuting).</summary>
    public bool Muted
    {
        get => m_muted;
        set { m_muted = value; m_backend?.SetMasterVolume(HeardVolume); }
    }

    /// <summary>The master volume in tenths, 0 to 10 (clamped).</summary>
    public int VolumeStep
    {
        get => m_volumeStep;
        set { m_volumeStep = Math.Clamp(value, 0, VOLUME_STEPS); m_backend?.SetMasterVolume(HeardVolume); }
    }

    /// <summary>The master volume, 0 to 1.</summary>
    public float MasterVolume => m_volumeStep / (float)VOLUME_STEPS;

    /// <summary>What the speakers get: 0 when muted, else the master volume.</summary>
    public float HeardVolume => m_muted ? 0f : MasterVolume;
    /// <summary>The effects volume, 0 to 1, under the master volume and mute.</summary>
    public float EffectsScale => m_settings == null ? 1f : m_settings.EffectsVolume / (float)GameSettings.VOLUME_MAX;
    /// <summary>The music's volume, 0 to 1, under the master volume and mute.</summary>
    public float MusicScale => m_settings == null ? 1f : m_settings.MusicVolume / (float)GameSettings.VOLUME_MAX;

    /// <summary>The streamed voice the music plays on.</summary>
    public MusicVoice Music { get; } = new();

    /// <summary>Feeds the music to the device (held while paused); once a frame, paused or not.</summary>
    public void Pump(bool paused)
    {
        Music.Volume = MusicScale;
        m_backend?.PumpStream(Music, paused);
    }

    public int PlayCount { get; private set; }
    public AudioClip? LastClip { get; private set; }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        PlayCount++;
        LastClip = clip;
        Played.Invoke(clip);
        Backend?.PlayOneShot(clip, volume * EffectsScale);
    }
}
