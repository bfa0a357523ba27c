/*
 * Joins the reports of a sharded run after checking that they belong together. Merge reads all
 * folders, compares each report with the first, makes sure that every shard is there once, and
 * then adds them into a new RunReport that has no Shard.
 */
namespace Strut.Sim.Report;

/// <summary>
/// Adds the partial reports of a sharded run into the whole: the counts add, and the rates and
/// intervals are worked out again from the sums when the whole is written.
/// </summary>
public static class Merger
{
    public static RunReport Merge(IReadOnlyList<string> dirs)
    {
        var parts = new List<RunReport>();
        foreach (var dir in dirs) parts.Add(ReportFiles.Read(dir));
        // Needs at least one folder, as the first sets what the others must match.
        var first = parts[0];
        var seen = new HashSet<int>();
        // The 1 is never used to merge: a first report without a shard is refused in the loop
        // below.
        int count = first.Shard?.Count ?? 1;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Seed != first.Seed || p.PlaysAsked != first.PlaysAsked || p.Data != first.Data || p.Source != first.Source)
                throw new Program.OptionException($"--merge: \"{dirs[i]}\" comes from another run (seed, plays, data or source differ from \"{dirs[0]}\")");
            if (p.Shard is not { } shard) throw new Program.OptionException($"--merge: \"{dirs[i]}\" holds a whole run, not a shard");
            if (shard.Count != count) throw new Program.OptionException($"--merge: \"{dirs[i]}\" is a shard of {shard.Count}, \"{dirs[0]}\" of {count}");
            if (!seen.Add(shard.Index)) throw new Program.OptionException($"--merge: shard {shard.Index}/{count} is given twice");
        }
        // With shards 1 and 3 of 3, two indexes are seen and the message names 2.
        if (seen.Count != count)
        {
            var missing = Enumerable.Range(1, count).Where(i => !seen.Contains(i));
            throw new Program.OptionException($"--merge: shards {string.Join(", ", missing)} of {count} are missing");
        }
        var whole = new RunReport { Seed = first.Seed, PlaysAsked = first.PlaysAsked, Data = first.Data, Source = first.Source };
        // Adding by shard index makes the result independent of the order the folders were given
        // in.
        foreach (var p in parts.OrderBy(p => p.Shard!.Value.Index)) whole.Add(p);
        return whole;
    }
}
