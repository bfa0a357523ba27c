/*
 * Runs one command of the balance simulator and turns how it ends into an exit code. Main fixes
 * the culture and hands over to Run, which parses the options, loads any expect file, and gets a
 * report by merging shards, reading replays or playing a planned simulation; comparing two folders
 * goes its own way through Comparer. The report is written to the output folder, printed as a
 * table and only then held against the expectations. Plan builds the Simulation from the options
 * and the data, and StageCount tells it how many stages there are.
 */
using System.Globalization;
using System.Text.Json;
using Strut.Sim.Cli;
using Strut.Sim.Personas;
using Strut.Sim.Play;
using Strut.Sim.Report;

namespace Strut.Sim;

/// <summary>
/// The balance simulator: plays stages many times headless as bot personas (or reads players'
/// replays) and writes what happened as a report and charts. Exit codes: 0 done, 1 the data
/// cannot be played, 2 a bad option, 3 an expectation does not hold.
/// </summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_UNPLAYABLE = 1;
    public const int EXIT_BAD_OPTION = 2;
    public const int EXIT_EXPECTATION = 3;

    public static int Main(string[] args)
    {
        // The first line covers threads started later, the second this one. Without them numbers
        // put into plain interpolated strings would follow the machine's locale, such as 0,5 for
        // 0.5.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Takes its writers as parameters and returns the exit code instead of ending the process, so
    /// a caller can run it with other outputs.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = SimOptions.Parse(args, out string? error);
        if (options == null) { stderr.WriteLine("strut-sim: " + error); return EXIT_BAD_OPTION; }
        if (options.Help) { stdout.WriteLine(SimOptions.HelpText()); return EXIT_OK; }

        Expectations? expect = null;
        // Loaded before anything is played, so an expect file that cannot be used ends the run at
        // once and not after a long simulation.
        if (options.ExpectFile != null)
        {
            expect = Expectations.Load(options.ExpectFile, out string? problem);
            if (expect == null) { stderr.WriteLine("strut-sim: " + problem); return EXIT_BAD_OPTION; }
        }

        // Unplayable data, unreadable reports and file errors become exit 1 and an OptionException
        // exit 2, each with one line on stderr. InvalidDataException is not an IOException, so it
        // needs a catch of its own.
        try
        {
            RunReport report;
            // The first mode set wins, in the order merge, replays, compare, and plain simulation
            // is the fallback. Comparer writes its own files and text, so it returns from here and
            // skips the steps after the chain.
            if (options.Merge != null) report = Merger.Merge(options.Merge);
            else if (options.ReplaysDir != null) report = ReplayReport.Run(options, options.ReplaysDir, stderr);
            else if (options.Compare is { } pair) return Comparer.Run(options, pair.A, pair.B, stdout, stderr);
            else
            {
                var bar = ProgressBar.For(options.Progress, stderr);
                // Plan has already written the reason to stderr when it returns null, so only its
                // code is passed on.
                var sim = Plan(options, options.DataDir, stderr, out int code, bar == null ? null : bar.Report);
                if (sim == null) return code;
                report = sim.Run();
                bar?.Done();
            }
            // The files and the table come before the expectation check, so a run that ends in
            // EXIT_EXPECTATION still leaves its report to look into.
            ReportFiles.Write(options.OutDir, report);
            stdout.Write(ConsoleTable.Format(report));
            stdout.WriteLine($"report: {Path.Combine(options.OutDir, ReportFiles.REPORT)}");
            if (expect != null)
            {
                var misses = expect.Check(report);
                foreach (var miss in misses) stderr.WriteLine("strut-sim: expectation not met: " + miss);
                if (misses.Count > 0) return EXIT_EXPECTATION;
            }
            return EXIT_OK;
        }
        catch (PlayRunner.UnplayableException e) { stderr.WriteLine("strut-sim: the data cannot be played: " + e.Message); return EXIT_UNPLAYABLE; }
        catch (OptionException e) { stderr.WriteLine("strut-sim: " + e.Message); return EXIT_BAD_OPTION; }
        catch (InvalidDataException e) { stderr.WriteLine("strut-sim: " + e.Message); return EXIT_UNPLAYABLE; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { stderr.WriteLine("strut-sim: " + e.Message); return EXIT_UNPLAYABLE; }
    }

    /// <summary>A bad option found after parsing (a stage or persona the data lacks): exit 2.</summary>
    public sealed class OptionException : Exception
    {
        public OptionException(string message) : base(message) { }
    }

    /// <summary>The simulation the options ask for over a data folder; null with the exit code when they cannot be met.</summary>
    internal static Simulation? Plan(SimOptions options, string? dataDir, TextWriter stderr, out int code, Action<int, int>? progress = null)
    {
        // Every return of null below first writes one line to stderr and sets another code, so
        // EXIT_OK stands only beside a Simulation.
        code = EXIT_OK;
        if (dataDir != null && !Directory.Exists(dataDir)) { stderr.WriteLine($"strut-sim: the data folder \"{dataDir}\" is not there"); code = EXIT_UNPLAYABLE; return null; }
        var mix = PersonaMix.Load(PersonaMix.PathFor(dataDir), out string? problem);
        if (mix == null) { stderr.WriteLine("strut-sim: " + problem); code = EXIT_UNPLAYABLE; return null; }
        var personas = new List<Persona>();
        // Without a persona list, all personas of the mix play, in the mix's order. The first
        // unknown name ends the planning, and the message lists the names there are.
        foreach (var name in options.Personas ?? mix.Personas.ConvertAll(p => p.Name))
        {
            var p = mix.Find(name);
            if (p == null) { stderr.WriteLine($"strut-sim: --personas: no persona \"{name}\" (there are {string.Join(", ", mix.Personas.ConvertAll(x => x.Name))})"); code = EXIT_BAD_OPTION; return null; }
            personas.Add(p);
        }
        int last = StageCount(dataDir, out problem);
        if (last <= 0) { stderr.WriteLine("strut-sim: the data cannot be played: " + problem); code = EXIT_UNPLAYABLE; return null; }
        // A missing end of the range falls back to the first or last stage: from 3 with no end, in
        // a table of 10, gives stages 3 to 10. An end past the table is a bad option, not
        // unplayable data.
        int from = options.StageFrom ?? 1, to = options.StageTo ?? last;
        if (to > last) { stderr.WriteLine($"strut-sim: --stage {to} is out of range: the stages are 1 to {last}"); code = EXIT_BAD_OPTION; return null; }
        var stages = new List<int>();
        for (int s = from; s <= to; s++) stages.Add(s);
        // Only sets the simulation up; nothing is played until the caller calls Run on it, which
        // lets Comparer check both folders before it plays either.
        return new Simulation
        {
            Stages = stages, Personas = personas, Plays = options.Plays, Seed = options.Seed, DataDir = dataDir,
            Workers = options.Workers, Shard = options.Shard, Progress = progress,
        };
    }

    /// <summary>The stages of the stage parameter table in use (the data folder's, else the shipped one); 0 with why when it cannot be read.</summary>
    internal static int StageCount(string? dataDir, out string? problem)
    {
        problem = null;
        string rel = Path.Combine("DataTable", "StageParamTable.json");
        // A data folder without this table is no error: the table shipped beside the program is
        // used in its place.
        string path = dataDir != null && File.Exists(Path.Combine(dataDir, rel)) ? Path.Combine(dataDir, rel) : Path.Combine(AppContext.BaseDirectory, "Resources", rel);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            int count = 0;
            // Only elements that are objects count as stages, so a list of two objects and a null
            // gives 2.
            foreach (var row in doc.RootElement.GetProperty("Elements").EnumerateArray()) if (row.ValueKind == JsonValueKind.Object) count++;
            if (count == 0) problem = $"\"{path}\" has no stages";
            return count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Also reached when "Elements" is missing or is not an array, since GetProperty and
            // EnumerateArray throw then. Either way to 0 sets a problem, so Plan has a reason to
            // print.
            problem = $"cannot read \"{path}\": {e.Message}";
            return 0;
        }
    }
}
