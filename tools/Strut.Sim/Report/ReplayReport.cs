using Strut.Sim.Cli;
using Strut.Sim.Play;

namespace Strut.Sim.Report;

/// <summary>
/// A report over a folder of players' recordings (.rpl): every judged play in them counted under
/// the persona "players", stage by stage; a recording that cannot be used is one line on stderr
/// and skipped.
/// </summary>
public static class ReplayReport
{
    public const string EXTENSION = ".rpl";

    public static RunReport Run(SimOptions options, string dir, TextWriter stderr)
    {
        if (!Directory.Exists(dir)) throw new Program.OptionException($"--replays: \"{dir}\" is not a folder");
        var files = Directory.GetFiles(dir, "*" + EXTENSION);
        Array.Sort(files, StringComparer.Ordinal);
        var results = new ReplayRunner.Result[files.Length];
        Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = options.Workers }, i => results[i] = ReplayRunner.Play(files[i], options.DataDir));

        var report = new RunReport { Seed = 0, PlaysAsked = 0, Data = options.DataDir, Source = "replays" };
        int played = 0;
        for (int i = 0; i < files.Length; i++)
        {
            var r = results[i];
            if (r.Skipped != null) { stderr.WriteLine($"strut-sim: --replays: skipped: {r.Skipped}"); continue; }
            played++;
            foreach (var play in r.Plays)
            {
                if (!r.Layouts.TryGetValue(play.Stage, out var layout)) continue;
                var stage = report.Find(play.Stage);
                if (stage == null)
                {
                    stage = new RunReport.StageReport(layout);
                    stage.Personas.Add(new PersonaStats(ReplayRunner.ReplayReportName, layout));
                    report.Stages.Add(stage);
                    report.Stages.Sort((a, b) => a.Stage.CompareTo(b.Stage));
                }
                stage.Personas[0].Add(play, layout.Speed);
            }
        }
        stderr.WriteLine($"strut-sim: --replays: {played} of {files.Length} recordings played");
        return report;
    }
}
