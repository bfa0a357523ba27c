namespace Strut.Engine;

/// <summary>What actually makes sound; the window provides one, headless has none.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>The volume everything is heard at, 0 (silent) to 1; applies to sounds already playing too.</summary>
    void SetMasterVolume(float volume) { }
}
