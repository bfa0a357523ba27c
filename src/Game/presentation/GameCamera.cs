// STUB: owned by animcam; replaced at merge.
using Strut.Engine;

public class GameCamera : Component
{
    public VirtualCameraType CurrentCameraType { get; private set; }

    public void SetCameraView(VirtualCameraType type) => CurrentCameraType = type;

    public bool IsCameraBlending() => false;
}
