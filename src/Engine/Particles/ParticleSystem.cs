// STUB: owned by animcam; replaced at merge.
namespace Strut.Engine;

public class ParticleSystem : Component
{
    public void Play() { }
    public void Stop() { }
    public void Clear() { }
}
