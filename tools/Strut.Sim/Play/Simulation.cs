using Strut.Sim.Personas;
using Strut.Sim.Report;

namespace Strut.Sim.Play;

/// <summary>
/// Plays every chosen stage as every chosen persona, the asked number of times, on a number of
/// worker threads that each take the next play in turn and add its record to counts of their
/// own; the counts are added up at the end. Every count adds in any order, so the report does
/// not depend on the workers or on which of them played what.
/// </summary>
public sealed class Simulation
{
    public required IReadOnlyList<int> Stages { get; init; }
    public required IReadOnlyList<Persona> Personas { get; init; }
    public int Plays { get; init; } = 100;
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public int Workers { get; init; } = Environment.ProcessorCount;
    /// <summary>Play only the plays whose number is Index-1 modulo Count (1-based Index).</summary>
    public (int Index, int Count)? Shard { get; init; }
    /// <summary>Called from the workers after each play with the plays done and the plays in all.</summary>
    public Action<int, int>? Progress { get; init; }

    private readonly record struct Job(int Stage, int Persona, int Play);

    public RunReport Run()
    {
        var jobs = new List<Job>();
        foreach (int stage in Stages)
            for (int p = 0; p < Personas.Count; p++)
                for (int i = 0; i < Plays; i++)
                    if (Shard is not { } s || i % s.Count == s.Index - 1) jobs.Add(new Job(stage, p, i));

        // The course of each stage first (one quick play each), so every worker counts into the same shape.
        var layouts = new Dictionary<int, StageLayout>();
        foreach (int stage in Stages) layouts[stage] = ProbeLayout(stage);

        int workers = Math.Clamp(Workers, 1, Math.Max(1, jobs.Count));
        var pause = new PlayPause();
        pause.Renew(jobs.Count);
        var partials = new RunReport[workers];
        int next = -1, done = 0;
        Exception? failure = null;
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            threads[w] = new Thread(() =>
            {
                var mine = NewReport(layouts);
                partials[worker] = mine;
                try
                {
                    while (Volatile.Read(ref failure) == null)
                    {
                        int j = Interlocked.Increment(ref next);
                        if (j >= jobs.Count) break;
                        var job = jobs[j];
                        var persona = Personas[job.Persona];
                        var (gameSeed, personaSeed) = Seeds.For(Seed, job.Stage, persona.Name, job.Play);
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        var record = PlayRunner.Play(job.Stage, persona, gameSeed, personaSeed, DataDir);
                        pause.Played(GC.GetAllocatedBytesForCurrentThread() - before);
                        var stage = mine.Find(job.Stage)!;
                        stage.Personas[job.Persona].Add(record, stage.Layout.Speed);
                        int finished = Interlocked.Increment(ref done);
                        Progress?.Invoke(finished, jobs.Count);
                        pause.Renew(jobs.Count - finished);
                    }
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = $"sim worker {w + 1}" };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        pause.End();
        if (failure != null) throw failure;

        var report = NewReport(layouts);
        report.Shard = Shard;
        foreach (var part in partials) if (part != null) report.Add(part);
        return report;
    }

    private RunReport NewReport(Dictionary<int, StageLayout> layouts)
    {
        var report = new RunReport { Seed = Seed, PlaysAsked = Plays, Data = DataDir };
        foreach (int stage in Stages)
        {
            var s = new RunReport.StageReport(layouts[stage]);
            foreach (var p in Personas) s.Personas.Add(new PersonaStats(p.Name, layouts[stage]));
            report.Stages.Add(s);
        }
        return report;
    }

    private StageLayout ProbeLayout(int stage)
    {
        var idle = new Persona { Name = "probe", Kind = Persona.PersonaKind.Idle };
        var record = PlayRunner.Play(stage, idle, Seed, Seed, DataDir, untilBuilt: true);
        return record.Layout ?? throw new PlayRunner.UnplayableException($"stage {stage} was not built");
    }
}
