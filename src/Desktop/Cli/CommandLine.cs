/*
 * Parses arguments in two passes: a loop that looks each one up in the option table and lets its
 * entry write into one LaunchOptions, then checks on combinations that run once all arguments are
 * known, so the order on the command line does not matter to them. The value parsers and the
 * checks report a bad command line by throwing a private exception, which Parse catches and turns
 * into a refusal. The caller gets a Result holding either options to run with or an exit code and
 * text. The first problem met is the only one reported.
 */
using System.Globalization;
using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Cli;

/// <summary>
/// Turns the process arguments into <see cref="LaunchOptions"/>. Pure: it reads nothing but the
/// arguments, so every accepted and refused command line can be checked in a test. Values may be
/// given as "--name value" or "--name=value".
/// </summary>
public static class CommandLine
{
    public const int EXIT_OK = 0;
    /// <summary>
    /// No Result carries this code, since Parse ends in 0 or 2; it belongs to failures found later,
    /// such as those of LaunchChecks.
    /// </summary>
    public const int EXIT_FAILURE = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>Every option: the parser and --help both read this table.</summary>
    public static readonly IReadOnlyList<CommandLineOption> OPTIONS = new CommandLineOption[]
    {
        new("--stage", "N", "start at stage N (1 or more)", (o, v) => o.Stage = AtLeastOne("--stage", v!)),
        new("--data", "DIR", "a folder holding DataTable/ (and optionally Params/) that replaces the shipped data", (o, v) => o.DataDir = Path("--data", v!)),
        new("--save-dir", "DIR", "persistent data folder (wins over STRUT_DATA_DIR)", (o, v) => o.SaveDir = Path("--save-dir", v!)),
        new("--seed", "N", "random seed (default 1 headless, from the clock in a window)", (o, v) => o.Seed = ParseInt("--seed", v!)),
        new("--headless", null, "no window, 1/60 s frames as fast as possible; needs --frames (or --replay)", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N drawn frames", (o, v) => o.Frames = AtLeastOne("--frames", v!)),
        new("--autoplay", "[=idle]", "a bot plays (idle: it only taps the buttons)", (o, v) => o.Autoplay = ParseAutoplay(v)),
        new("--trace", "FILE", "write game events as JSON lines", (o, v) => o.TracePath = Path("--trace", v!)),
        new("--screenshot", "DIR", "save DIR/shot-F.png at the frames given by --shots", (o, v) => o.ScreenshotDir = Path("--screenshot", v!)),
        new("--shots", "F1,F2,...", "the frames --screenshot saves", (o, v) => ParseShots(o.Shots, v!)),
        new("--press", "F:KEY,...", "(window) press these keys at these drawn frames, as a player would (for scripted screenshots)", (o, v) => ParsePresses(o.Presses, v!)),
        new("--safe-area", "L,T,R,B", "inset the safe area by these pixels", (o, v) => o.SafeArea = ParseSafeArea(v!)),
        new("--fixed-step", null, "advance 1/60 s per frame whatever the real time", (o, _) => o.FixedStep = true),
        new("--frame-time", "MS[,MS...]", "frames report these times in turn, whatever the real time (the play is the same)", (o, v) => ParseFrameTimes(o.FrameTimes, v!)),
        new("--trace-drawn", null, "(debug) trace the girl's drawn z each drawn frame (a drawn line); needs --trace and a window", (o, _) => o.TraceDrawn = true),
        new("--record", "FILE", "write a replay of this play (options, time steps, input)", (o, v) => o.RecordPath = Path("--record", v!)),
        new("--replay", "FILE", "play a replay back (headless or in a window); real input is ignored", (o, v) => o.ReplayPath = Path("--replay", v!)),
        new("--watch", "[=off]", "(window) reload changed stage tables and parameter files (on in Debug builds)", (o, v) => o.Watch = ParseWatch(v)),
        new("--window", "WxH", "the window's size for this run (for example 540x960)", (o, v) => o.Window = ParseWindow(v!)),
        new("--mute", null, "start muted for this run (the stored settings stay)", (o, _) => o.Mute = true),
        new("--edit", null, "the course editor: the stage (--stage N) of the --data folder, or in a checkout the shipped tables", (o, _) => o.Edit = true),
        new("--play-from", "T[,M,S,K,H]", "(the editor's plays) skip the title, start at timing T with M money and outfit levels S,K,H", (o, v) => o.PlayFrom = ParsePlayFrom(v!), Listed: false),
        new("--bench-fps", null, "(for the benchmark) no frame cap; print frames per second and draw calls at the end", (o, _) => o.BenchFps = true, Listed: false),
        new("--bench-bare", null, "(for the benchmark) as --bench-fps, each frame followed by one of the same draws alone; print both frames' cost", (o, _) => o.BenchFps = o.BenchBare = true, Listed: false),
        new("--help", null, "print this text", (_, _) => { }),
    };

    /// <summary>The --help text, made from <see cref="OPTIONS"/>.</summary>
    public static readonly string USAGE = MakeUsage();

    /// <summary>
    /// Runs while the static fields are being initialised, in the order they are written, so
    /// OPTIONS must stay above USAGE or this loop would meet a null table.
    /// </summary>
    private static string MakeUsage()
    {
        var sb = new System.Text.StringBuilder("usage: strut [options]\n");
        // The longest shapes, such as "--play-from T[,M,S,K,H]", have 23 characters, so a column
        // of 24 still leaves one space before the help text. A longer shape would run into it.
        foreach (var option in OPTIONS) sb.Append("  ").Append(option.Shape.PadRight(24)).Append(option.Help).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Matches the whole name with case: "--Stage" is not found. Null makes Parse refuse the option
    /// as unknown.
    /// </summary>
    private static CommandLineOption? Find(string name)
    {
        foreach (var option in OPTIONS) if (option.Name == name) return option;
        return null;
    }

    /// <summary>The outcome of parsing: options to run with, or an exit code and the line to print.</summary>
    public sealed class Result
    {
        /// <summary>
        /// Private, so a Result comes from Run, Help or Refuse, which keep its parts consistent:
        /// options without a message, or a message without options.
        /// </summary>
        private Result(LaunchOptions? options, int exitCode, string? message, bool help)
        {
            Options = options;
            ExitCode = exitCode;
            Message = message;
            IsHelp = help;
        }

        /// <summary>The options, when the program should run.</summary>
        public LaunchOptions? Options { get; }
        public int ExitCode { get; }
        /// <summary>The one line to print on stderr (refused) or the usage text (help).</summary>
        public string? Message { get; }
        /// <summary>
        /// Tells help from a refusal, as both have a message and no options; help also exits with 0
        /// rather than 2.
        /// </summary>
        public bool IsHelp { get; }
        public bool ShouldRun => Options != null;

        internal static Result Run(LaunchOptions o) => new(o, EXIT_OK, null, false);
        internal static Result Help() => new(null, EXIT_OK, USAGE, true);
        /// <summary>
        /// Adds the program's name here, so the messages thrown by the parsers leave it out.
        /// </summary>
        internal static Result Refuse(string message) => new(null, EXIT_USAGE, "strut: " + message, false);
    }

    /// <summary>
    /// Carries a refusal from any depth, including the table's Apply lambdas, up to the catch in
    /// Parse. Other exception types are not caught there.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// A repeated option replaces its earlier value: plain ones are overwritten and the list
    /// parsers clear their list first. Help ends parsing at once, so "--help --bogus" prints the
    /// help, while "--bogus --help" is refused because the unknown name is met first.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string arg = args[i];
                if (!arg.StartsWith("--", StringComparison.Ordinal))
                {
                    if (arg is "-h" or "-?") return Result.Help();
                    throw new UsageException($"unexpected argument \"{arg}\" (options start with --)");
                }
                string name = arg;
                string? inline = null;
                int eq = arg.IndexOf('=');
                // Cuts at the first equals sign only, so "--data=a=b" gives the name "--data" and
                // the value "a=b". A bare "--data=" gives an empty value, not null, and the code
                // below tells these two apart.
                if (eq >= 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

                // Handled before the table lookup, which is why the table's own --help entry has
                // an empty action. "--help=x" counts as help too.
                if (name == "--help") return Result.Help();
                var option = Find(name) ?? throw new UsageException($"unknown option {name} (see --help)");
                string? value;
                // An optional value is taken only after an equals sign. In "--autoplay idle" the
                // word "idle" is left for the next turn of the loop and refused there as an
                // unexpected argument. A required value may use up the next argument, so Value
                // moves i forward.
                if (option.IsSwitch) { NoValue(name, inline); value = null; }
                else if (option.ValueIsOptional) value = inline;
                else value = Value(args, ref i, name, inline);
                option.Apply(o, value);
            }

            // A replay may stand in for --frames here; without either, a headless run would have
            // no stated end.
            if (o.Headless && o.Frames == null && o.ReplayPath == null) throw new UsageException("--headless needs --frames N");
            CheckReplayOptions(o);
            if (o.FixedStep && o.FrameTimes.Count > 0) throw new UsageException("--fixed-step and --frame-time do not go together");
            if (o.ScreenshotDir != null && o.Shots.Count == 0) throw new UsageException("--screenshot needs --shots F1,F2,...");
            if (o.ScreenshotDir == null && o.Shots.Count > 0) throw new UsageException("--shots needs --screenshot DIR");
            if (o.Headless && o.ScreenshotDir != null) throw new UsageException("--screenshot needs a window (drop --headless)");
            if (o.Headless && o.Presses.Count > 0) throw new UsageException("--press needs a window (drop --headless)");
            if (o.ReplayPath != null && o.Presses.Count > 0) throw new UsageException("--press is refused beside --replay (the input comes from the replay)");
            // Done after the loop because --window may follow --safe-area; without --window the
            // insets are measured against the default size.
            CheckSafeAreaRoom(o.SafeArea, o.Window?.Width ?? App.GameHost.DEFAULT_WIDTH, o.Window?.Height ?? App.GameHost.DEFAULT_HEIGHT);
            if (o.Headless && o.Window != null) throw new UsageException("--window needs a window (drop --headless)");
            if (o.TraceDrawn && o.TracePath == null) throw new UsageException("--trace-drawn needs --trace FILE");
            if (o.TraceDrawn && o.Headless) throw new UsageException("--trace-drawn needs a window (drop --headless)");
        }
        catch (UsageException e)
        {
            return Result.Refuse(e.Message);
        }
        return Result.Run(o);
    }

    /// <summary>
    /// Covers the exclusive modes --edit, --play-from, --record and --replay. The checks below the
    /// early return apply only when a replay is given.
    /// </summary>
    private static void CheckReplayOptions(LaunchOptions o)
    {
        if (o.Edit && (o.Headless || o.ReplayPath != null || o.RecordPath != null || o.PlayFrom != null))
            throw new UsageException("--edit opens the editor's window: drop --headless, --replay, --record and --play-from");
        if (o.PlayFrom != null && (o.ReplayPath != null || o.RecordPath != null))
            throw new UsageException("--play-from does not go with --record or --replay (a replay starts at the title)");
        if (o.RecordPath != null && o.ReplayPath != null) throw new UsageException("--record and --replay do not go together");
        // Watch has three states: only an explicit --watch is refused, while unset and --watch=off
        // both pass.
        if (o.RecordPath != null && o.Watch == true) throw new UsageException("--watch is off while recording (a reload would change the play under the recording)");
        if (o.ReplayPath == null) return;
        if (o.Watch == true) throw new UsageException("--watch is off while a replay plays");
        if (o.FrameTimes.Count > 0) throw new UsageException("--frame-time comes from the replay (drop it)");
        // Names just the first clash in this order: with both --seed and --stage given, the
        // message speaks of --seed, and --stage turns up on the next try.
        string? taken = o.Seed != null ? "--seed" : o.Stage != null ? "--stage" : o.SafeArea != null ? "--safe-area"
            : o.Autoplay != LaunchOptions.AutoplayMode.Off ? "--autoplay" : null;
        if (taken != null) throw new UsageException($"{taken} comes from the replay (drop it)");
    }

    /// <summary>
    /// Text that is no number is refused by ParseInt first; "--stage 0" gets as far as "0 is below
    /// 1".
    /// </summary>
    private static int AtLeastOne(string name, string text)
    {
        int n = ParseInt(name, text);
        if (n < 1) throw new UsageException($"{name}: {n} is below 1");
        return n;
    }

    /// <summary>
    /// Null is the bare option. An empty value from "--autoplay=" is not null and falls to the
    /// refusal, as does "Idle", since case counts.
    /// </summary>
    private static LaunchOptions.AutoplayMode ParseAutoplay(string? inline) => inline switch
    {
        null => LaunchOptions.AutoplayMode.Play,
        "idle" => LaunchOptions.AutoplayMode.Idle,
        _ => throw new UsageException($"--autoplay: unknown mode \"{inline}\" (use --autoplay or --autoplay=idle)"),
    };

    private static bool ParseWatch(string? inline) => inline switch
    {
        null => true,
        "off" => false,
        _ => throw new UsageException($"--watch: unknown value \"{inline}\" (use --watch or --watch=off)"),
    };

    /// <summary>"T[,MONEY[,SHIRTS,SKIRT,HEELS]]": a timing of 0 or more, money 0 to 500, levels 0 to 6.</summary>
    private static Strut.Content.Editor.PlayFrom.Request ParsePlayFrom(string text)
    {
        var parts = text.Split(',');
        // Three or four parts are refused because the levels come all together or not at all.
        // Split keeps empty parts, so "5," has two and fails on the empty money.
        if (parts.Length is not (1 or 2 or 5)) throw new UsageException($"--play-from: \"{text}\" is not T, T,MONEY or T,MONEY,SHIRTS,SKIRT,HEELS");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        float Number(int k, float min, float max)
        {
            // NaN passes both range comparisons, so IsFinite is what stops it. Both bounds are
            // themselves allowed, and the level numbers may have fractions.
            if (!float.TryParse(parts[k], System.Globalization.NumberStyles.Float, inv, out float v) || !float.IsFinite(v) || v < min || v > max)
                throw new UsageException($"--play-from: \"{parts[k]}\" is not a number from {min.ToString(inv)} to {max.ToString(inv)}");
            return v;
        }
        float t = Number(0, 0f, 1e6f);
        // The cast drops any fraction, so the next line parses the text again and compares: "12.5"
        // becomes 12, differs from 12.5 and is refused.
        int money = parts.Length > 1 ? (int)Number(1, 0, Strut.Content.Editor.PlayFrom.MONEY_MAX) : 0;
        if (parts.Length > 1 && money != Number(1, 0, Strut.Content.Editor.PlayFrom.MONEY_MAX)) throw new UsageException($"--play-from: money \"{parts[1]}\" is not a whole number");
        float max = GameDefine.EVO_LEVEL_MAX;
        return parts.Length == 5
            ? new(t, money, Number(2, 0f, max), Number(3, 0f, max), Number(4, 0f, max))
            : new(t, money, 0f, 0f, 0f);
    }

    private static void NoValue(string name, string? inline)
    {
        // Tests for null, not for empty, so "--mute=" is refused as well.
        if (inline != null) throw new UsageException($"{name} takes no value");
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null)
        {
            if (inline.Length == 0) throw new UsageException($"{name} needs a value");
            return inline;
        }
        // A following argument that starts with two dashes is read as the next option, so "--trace
        // --mute" lacks a value. Such a value can still be given as "--trace=--mute". One dash is
        // fine, which lets "--seed -5" work.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value");
        // Steps the caller's index onto the value, so the loop does not read it again as an
        // option.
        return args[++i];
    }

    private static int ParseInt(string name, string text)
    {
        // Takes a sign but no spaces or separators. A number outside the int range fails here too,
        // with the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{name}: \"{text}\" is not a whole number");
        return n;
    }

    /// <summary>
    /// Refuses blank text only and returns the rest untrimmed; the disk is not touched. Inside this
    /// class the name Path means this method, not System.IO.Path.
    /// </summary>
    private static string Path(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new UsageException($"{name} needs a path");
        return text;
    }

    /// <summary>The longest frame time taken: an hour (a frame runs at most a few steps anyway).</summary>
    public const float MAX_FRAME_TIME_MS = 3_600_000f;

    /// <summary>
    /// Keeps order and duplicates, since the times are used in turn. The comma only separates:
    /// "16.7,33" is two times, and "16,7" is 16 and 7.
    /// </summary>
    private static void ParseFrameTimes(List<float> times, string text)
    {
        times.Clear();
        foreach (var part in text.Split(','))
        {
            // No sign or exponent is allowed, so "-5" fails here as not a time, while 0 gets
            // through to the range check below.
            if (!float.TryParse(part.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float ms) || !float.IsFinite(ms))
                throw new UsageException($"--frame-time: \"{part}\" is not a time in milliseconds");
            if (ms <= 0f || ms > MAX_FRAME_TIME_MS)
                throw new UsageException($"--frame-time: {part.Trim()} ms is out of range (above 0, at most {MAX_FRAME_TIME_MS:0})");
            times.Add(ms);
        }
    }

    private static void ParsePresses(List<(int Frame, Key Key)> presses, string text)
    {
        presses.Clear();
        foreach (var part in text.Split(','))
        {
            int colon = part.IndexOf(':');
            // The colon test comes first because the slice would throw on an index of -1.
            if (colon < 0 || !int.TryParse(part.AsSpan(0, colon).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                throw new UsageException($"--press: \"{part}\" is not FRAME:KEY (a frame number, 1 or more, and a key name such as Escape)");
            string name = part[(colon + 1)..].Trim();
            // Enum.TryParse also accepts digits as an enum value, so the int.TryParse test is
            // there to refuse "13" and the like.
            if (!Enum.TryParse(name, ignoreCase: true, out Key key) || key == Key.None || int.TryParse(name, out _))
                throw new UsageException($"--press: \"{name}\" is not a key name (for example Escape, Down, Enter, O)");
            presses.Add((f, key));
        }
        // In frame order; presses of one frame keep the order they were given in.
        var ordered = presses.OrderBy(p => p.Frame).ToList();
        // ToList has already run the lazy sort; without it, clearing here would leave nothing to
        // add back. "9:Enter,3:Down,9:O" ends as 3:Down, 9:Enter, 9:O.
        presses.Clear();
        presses.AddRange(ordered);
    }

    /// <summary>
    /// Leaves the frames ascending and without repeats: "30,10,30" becomes 10, 30.
    /// </summary>
    private static void ParseShots(List<int> shots, string text)
    {
        shots.Clear();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                throw new UsageException($"--shots: \"{part}\" is not a frame number (1 or more)");
            if (!shots.Contains(f)) shots.Add(f);
        }
        shots.Sort();
    }

    /// <summary>
    /// Insets that leave no room at the window's starting size would put every button outside the
    /// screen: refused. Smaller ones that stop fitting a window resized later are clamped by the screen.
    /// </summary>
    private static void CheckSafeAreaRoom((int L, int T, int R, int B)? inset, int width, int height)
    {
        if (inset is not { } v) return;
        // Added as long, since two large insets could overflow an int to a negative sum and pass.
        // Equality is refused too: 270 + 270 in a width of 540 leaves nothing, 270 + 269 leaves
        // one pixel.
        if ((long)v.L + v.R >= width)
            throw new UsageException($"--safe-area: left {v.L} + right {v.R} leaves no room in a {width}-pixel-wide window");
        if ((long)v.T + v.B >= height)
            throw new UsageException($"--safe-area: top {v.T} + bottom {v.B} leaves no room in a {height}-pixel-high window");
    }

    public const int MIN_WINDOW_WIDTH = 180;
    public const int MIN_WINDOW_HEIGHT = 320;
    /// <summary>
    /// Applies to width and height alike; the limits themselves are accepted.
    /// </summary>
    public const int MAX_WINDOW_SIDE = 16384;

    private static (int Width, int Height) ParseWindow(string text)
    {
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // The first test covers both a missing x (-1) and a leading one (0). A second x, as in
        // "540x960x2", lands in the height text and fails its digits-only parse.
        if (x <= 0 || x == text.Length - 1
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new UsageException($"--window: \"{text}\" is not a size WxH (for example 540x960)");
        if (w < MIN_WINDOW_WIDTH || h < MIN_WINDOW_HEIGHT || w > MAX_WINDOW_SIDE || h > MAX_WINDOW_SIDE)
            throw new UsageException($"--window: {w}x{h} is out of range ({MIN_WINDOW_WIDTH}x{MIN_WINDOW_HEIGHT} to {MAX_WINDOW_SIDE}x{MAX_WINDOW_SIDE})");
        return (w, h);
    }

    private static (int L, int T, int R, int B) ParseSafeArea(string text)
    {
        var parts = text.Split(',');
        // Guarantees the four parts the loop below indexes. Whether the insets fit is left to
        // CheckSafeAreaRoom, once the window size is known.
        if (parts.Length != 4) throw new UsageException($"--safe-area: \"{text}\" is not four numbers L,T,R,B");
        Span<int> v = stackalloc int[4];
        for (int k = 0; k < 4; k++)
        {
            if (!int.TryParse(parts[k].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[k]))
                throw new UsageException($"--safe-area: \"{parts[k]}\" is not a pixel count (0 or more)");
        }
        return (v[0], v[1], v[2], v[3]);
    }
}
