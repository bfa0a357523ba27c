// STUB: owned by animcam; replaced at merge.
using Strut.Engine;

public class AnimController : Component
{
    public void SetLayerWeight(string layerName, float weight) { }
}
