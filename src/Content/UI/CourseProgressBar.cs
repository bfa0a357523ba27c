using System.Numerics;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// A thin bar under the stage label: the course from the start mark to the goal, filled up to
/// the girl's place with a dot on her, and a tick at each gate group. It shows while a play runs
/// (title included) and fades out once she has reached the goal, so the result screens stand
/// alone. Each frame it only moves the fill, the dot and the ticks; tick nodes are made and
/// removed when a new course has more or fewer gate groups than the one before.
/// </summary>
public sealed class CourseProgressBar : Component
{
    public const float FADE_TIME = 0.25f;
    /// <summary>Gates whose z lie closer than this belong to one group.</summary>
    public const float GROUP_Z_TOLERANCE = 0.5f;
    public const int GROUP_MAX = 16;

    [Designer] internal GameMain? m_main;
    [Designer] internal Stage? m_stage;
    [Designer] internal Player? m_player;
    [Designer] internal CanvasGroup? m_group;
    [Designer] internal RectTransform? m_fill;
    /// <summary>A layer stretched over the track, under the dot, that the ticks are made in.</summary>
    [Designer] internal RectTransform? m_tickLayer;
    [Designer] internal RectTransform? m_marker;
    [Designer] internal Vector2 m_tickSize = new(6f, 26f);
    [Designer] internal Color m_tickColor = Color.White;

    private readonly List<RectTransform> m_ticks = new();
    private readonly float[] m_groupZ = new float[GROUP_MAX];
    private float m_progress;
    private int m_groupCount;
    // The course the groups were found on: gates stand where the build put them, so the groups
    // are found once per build rather than by walking every gate each frame.
    private Gate? m_groupsFirstGate;
    private int m_groupsGateCount = -1;

    /// <summary>How far she is along the course, 0 at the start mark to 1 at the goal.</summary>
    public float Progress => m_progress;

    /// <summary>Gate groups shown as ticks.</summary>
    public int TickCount => m_groupCount;

    /// <summary>Where tick i stands along the bar (0 to 1).</summary>
    public float TickPosition(int i) => i < m_groupCount && m_ticks[i].IsAlive() ? m_ticks[i].AnchorMin.X : -1f;

    public bool IsShown => m_group != null && m_group.Alpha > 0f;

    protected override void OnUpdate()
    {
        float goalZ = GoalZ();
        m_progress = goalZ > 0f && m_player.IsAlive() ? MathEx.Clamp01(m_player!.MyTransform.Position.Z / goalZ) : 0f;
        SetAlong(m_fill, m_progress, stretch: true);
        SetAlong(m_marker, m_progress, stretch: false);
        PlaceTicks(goalZ);
        FadeTowards(ShouldShow() ? 1f : 0f);
    }

    private float GoalZ()
    {
        var goal = m_stage.IsAlive() ? m_stage!.Goal : null;
        return goal.IsAlive() ? goal!.Node.Position.Z : 0f;
    }

    private bool ShouldShow()
    {
        if (!m_main.IsAlive()) return true;
        var state = m_main!.CurrentState;
        return state != GameMain.GameState.Goal && state != GameMain.GameState.Success
            && state != GameMain.GameState.Failed && state != GameMain.GameState.Reset;
    }

    private void FadeTowards(float target)
    {
        if (m_group == null || m_group.Alpha == target) return;
        float step = Time.UnscaledDeltaTime / FADE_TIME;
        m_group.Alpha = target > m_group.Alpha ? MathF.Min(target, m_group.Alpha + step) : MathF.Max(target, m_group.Alpha - step);
    }

    private static void SetAlong(RectTransform? rt, float t, bool stretch)
    {
        if (rt == null) return;
        if (stretch)
        {
            rt.AnchorMax = new Vector2(t, rt.AnchorMax.Y);
            return;
        }
        rt.AnchorMin = new Vector2(t, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(t, rt.AnchorMax.Y);
    }

    private void PlaceTicks(float goalZ)
    {
        if (goalZ > 0f) FindGroups();
        else
        {
            m_groupCount = 0;
            m_groupsGateCount = -1;
        }
        for (int i = 0; i < m_groupCount; i++)
        {
            var tick = TickAt(i);
            if (tick == null) break;
            SetAlong(tick, MathEx.Clamp01(m_groupZ[i] / goalZ), stretch: false);
        }
        // A course with fewer groups than the last one: the spare ticks go (this happens only when a stage is built).
        for (int i = m_ticks.Count - 1; i >= m_groupCount; i--)
        {
            if (m_ticks[i].IsAlive()) World.Destroy(m_ticks[i].Node);
            m_ticks.RemoveAt(i);
        }
    }

    private void FindGroups()
    {
        var gates = m_stage.IsAlive() ? m_stage!.CreateGateList : Array.Empty<Gate>();
        var first = gates.Count > 0 ? gates[0] : null;
        if (first == m_groupsFirstGate && gates.Count == m_groupsGateCount) return;
        m_groupsFirstGate = first;
        m_groupsGateCount = gates.Count;
        m_groupCount = 0;
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            if (!gate.IsAlive()) continue;
            AddGroup(gate.Node.Position.Z);
        }
    }

    private void AddGroup(float z)
    {
        for (int g = 0; g < m_groupCount; g++)
            if (MathF.Abs(m_groupZ[g] - z) < GROUP_Z_TOLERANCE) return;
        if (m_groupCount < GROUP_MAX) m_groupZ[m_groupCount++] = z;
    }

    private RectTransform? TickAt(int i)
    {
        if (m_tickLayer == null) return null;
        while (m_ticks.Count <= i)
        {
            var n = World.CreateNode("Tick" + m_ticks.Count, m_tickLayer.Node);
            var rt = n.AddComponent<RectTransform>();
            rt.Place(new Vector2(0f, 0.5f), m_tickSize, Vector2.Zero);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            var image = n.AddComponent<Image>();
            image.Color = m_tickColor;
            image.RaycastTarget = false;
            m_ticks.Add(rt);
        }
        return m_ticks[i];
    }
}
