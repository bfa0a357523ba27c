// STUB: owned by gates; replaced at merge.
using System.Numerics;
using Strut.Engine;

public class Gate : Component
{
    [Designer] private float m_width = 2.1f;

    public readonly CallbackList<Gate> OnSharePanelGauge = new();
    public readonly CallbackList<Gate> OnPassedGateGroup = new();

    public float Width => m_width;
    public CostumeParts PanelType { get; private set; }
    public int GateGroupId { get; private set; }
    public bool IsPassedGate { get; private set; }
    public float PanelGauge { get; private set; }

    public void Create(CostumeParts panelType, int panelMax, int gateGroupId)
    {
        PanelType = panelType;
        GateGroupId = gateGroupId;
        IsPassedGate = false;
    }

    public void SetPosition(Vector3 pos) => Node.Position = pos;
    /// <summary>
    /// Changes this gate's value without raising an event, so a listener of OnSharePanelGauge can
    /// call it on other gates without starting another round of callbacks.
    /// </summary>
    public void SetPanelGauge(float value) => PanelGauge = value;

    public void SetSharePanelGauge(float value)
    {
        // Stored before the callbacks run, so a listener reading PanelGauge from the gate it
        // receives sees the new value.
        SetPanelGauge(value);
        OnSharePanelGauge.Invoke(this);
    }

    /// <summary>
    /// Marks this gate alone; StartPassedGateGroupDirection sets the same flag and also notifies
    /// the listeners of OnPassedGateGroup.
    /// </summary>
    public void StartPassedGateDirection() => IsPassedGate = true;

    public void StartPassedGateGroupDirection()
    {
        IsPassedGate = true;
        OnPassedGateGroup.Invoke(this);
    }
}
