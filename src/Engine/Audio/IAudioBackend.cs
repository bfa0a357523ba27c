namespace Strut.Engine;

/// <summary>What actually makes sound; the window provides one, headless has none.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>The volume everything is heard at, 0 (silent) to 1; applies to sounds already playing too.</summary>
    void SetMasterVolume(float volume) { }
    /// <summary>
    /// Called once a frame: keep the device fed from the music voice, or hold it where it is while
    /// paused. A backend without a streamed voice ignores it.
    /// </summary>
    void PumpStream(MusicVoice music, bool paused) { }
}
