using Strut.Engine;

/// <summary>
/// Plays short effects by key as one-shots over whatever is playing. The first one created
/// registers itself and survives scene loads; a later one destroys its own node at creation.
/// </summary>
public sealed class SoundSE : Component
{
    [Designer] internal SEList? m_seList;
    /// <summary>The source every effect is played on (the world's audio when unset).</summary>
    [Designer] internal AudioPort? m_baseAudioSource;

    /// <summary>The registered player of the current world, or null before one exists.</summary>
    public static SoundSE? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null || !world.TryGetSingleton<SoundSE>(out var se) || !se.IsAlive()) return null;
            return se;
        }
    }

    protected override void OnCreate()
    {
        var world = World;
        if (world.TryGetSingleton<SoundSE>(out var existing) && existing.IsAlive() && existing != this)
        {
            world.Destroy(Node);
            return;
        }
        world.SetSingleton(this);
        world.DontDestroyOnLoad(Node);
    }

    public void Play(AudioClip? audioClip)
    {
        if (audioClip == null) return;
        (m_baseAudioSource ?? World.Audio).PlayOneShot(audioClip);
    }

    public void Play(string key)
    {
        AudioClip? clip = null;
        if (m_seList == null || !m_seList.TryGetAudioClip(ref clip, key)) return;
        Play(clip);
        var trace = World.Trace;
        if (trace.Enabled)
        {
            trace.Begin("sound").Field("key", key).Write();
        }
    }

    public void SetSEList(SEList list) => m_seList = list;
}
