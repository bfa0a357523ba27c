using Strut.Content.Bots;
using Strut.Engine;

namespace Strut.Sim.Personas;

/// <summary>
/// Where a persona heads the girl each frame. All of them watch the course as the steering bot
/// does (its <see cref="CoursePilot"/>) and then play it as their kind of player would:
/// <list type="bullet">
/// <item>expert: the bot's own line;</item>
/// <item>casual: sees the bot's line a reaction delay late, aims with a slow wobble, and follows a
/// change only once it has grown past a threshold (late corrections);</item>
/// <item>greedy: runs for the nearest lying money ahead and takes the gate the bot would, thorns or not;</item>
/// <item>cautious: keeps well clear of every armed thorn ahead before anything else.</item>
/// </list>
/// Its random source is its own, seeded per play, apart from the game's.
/// </summary>
public sealed class PersonaPilot : IBotPilot
{
    /// <summary>How far ahead a greedy player looks for money, in scene units.</summary>
    public const float GREEDY_LOOK_AHEAD = 25f;
    /// <summary>How far ahead a cautious player watches for thorns, beyond her chain, in scene units.</summary>
    public const float CAUTIOUS_LOOK_AHEAD = 18f;
    /// <summary>Seconds between two new directions of the casual wobble.</summary>
    public const float WOBBLE_PERIOD = 0.6f;

    // Room for the longest reaction delay a persona file may ask for (5 s of steps).
    private const int HISTORY = 301;

    private readonly Persona m_persona;
    private readonly Random m_random;
    private readonly CoursePilot m_pilot = new();
    private readonly float[] m_history = new float[HISTORY];
    private readonly int m_delaySteps;
    private int m_seen;
    private float m_aim = float.NaN;
    private float m_wobble, m_wobbleFrom, m_wobbleTo, m_wobbleTime;

    public PersonaPilot(Persona persona, int seed)
    {
        m_persona = persona;
        m_random = new Random(seed);
        float ms = persona.ReactionMinMs + (float)m_random.NextDouble() * (persona.ReactionMaxMs - persona.ReactionMinMs);
        m_delaySteps = Math.Clamp((int)MathF.Round(ms / 1000f / GameTime.FIXED_DELTA), 0, HISTORY - 1);
    }

    public float LateralSpeed => m_persona.Kind == Persona.PersonaKind.Expert ? CoursePilot.LATERAL_SPEED : m_persona.LateralSpeed;

    /// <summary>The reaction delay drawn for this play, in steps of 1/60 s.</summary>
    public int DelaySteps => m_delaySteps;

    public float TargetX(Stage stage, Player player)
    {
        float line = m_pilot.TargetX(stage, player);
        return m_persona.Kind switch
        {
            Persona.PersonaKind.Casual => Casual(line),
            Persona.PersonaKind.Greedy => Greedy(stage, player),
            Persona.PersonaKind.Cautious => Cautious(stage, player, line),
            _ => line,
        };
    }

    private float Casual(float line)
    {
        m_history[m_seen % HISTORY] = line;
        m_seen++;
        int back = Math.Min(m_delaySteps, m_seen - 1);
        float seen = m_history[(m_seen - 1 - back) % HISTORY];
        if (float.IsNaN(m_aim) || MathF.Abs(seen - m_aim) > m_persona.Correction) m_aim = seen;

        // A slow wobble: a new offset every period, eased towards from the last one.
        m_wobbleTime += GameTime.FIXED_DELTA;
        if (m_wobbleTime >= WOBBLE_PERIOD)
        {
            m_wobbleTime = 0f;
            m_wobbleFrom = m_wobbleTo;
            m_wobbleTo = ((float)m_random.NextDouble() * 2f - 1f) * m_persona.Noise;
        }
        float t = m_wobbleTime / WOBBLE_PERIOD;
        m_wobble = m_wobbleFrom + (m_wobbleTo - m_wobbleFrom) * t * t * (3f - 2f * t);
        return m_aim + m_wobble;
    }

    private float Greedy(Stage stage, Player player)
    {
        var girl = player.MyTransform.Position;
        var money = stage.CreateMoneyList;
        int moneyLayer = stage.World.Layers.NameToLayer(GameDefine.LAYER_MONEY);
        float best = float.MaxValue, x = float.NaN;
        for (int i = 0; i < money.Count; i++)
        {
            var m = money[i];
            if (!m.IsAlive() || !m.Node.ActiveInHierarchy || m.IsGateHit || m.IsDropping || m.Node.Layer != moneyLayer) continue;
            var p = m.MyTransform.Position;
            float ahead = p.Z - girl.Z;
            if (ahead < 0f || ahead > GREEDY_LOOK_AHEAD) continue;
            float cost = ahead + 2f * MathF.Abs(p.X - girl.X);
            if (cost < best) { best = cost; x = p.X; }
        }
        if (!float.IsNaN(x)) return x;
        // No money in sight: the gate the bot plans for, straight through anything on the way.
        var gates = stage.CreateGateList;
        for (int i = 0; i < gates.Count; i++)
        {
            var g = gates[i];
            if (g.IsAlive() && g.GateGroupId == m_pilot.NextGroup && g.PanelType == m_pilot.NextPart) return g.Node.Position.X;
        }
        return girl.X;
    }

    private float Cautious(Stage stage, Player player, float line)
    {
        var girl = player.MyTransform.Position;
        var carried = player.HaveMoneyList;
        float chainFront = carried.Count > 0 && carried[^1].IsAlive() ? MathF.Max(0f, carried[^1].MyTransform.Position.Z - girl.Z) : 0f;
        var thorns = stage.CreateThornsList;
        float target = line;
        float clearance = m_persona.Clearance;
        for (int i = 0; i < thorns.Count; i++)
        {
            var t = thorns[i];
            if (!t.IsAlive() || t.IsHitted || !t.Node.ActiveInHierarchy) continue;
            var p = t.MyTransform.Position;
            if (p.Z < girl.Z - 1.5f || p.Z > girl.Z + chainFront + CAUTIOUS_LOOK_AHEAD) continue;
            if (MathF.Abs(target - p.X) >= clearance) continue;
            // Go round on the side she is on (towards the middle when she is right on it).
            float side = girl.X - p.X;
            if (MathF.Abs(side) < 1e-3f) side = p.X <= 0f ? 1f : -1f;
            target = side < 0f ? p.X - clearance : p.X + clearance;
        }
        var lane = player.StageWidth;
        return lane.Right - lane.Left > 1f ? Math.Clamp(target, lane.Left + 0.5f, lane.Right - 0.5f) : target;
    }
}
