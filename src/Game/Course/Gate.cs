using System.Numerics;
using Strut.Engine;

/// <summary>
/// A gate of one costume part: a column of numbered panels whose filling (the gauge) shows the
/// girl's level of that part, an icon plate on top, and trigger areas at its entrance and exit.
/// <para>
/// Life: the stage builder copies the gate template and calls <see cref="Create"/>; the gate
/// stands while its gauge follows the part's level (shared with every gate of the part through
/// <see cref="OnSharePanelGauge"/>); once passed it scales along its curve each frame and turns
/// inactive at the curve's last key.
/// </para>
/// </summary>
public sealed class Gate : Component
{
    [Designer] public Panel? m_basePanel;
    [Designer] public PanelIcon? m_panelIcon;
    [Designer] public GateFrontArea? m_frontArea;
    [Designer] public GateBackArea? m_backArea;
    [Designer] public float m_width = 2.1f;
    [Designer] public Curve? m_passedGateAnimationCurve;

    private Panel[]? m_panelArray;
    private float m_elapsedTime;
    private Vector3 m_defaultScale = Vector3.One;

    /// <summary>Raised after the gauge was set through <see cref="SetSharePanelGauge"/>.</summary>
    public readonly CallbackList<Gate> OnSharePanelGauge = new();

    /// <summary>Raised when the gate's whole group is to disappear.</summary>
    public readonly CallbackList<Gate> OnPassedGateGroup = new();

    public CostumeParts PanelType { get; private set; }
    public int GateGroupId { get; private set; }
    /// <summary>The stage table row of this gate's group (INT_INVALID when not built from a row).</summary>
    public int RowId { get; set; } = GameDefine.INT_INVALID;
    public bool IsPassedGate { get; private set; }

    /// <summary>The gauge last set, in panels: one unit fills one panel.</summary>
    public float PanelGauge { get; private set; }

    public float Width => m_width;

    /// <summary>The panels, index 0 at the bottom (null before <see cref="Create"/>).</summary>
    public IReadOnlyList<Panel>? Panels => m_panelArray;

    /// <summary>Seconds since the disappearing animation started.</summary>
    public float ElapsedTime => m_elapsedTime;

    /// <summary>Builds the column: panelMax copies of the template panel numbered 1 up from the bottom, the icon above them, the areas sized.</summary>
    public void Create(CostumeParts panelType, int panelMax, int gateGroupId)
    {
        PanelType = panelType;
        GateGroupId = gateGroupId;

        if (m_panelArray != null)
        {
            for (int i = 0; i < m_panelArray.Length; i++)
                if (m_panelArray[i].IsAlive()) World.Destroy(m_panelArray[i].Node);
        }

        var baseNode = m_basePanel!.Node;
        // A panel of the gate's own tree is kept hidden and shown only while it is copied; one of
        // a template is copied as it is.
        bool own = !baseNode.IsTemplate;
        if (own) baseNode.SetActive(true);
        m_panelArray = new Panel[Math.Max(0, panelMax)];
        for (int i = 0; i < m_panelArray.Length; i++)
        {
            var panel = World.Instantiate(baseNode, Node).GetComponent<Panel>()!;
            panel.SetPanelType(panelType);
            panel.SetNumber(i + 1);
            panel.SetPositionY(i);
            panel.SetGauge(0f);
            m_panelArray[i] = panel;
        }
        if (own) baseNode.SetActive(false);

        if (m_panelArray.Length > 0)
        {
            var top = m_panelArray[^1];
            m_panelIcon!.SetPositionY(top.Node.LocalPosition.Y + top.GetBodyLocalScale().Y);
            m_panelIcon.SetPanelType(panelType);
        }

        IsPassedGate = false;
        m_defaultScale = Node.LocalScale;

        m_frontArea!.Initialize(this, m_width);
        m_backArea!.Initialize(this, m_width);
    }

    public void SetPosition(Vector3 pos) => Node.Position = pos;

    /// <summary>Fills the panels from the bottom: whole units fill whole panels, the rest part of the next.</summary>
    public void SetPanelGauge(float value)
    {
        PanelGauge = value;
        if (m_panelArray == null) return;
        float r = value;
        for (int i = 0; i < m_panelArray.Length; i++)
        {
            if (r <= 0f)
            {
                m_panelArray[i].SetGauge(0f);
            }
            else
            {
                m_panelArray[i].SetGauge(MathEx.Clamp01(r));
                r -= 1f;
            }
        }
    }

    /// <summary>Sets the gauge and tells the subscribers, which share it with the other gates of the part.</summary>
    public void SetSharePanelGauge(float value)
    {
        SetPanelGauge(value);
        if (OnSharePanelGauge.Count > 0) OnSharePanelGauge.Invoke(this);
    }

    /// <summary>Starts the disappearing animation; starting it again changes nothing.</summary>
    public void StartPassedGateDirection()
    {
        IsPassedGate = true;
        WakeUp();
    }

    /// <summary>Starts the disappearing animation and asks the subscribers to start it on the rest of the group.</summary>
    public void StartPassedGateGroupDirection()
    {
        if (!IsPassedGate && World.Trace.Enabled)
        {
            // Where the girl is when she leaves it (the gate's own place when no girl is found).
            var at = World.FindFirst<Player>() is { } girl ? girl.MyTransform.Position : Node.Position;
            World.Trace.Begin("gate_passed").Field("part", PanelType).Field("group", GateGroupId)
                .Field("row", RowId).Field("z", at.Z).Field("x", at.X).Write();
        }
        IsPassedGate = true;
        WakeUp();
        if (OnPassedGateGroup.Count > 0) OnPassedGateGroup.Invoke(this);
    }

    protected override void OnUpdate()
    {
        // A standing gate has nothing to do each frame (a course holds hundreds): it sleeps until
        // passed, which happens in an entry, before the ticks of that frame.
        if (!IsPassedGate)
        {
            SleepUntilWoken();
            return;
        }
        m_elapsedTime += Time.DeltaTime;
        var curve = m_passedGateAnimationCurve;
        float k = curve?.Evaluate(m_elapsedTime) ?? 0f;
        Node.LocalScale = m_defaultScale * k;
        if (m_elapsedTime >= (curve?.LastKeyTime ?? 0f)) Node.SetActive(false);
    }
}
