using Strut.Sim.Play;

namespace Strut.Sim.Report;

/// <summary>
/// What the plays of one persona on one stage add up to. Every member is a count, a sum, a least
/// or a most, so partial results add in any order to the same whole (workers, shards).
/// </summary>
public sealed class PersonaStats
{
    private readonly StageLayout? m_layout;

    public PersonaStats(string name, StageLayout layout)
    {
        Name = name;
        m_layout = layout;
        Map = FailureMap.For(layout);
        for (int g = 0; g < layout.Gates.Count; g++)
            Gates[layout.Gates[g].Id] = new GateStats { Group = g, Timing = layout.Gates[g].Timing };
        foreach (var t in layout.Thorns) Thorns[t.Id] = new ThornStats { Timing = t.Timing, PosX = t.PosX };
    }

    /// <summary>For a report read back from its file.</summary>
    internal PersonaStats(string name, FailureMap map) { Name = name; Map = map; }

    public string Name { get; }
    public int Plays { get; set; }
    public int Clears { get; set; }
    /// <summary>Plays that never reached the goal in the step limit.</summary>
    public int Stuck { get; set; }
    /// <summary>By outfit path ("Shirts/Skirt/Heels" grades at the goal).</summary>
    public SortedDictionary<string, PathStats> Paths { get; } = new(StringComparer.Ordinal);
    /// <summary>By gate group row id.</summary>
    public SortedDictionary<int, GateStats> Gates { get; } = new();
    /// <summary>By thorn row id.</summary>
    public SortedDictionary<int, ThornStats> Thorns { get; } = new();
    public int StepsCount { get; set; }
    public long StepsSum { get; set; }
    public int StepsMin { get; set; } = int.MaxValue;
    public int StepsMax { get; set; }
    public FailureMap Map { get; }

    public sealed class PathStats { public int Plays, Clears; }
    public sealed class GateStats { public int Group; public float Timing; public int Plays, Money, Empty; }
    public sealed class ThornStats { public float Timing, PosX; public int Hits, Lost; }

    public void Add(PlayRecord play, float speed)
    {
        Plays++;
        if (!play.Finished) { Stuck++; return; }
        if (play.Cleared) Clears++;
        if (!Paths.TryGetValue(play.OutfitPath, out var path)) Paths[play.OutfitPath] = path = new PathStats();
        path.Plays++;
        if (play.Cleared) path.Clears++;
        StepsCount++;
        StepsSum += play.Steps;
        StepsMin = Math.Min(StepsMin, play.Steps);
        StepsMax = Math.Max(StepsMax, play.Steps);

        float perUnit = speed > 0f ? 1f / speed : 0f;
        foreach (var m in play.Marks)
        {
            var layer = m.Kind switch { PlayRecord.MarkKind.Picked => FailureMap.Layer.Picked, PlayRecord.MarkKind.Lost => FailureMap.Layer.Lost, _ => FailureMap.Layer.Spent };
            Map.Add(layer, m.Z * perUnit, m.X, m.Count);
            if (!play.Cleared && m.Kind == PlayRecord.MarkKind.Lost) Map.Add(FailureMap.Layer.Short, m.Z * perUnit, m.X, m.Count);
        }
        // Money a failing play never picked up: where on the course it left what it needed.
        if (!play.Cleared && m_layout != null)
            foreach (var m in m_layout.Pickups)
                if (!play.PickedRows.Contains(m.Id)) Map.Add(FailureMap.Layer.Short, m.Timing, m.X, 1);
        foreach (var v in play.Gates)
        {
            if (!Gates.TryGetValue(v.Row, out var g)) Gates[v.Row] = g = new GateStats { Group = v.Group };
            g.Plays++;
            g.Money += v.CarriedIn;
            if (v.CarriedIn == 0)
            {
                g.Empty++;
                if (!play.Cleared) Map.Add(FailureMap.Layer.Short, v.Z * perUnit, v.X, 1);
            }
        }
        foreach (var t in play.Thorns)
        {
            if (!Thorns.TryGetValue(t.Row, out var s)) Thorns[t.Row] = s = new ThornStats();
            s.Hits++;
            s.Lost += t.Lost;
        }
    }

    public void Add(PersonaStats other)
    {
        Plays += other.Plays;
        Clears += other.Clears;
        Stuck += other.Stuck;
        foreach (var (key, p) in other.Paths)
        {
            if (!Paths.TryGetValue(key, out var mine)) Paths[key] = mine = new PathStats();
            mine.Plays += p.Plays;
            mine.Clears += p.Clears;
        }
        foreach (var (row, g) in other.Gates)
        {
            if (!Gates.TryGetValue(row, out var mine)) Gates[row] = mine = new GateStats { Group = g.Group, Timing = g.Timing };
            mine.Plays += g.Plays;
            mine.Money += g.Money;
            mine.Empty += g.Empty;
        }
        foreach (var (row, t) in other.Thorns)
        {
            if (!Thorns.TryGetValue(row, out var mine)) Thorns[row] = mine = new ThornStats { Timing = t.Timing, PosX = t.PosX };
            mine.Hits += t.Hits;
            mine.Lost += t.Lost;
        }
        StepsCount += other.StepsCount;
        StepsSum += other.StepsSum;
        StepsMin = Math.Min(StepsMin, other.StepsMin);
        StepsMax = Math.Max(StepsMax, other.StepsMax);
        Map.Add(other.Map);
    }

    public double ClearRate => Plays > 0 ? (double)Clears / Plays : 0.0;
    public (double Low, double High) Interval => Wilson.Interval(Clears, Plays);

    /// <summary>The outfit path most plays cleared with (ties: the path named first).</summary>
    public string? WinningPath()
    {
        string? best = null;
        int bestClears = 0;
        foreach (var (key, p) in Paths)
            if (p.Clears > bestClears) { best = key; bestClears = p.Clears; }
        return best;
    }
}
