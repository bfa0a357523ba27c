// STUB: owned by animcam; replaced at merge.
using Strut.Engine;

public sealed class GameCamera : Component
{
    public VirtualCameraType CurrentCameraType { get; private set; }
    public void SetCameraView(VirtualCameraType cameraType) => CurrentCameraType = cameraType;
    public void SetFollowVirtualCamera(VirtualCameraType cameraType, Node target) { }
    public void SetLookAtVirtualCamera(VirtualCameraType cameraType, Node target) { }
    public bool IsCameraBlending() => false;
}
