/*
 * Turns the command-line arguments into a SimOptions object, or into a single error line. Parse
 * walks the arguments once, and its local function Value takes the argument after an option when
 * there is one. Numbers go through TryInt and stage ranges through TryStages, so range limits are
 * applied while reading. Rules between options are checked only after the loop, which makes the
 * order of the options irrelevant. Folder and file names are stored without being opened, so a
 * missing path is not noticed here.
 */
using System.Globalization;

namespace Strut.Sim.Cli;

/// <summary>The simulator's command line, checked: a bad option is one line and exit 2.</summary>
public sealed class SimOptions
{
    public const int PLAYS_DEFAULT = 100;

    /// <summary>
    /// Parse sets StageFrom and StageTo together, so either both are null (no --stage given) or
    /// both hold a range with From &lt;= To.
    /// </summary>
    public int? StageFrom { get; set; }
    public int? StageTo { get; set; }
    public int Plays { get; set; } = PLAYS_DEFAULT;
    /// <summary>Persona names in the asked order (null: every persona of the file).</summary>
    public List<string>? Personas { get; set; }
    public int Seed { get; set; } = 1;
    public string? DataDir { get; set; }
    public int Workers { get; set; } = Environment.ProcessorCount;
    public string OutDir { get; set; } = "sim-out";
    public string? ExpectFile { get; set; }
    public string? ReplaysDir { get; set; }
    public (string A, string B)? Compare { get; set; }
    /// <summary>
    /// Index counts from 1 and is at most Count.
    /// </summary>
    public (int Index, int Count)? Shard { get; set; }
    public List<string>? Merge { get; set; }
    /// <summary>null: a bar when stderr is a terminal.</summary>
    public bool? Progress { get; set; }
    public bool Help { get; set; }

    /// <summary>
    /// HelpText prints these rows, but Parse does not read them: a new option needs both a row here
    /// and a case in the switch.
    /// </summary>
    public static readonly (string Option, string Text)[] TABLE =
    {
        ("--stage A-B | N", "the stages to play (default: every stage of the table)"),
        ("--plays N", $"plays per stage and persona (default {PLAYS_DEFAULT})"),
        ("--personas a,b,...", "the personas to play as (default: all in Balance/Personas.json)"),
        ("--seed S", "the run's seed (default 1); the same seed gives the same report"),
        ("--data DIR", "measure a designer's data folder (DataTable/, Params/, Balance/)"),
        ("--workers N", "worker threads (default: all cores)"),
        ("--out DIR", "where report.json and the charts go (default sim-out)"),
        ("--expect FILE", "clear-rate bounds per stage and persona; exit 3 when one does not hold"),
        ("--replays DIR", "report on the players' recordings (.rpl) in DIR instead of simulated plays"),
        ("--compare A B", "play data folders A and B alike and say what changed"),
        ("--shard I/N", "play only the I-th of N slices of the plays (a partial report)"),
        ("--merge DIR...", "add the partial reports in these folders into one"),
        ("--progress, --progress=off", "a progress bar on stderr (default: when stderr is a terminal)"),
        ("--help", "list the options"),
    };

    public static string HelpText()
    {
        var lines = new List<string> { "usage: strut-sim [options]", "" };
        // The option is padded to 28 characters so that the descriptions line up; a longer one
        // would push its text to the right.
        foreach (var (option, text) in TABLE) lines.Add($"  {option,-28} {text}");
        lines.Add("");
        lines.Add("exit codes: 0 done, 1 the data cannot be played, 2 a bad option, 3 an expectation does not hold");
        return string.Join('\n', lines);
    }

    /// <summary>Parses the arguments; null with one line naming the fault.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new SimOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i forward only when it takes a value, so an option that follows directly is
            // still parsed as an option. Only a double dash marks an option: "--seed -5" gives -5,
            // while "--out --help" leaves --out without a value.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Parsing goes on after --help, so a bad argument later in the line still gives an
                // error.
                case "--help": case "-h": o.Help = true; break;
                case "--stage":
                {
                    var v = Value();
                    // A missing value arrives as null and fails in TryStages, so the message then
                    // shows empty quotes.
                    if (!TryStages(v, out int from, out int to)) { error = $"--stage needs N or A-B with 1 <= A <= B (got \"{v}\")"; return null; }
                    o.StageFrom = from; o.StageTo = to;
                    break;
                }
                case "--plays":
                    if (!TryInt(Value(), 1, 10_000_000, out int plays)) { error = "--plays needs a whole number from 1 to 10000000"; return null; }
                    o.Plays = plays;
                    break;
                case "--personas":
                {
                    var v = Value();
                    var names = v?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (names == null || names.Length == 0) { error = "--personas needs a list of names (expert,casual,...)"; return null; }
                    // A repeated name counts once: "casual,expert,casual" gives casual, expert.
                    // The names are not compared with the persona file here.
                    o.Personas = names.Distinct().ToList();
                    break;
                }
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--data":
                    o.DataDir = Value();
                    if (o.DataDir == null) { error = "--data needs a folder"; return null; }
                    break;
                case "--workers":
                    if (!TryInt(Value(), 1, 1024, out int workers)) { error = "--workers needs a whole number from 1 to 1024"; return null; }
                    o.Workers = workers;
                    break;
                case "--out":
                    // A missing value becomes an empty string, so one length check catches both no
                    // argument and an empty one.
                    o.OutDir = Value() ?? "";
                    if (o.OutDir.Length == 0) { error = "--out needs a folder"; return null; }
                    break;
                case "--expect":
                    o.ExpectFile = Value();
                    if (o.ExpectFile == null) { error = "--expect needs a file"; return null; }
                    break;
                case "--replays":
                    o.ReplaysDir = Value();
                    if (o.ReplaysDir == null) { error = "--replays needs a folder"; return null; }
                    break;
                case "--compare":
                {
                    var x = Value();
                    // The two calls consume two arguments in turn, so the order on the command
                    // line decides which folder is A.
                    var y = x == null ? null : Value();
                    if (x == null || y == null) { error = "--compare needs two data folders: --compare A B"; return null; }
                    o.Compare = (x, y);
                    break;
                }
                case "--shard":
                {
                    var v = Value();
                    var parts = v?.Split('/');
                    // "2/4" gives (2, 4); "5/4" fails on index > count, and "2" or "1/2/3" fails
                    // on the number of parts.
                    if (parts is not { Length: 2 } || !TryInt(parts[0], 1, 100000, out int index) || !TryInt(parts[1], 1, 100000, out int count) || index > count)
                    { error = $"--shard needs I/N with 1 <= I <= N (got \"{v}\")"; return null; }
                    o.Shard = (index, count);
                    break;
                }
                case "--merge":
                {
                    // Takes every argument up to the next one starting with a double dash, so the
                    // list can be followed by further options.
                    var dirs = new List<string>();
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) dirs.Add(args[++i]);
                    if (dirs.Count == 0) { error = "--merge needs one or more report folders"; return null; }
                    o.Merge = dirs;
                    break;
                }
                case "--progress": o.Progress = true; break;
                case "--progress=off": o.Progress = false; break;
                default:
                    error = $"unknown option \"{a}\" (--help lists them)";
                    return null;
            }
        }
        // Each of these three replaces the plain simulated run, so at most one may be set; --shard
        // below needs the count to be 0.
        int modes = (o.ReplaysDir != null ? 1 : 0) + (o.Compare != null ? 1 : 0) + (o.Merge != null ? 1 : 0);
        if (modes > 1) { error = "--replays, --compare and --merge cannot be used together"; return null; }
        if (o.Shard != null && modes > 0) { error = "--shard goes with a simulated run only"; return null; }
        // Testing StageFrom is enough, as StageTo is never set without it.
        if (o.Merge != null && (o.StageFrom != null || o.Personas != null || o.DataDir != null)) { error = "--merge adds reports as they are: --stage, --personas and --data do not apply"; return null; }
        if (o.Compare != null && o.DataDir != null) { error = "--compare names its two data folders itself: drop --data"; return null; }
        return o;
    }

    private static bool TryStages(string? v, out int from, out int to)
    {
        // Both outputs need a value before any early return, and the && chain below may stop
        // before it sets to.
        from = to = 0;
        if (v == null) return false;
        int dash = v.IndexOf('-');
        if (dash < 0) { if (!TryInt(v, 1, 100000, out from)) return false; to = from; return true; }
        // "2-5" gives 2 and 5. "5-2" fails the last test, and "-3" or "3-" fails because one side
        // is empty.
        return TryInt(v[..dash], 1, 100000, out from) && TryInt(v[(dash + 1)..], 1, 100000, out to) && from <= to;
    }

    /// <summary>
    /// Null, spaces, decimals, thousands separators and numbers too large for an int all fail in
    /// TryParse. The bounds are inclusive, and the invariant culture makes the result independent
    /// of the machine's settings.
    /// </summary>
    private static bool TryInt(string? v, int min, int max, out int value)
        => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
