using Strut.Engine;

/// <summary>
/// The game's camera views: one virtual camera per <see cref="VirtualCameraType"/>, exactly one of
/// them active; the brain on the real camera blends from the view that was live to the new one.
/// Switching, re-targeting and dolly moves go through here; the Normal view is live after creation.
/// </summary>
public sealed class GameCamera : Component
{
    private const string MISSING_CAMERA_LOG = "指定のカメラがありません. VirtualCameraType=";

    [Designer] public Camera? m_camera;
    [Designer] public CameraBrain? m_mainCameraBrain;
    [Designer] public VirtualCamera?[] m_virtualCameras = new VirtualCamera?[(int)VirtualCameraType.MAX];

    private VirtualCameraType m_currentCameraType = VirtualCameraType.Normal;
    private bool m_hasView;


    public VirtualCameraType CurrentCameraType => m_currentCameraType;

    protected override void OnCreate() => Initialize();

    private void Initialize()
    {
        if (m_camera != null)
        {
            m_camera.TransparencySortMode = TransparencySortMode.CustomAxis;
            m_camera.TransparencySortAxis = new System.Numerics.Vector3(0f, 0f, 1f);
        }
        SetCameraView(VirtualCameraType.Normal);
    }

    public void SetCameraView(VirtualCameraType cameraType)
    {
        if (!IsExistVirtualCamera(cameraType)) return;
        bool changed = !m_hasView || cameraType != m_currentCameraType;
        // What the brain will take: a blend from the view shown now, or a cut (0) when there is none.
        var shown = m_mainCameraBrain?.ActiveVirtualCamera;
        float blend = changed && shown != null && m_mainCameraBrain != null ? m_mainCameraBrain.BlendTime(shown, m_virtualCameras[(int)cameraType]!) : 0f;
        m_currentCameraType = cameraType;
        m_hasView = true;
        SetActiveAllVirtualCamera(false);
        m_virtualCameras[(int)cameraType]!.Node.SetActive(true);
        if (changed && World.Trace.Enabled)
        {
            World.Trace.Begin("camera_view").Field("view", cameraType).Field("blend", blend).Write();
        }
    }

    public void SetFollowVirtualCamera(VirtualCameraType cameraType, Node? target)
    {
        if (IsExistVirtualCamera(cameraType)) m_virtualCameras[(int)cameraType]!.Follow = target;
    }

    public void SetLookAtVirtualCamera(VirtualCameraType cameraType, Node? target)
    {
        if (IsExistVirtualCamera(cameraType)) m_virtualCameras[(int)cameraType]!.LookAt = target;
    }

    public void SetDollyPathViertualCamera(VirtualCameraType cameraType, DollyPath? path)
    {
        if (!IsExistVirtualCamera(cameraType)) return;
        var dolly = DollyOf(cameraType);
        if (dolly != null) dolly.Path = path;
    }

    public void SetDollyPathPositionVirtualCamera(VirtualCameraType cameraType, float position)
    {
        if (!IsExistVirtualCamera(cameraType)) return;
        var dolly = DollyOf(cameraType);
        if (dolly != null) dolly.PathPosition = position;
    }

    private readonly Node?[] m_gateTargets = new Node?[1 + (int)CostumeParts.MAX];

    /// <summary>
    /// Points the gate view's framing (when it has one) at the girl and the signs of the gate's
    /// group, in that order, so she and all of its signs stay in frame while she feeds it.
    /// </summary>
    public void FrameGateGroup(Gate gate, Node girl)
    {
        var framing = GetVirtualCamera(VirtualCameraType.Gate)?.Framing;
        var parent = gate.Node.Parent;
        if (framing == null || parent == null) return;
        Array.Clear(m_gateTargets);
        m_gateTargets[0] = girl;
        int n = 1;
        for (int i = 0; i < parent.ChildCount && n < m_gateTargets.Length; i++)
        {
            var other = parent.GetChild(i).GetComponent<Gate>();
            if (other != null && other.GateGroupId == gate.GateGroupId && other.m_panelIcon.IsAlive()) m_gateTargets[n++] = other.m_panelIcon!.Node;
        }
        framing.Targets = m_gateTargets;
    }

    public bool IsCameraBlending() => m_mainCameraBrain != null && m_mainCameraBrain.IsBlending;

    /// <summary>The virtual camera of a view (null when the slot is empty).</summary>
    public VirtualCamera? GetVirtualCamera(VirtualCameraType cameraType)
        => (uint)cameraType < (uint)m_virtualCameras.Length && m_virtualCameras[(int)cameraType].IsAlive() ? m_virtualCameras[(int)cameraType] : null;

    private void SetActiveAllVirtualCamera(bool isActive)
    {
        for (int i = 0; i < m_virtualCameras.Length; i++)
        {
            var cam = m_virtualCameras[i];
            if (!cam.IsAlive()) continue;
            if (cam!.Node.ActiveSelf != isActive) cam.Node.SetActive(isActive);
        }
    }

    private bool IsExistVirtualCamera(VirtualCameraType cameraType)
    {
        if ((uint)cameraType < (uint)m_virtualCameras.Length && m_virtualCameras[(int)cameraType].IsAlive()) return true;
        World.Log.Error(MISSING_CAMERA_LOG + EnumNames<VirtualCameraType>.Of(cameraType));
        return false;
    }

    // The dolly operations on a view without a tracked dolly are reported and change nothing.
    private TrackedDolly? DollyOf(VirtualCameraType cameraType)
    {
        var dolly = m_virtualCameras[(int)cameraType]!.Dolly;
        if (dolly == null) World.Log.Warning("GameCamera: the camera of " + EnumNames<VirtualCameraType>.Of(cameraType) + " has no tracked dolly");
        return dolly;
    }
}
