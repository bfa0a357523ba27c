// STUB: owned by spine; replaced at merge.
using Strut.Engine;

public class SoundSE : Component
{
    public static SoundSE? Instance
        => World.CurrentOrNull != null && World.CurrentOrNull.TryGetSingleton(out SoundSE s) ? s : null;

    public void Play(string key) { }
}
