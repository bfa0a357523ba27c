using Strut.Sim.Play;

namespace Strut.Sim.Report;

/// <summary>
/// The whole result of a run (or of one shard of it): per stage, per persona, the counts of
/// <see cref="PersonaStats"/>. Written as report.json by <see cref="ReportJson"/>.
/// </summary>
public sealed class RunReport
{
    public int Seed { get; set; }
    /// <summary>Plays asked for per stage and persona (the whole run's, also in a shard's report).</summary>
    public int PlaysAsked { get; set; }
    /// <summary>The data folder measured (null: the shipped data).</summary>
    public string? Data { get; set; }
    /// <summary>The source of the plays: "simulated" or "replays".</summary>
    public string Source { get; set; } = "simulated";
    /// <summary>This report's slice of the plays, or null for a whole run.</summary>
    public (int Index, int Count)? Shard { get; set; }
    public List<StageReport> Stages { get; } = new();

    public sealed class StageReport
    {
        public StageReport(StageLayout layout) { Layout = layout; }
        public StageLayout Layout { get; }
        public int Stage => Layout.Stage;
        public List<PersonaStats> Personas { get; } = new();

        public PersonaStats? Find(string persona) => Personas.Find(p => p.Name == persona);
    }

    public StageReport? Find(int stage) => Stages.Find(s => s.Stage == stage);

    /// <summary>Adds another report's counts into this one (a shard, or a worker's share).</summary>
    public void Add(RunReport other)
    {
        foreach (var s in other.Stages)
        {
            var mine = Find(s.Stage);
            if (mine == null)
            {
                mine = new StageReport(s.Layout);
                Stages.Add(mine);
                Stages.Sort((a, b) => a.Stage.CompareTo(b.Stage));
            }
            foreach (var p in s.Personas)
            {
                var stats = mine.Find(p.Name);
                if (stats == null) { stats = new PersonaStats(p.Name, s.Layout); mine.Personas.Add(stats); }
                stats.Add(p);
            }
        }
    }
}
