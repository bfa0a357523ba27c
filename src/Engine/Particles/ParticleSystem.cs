// STUB: owned by animcam; replaced at merge.
namespace Strut.Engine;

public sealed class ParticleSystem : Component
{
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    public void Clear() { }
}
