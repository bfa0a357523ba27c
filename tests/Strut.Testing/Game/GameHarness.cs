using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Strut.Content;
using Strut.Engine;

namespace Strut.Testing;

/// <summary>
/// The real game in a headless world, run the way the desktop host runs it: content installed,
/// then each frame Content's pre-frame work (the bot's pointer) and a fixed 1/60 s step. It plays
/// in a private temporary folder (save dir and, when asked, a copy of the shipped content to
/// break), records every log line, follows the main loop's states through the trace and counts
/// finished plays. Only public game members are used.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private static readonly Regex s_exceptionLine = new(@"\b[A-Z]\w*Exception: ", RegexOptions.Compiled);

    /// <summary>The main loop's state table: the states each state may hand over to.</summary>
    private static readonly Dictionary<string, string[]> s_next = new()
    {
        ["Init"] = new[] { "LoadWait" },
        ["LoadWait"] = new[] { "FadeIn" },
        ["FadeIn"] = new[] { "FadeInWait" },
        ["FadeInWait"] = new[] { "Title" },
        ["Title"] = new[] { "TitleWait" },
        ["TitleWait"] = new[] { "Game" },
        ["Game"] = new[] { "Goal" },
        ["Goal"] = new[] { "Success", "Failed" },
        ["Success"] = new[] { "Reset" },
        ["Failed"] = new[] { "Reset" },
        ["Reset"] = new[] { "Init" },
    };

    private readonly TempDir m_root = new("strut-game-");
    private readonly bool m_drainTrace;
    private int m_traceScanned;
    private int m_untilScanned;

    public readonly World W;
    public readonly string SaveDir;
    /// <summary>The content folder the world reads (a private copy when <c>copyContent</c> was set).</summary>
    public readonly string ContentRoot;
    /// <summary>Every log line, as "Level: message" (not kept in long plays, see <c>drainTrace</c>).</summary>
    public readonly List<string> Log = new();
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();
    /// <summary>Main loop states in the order the trace reported them.</summary>
    public readonly List<string> MainStates = new();
    public readonly List<string> BadTransitions = new();
    /// <summary>Trace lines of the last frame.</summary>
    public readonly List<string> LastFrameTrace = new();
    public int FrameCount { get; private set; }
    /// <summary>Plays finished: each time the loop goes from Reset back to Init.</summary>
    public int Plays { get; private set; }
    public string LastMainState => MainStates.Count == 0 ? "" : MainStates[^1];

    /// <param name="captureTrace">Capture the game's trace events in memory (off: only a --trace file gets them).</param>
    /// <param name="drainTrace">For long plays: forget the captured trace after each frame (<see cref="Trace"/> then holds
    /// nothing but <see cref="LastFrameTrace"/> the last frame's) and keep only the error and warning lines of the log.</param>
    /// <param name="playerBuild">Play the player's build even in a Debug test run: no debug menu.</param>
    public GameHarness(int seed = 1, LaunchOptions? options = null, bool copyContent = false,
        bool captureTrace = true, bool drainTrace = false, bool playerBuild = false)
    {
        SaveDir = m_root.Combine("save");
        Directory.CreateDirectory(SaveDir);
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (copyContent) ContentRoot = m_root.CopyIn(ContentRoot, "content");
        m_drainTrace = drainTrace;

        W = new World(seed);
        W.Files = new Files(SaveDir, ContentRoot);
        W.Log.Lines.Subscribe((level, line) =>
        {
            if (!drainTrace) Log.Add($"{level}: {line}");
            if (level == LogLevel.Error) Errors.Add(line);
            else if (level == LogLevel.Warning) Warnings.Add(line);
        });
        if (captureTrace) W.Trace.Capture();
        Options = options ?? new LaunchOptions();
        Options.SaveDir ??= SaveDir;
        if (playerBuild) Libraries.Debugs.DebugStatus.SetOverride(W, false);
    }

    /// <summary>The game from the scene the process starts in (the boot scene).</summary>
    public static GameHarness Boot(LaunchOptions? options = null, bool captureTrace = true)
        => new GameHarness(options: options, captureTrace: captureTrace).Start();

    /// <summary>
    /// The game scene loaded by name, not as the process's first scene, so that a play does not
    /// depend on what comes before it.
    /// </summary>
    public static GameHarness GameScene(LaunchOptions? options = null, bool captureTrace = true)
        => new GameHarness(options: options, captureTrace: captureTrace).Start(GameContent.GAME_MAIN_SCENE);

    public LaunchOptions Options { get; }

    /// <summary>Installs the content and asks for a scene, the boot scene unless named (call after preparing the files).</summary>
    public GameHarness Start(string? scene = null)
    {
        GameContent.Install(W, Options);
        W.Scenes.LoadScene(scene ?? GameContent.FIRST_SCENE);
        return this;
    }

    public string ContentFile(string resourcePath) => Path.Combine(ContentRoot, resourcePath + ".json");
    public string SaveFile => Path.Combine(SaveDir, SaveFiles.SAVE);
    public string AnalyticsFile => Path.Combine(SaveDir, SaveFiles.ANALYTICS);

    public GameMain Main => W.FindFirst<GameMain>()!;
    public Player Player => W.FindFirst<Player>()!;
    public Node Girl => Player.MyTransform;
    /// <summary>The captured trace lines (all of them unless drained).</summary>
    public IReadOnlyList<string> Trace => W.Trace.Captured!;

    /// <summary>One step (a frame of the play) as the host runs it.</summary>
    public void Step()
    {
        GameContent.BeforeFrame(W);
        W.Step(GameTime.FIXED_DELTA);
        FrameCount++;
        ScanTrace();
    }

    public void Steps(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>One drawn frame of frameTime real seconds as the host runs it: the fixed steps it owes. The steps run.</summary>
    public int DrawnFrame(float frameTime)
    {
        int steps = W.BeginDrawnFrame(frameTime);
        for (int i = 0; i < steps; i++) Step();
        return steps;
    }

    /// <summary>Steps until the condition holds after a frame; false when max frames went by first.</summary>
    public bool StepUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps until the condition holds after a frame; the frames stepped. Fails after max frames.</summary>
    public int FramesUntil(Func<bool> condition, int max = 2000)
    {
        for (int i = 1; i <= max; i++)
        {
            Step();
            if (condition()) return i;
        }
        var main = W.FindFirst<GameMain>();
        throw new Xunit.Sdk.XunitException($"not reached in {max} frames; main state {(main != null ? main.CurrentState.ToString() : "(no main loop)")}");
    }

    /// <summary>Steps until a trace line passes the test; the line, parsed. Fails after max frames.</summary>
    public JsonElement RunUntilTrace(Func<JsonElement, bool> match, int max)
    {
        for (int i = 0; i < max; i++)
        {
            Step();
            var lines = W.Trace.Captured!;
            for (; m_untilScanned < lines.Count; m_untilScanned++)
            {
                var e = Parse(lines[m_untilScanned]);
                if (match(e)) { m_untilScanned++; return e; }
            }
        }
        throw new Xunit.Sdk.XunitException($"no such trace event in {max} frames; main state {W.FindFirst<GameMain>()?.CurrentState}");
    }

    /// <summary>A tap (press one frame, release the next) stepped as the host steps.</summary>
    public void Tap(Vector2 at)
    {
        W.Input.FeedPointer(true, at);
        Step();
        W.Input.FeedPointer(false, at);
        Step();
    }

    public TitleUI Title => W.FindFirst<TitleUI>()!;

    private Button StartButton => Fields.Get<Button>(Title, "m_startButton");

    /// <summary>The title's start button takes taps (its fade-in has completed).</summary>
    public bool StartButtonReady
        => StartButton.IsInteractable() && Fields.Get<CanvasGroup>(Title, "m_buttonCanvasGroup").BlocksRaycasts;

    /// <summary>Screen pixel at the centre of the title's start button.</summary>
    public Vector2 StartButtonCentre() => Taps.CentreOf(StartButton);

    /// <summary>Waits until the title's start button takes taps, then taps it.</summary>
    public void TapStart()
    {
        FramesUntil(() => Main.CurrentState == GameMain.GameState.TitleWait && StartButtonReady);
        Tap(StartButtonCentre());
    }

    /// <summary>Waits for the title, taps its start button and waits until the run has begun.</summary>
    public void StartRun()
    {
        TapStart();
        FramesUntil(() => Main.CurrentState == GameMain.GameState.Game && Player.CurrentState == Player.State.Run);
    }

    /// <summary>Makes the girl reach a goal whose start point lies just ahead of her.</summary>
    public void ArriveAtGoal()
    {
        var goalNode = W.CreateNode("TestGoal");
        var goal = goalNode.AddComponent<Goal>();
        var point = W.CreateNode("GirlStartPoint", goalNode);
        point.Position = Girl.Position + new Vector3(0, 0, 3);
        Fields.Set(goal, "m_girlStartPoint", point);
        Player.OnHitGoalArrivalAreaAction(goal);
    }

    /// <summary>Every captured trace event of a name, parsed, in order.</summary>
    public List<JsonElement> Events(string name)
    {
        var found = new List<JsonElement>();
        foreach (var line in W.Trace.Captured!)
        {
            var e = Parse(line);
            if (e.GetProperty("event").GetString() == name) found.Add(e);
        }
        return found;
    }

    /// <summary>One text field of every captured trace event of a name, in order.</summary>
    public string[] EventFields(string name, string field = "state")
    {
        var found = new List<string>();
        foreach (var line in W.Trace.Captured!)
            if (line.Contains($"\"event\":\"{name}\"")) found.Add(FieldOf(line, field));
        return found.ToArray();
    }

    public static bool Is(JsonElement e, string name) => e.GetProperty("event").GetString() == name;

    /// <summary>A <c>main_state</c> line entering this state.</summary>
    public static bool IsState(JsonElement e, string state) => Is(e, "main_state") && e.GetProperty("state").GetString() == state;

    public static string Text(JsonElement e, string field) => e.GetProperty(field).ValueKind == JsonValueKind.String
        ? e.GetProperty(field).GetString()! : e.GetProperty(field).GetRawText();

    public bool Reached(string state) => MainStates.Contains(state);

    /// <summary>Error lines made from an exception caught at the frame boundary (or a scene build).</summary>
    public List<string> ExceptionErrors() => Errors.Where(IsExceptionLine).ToList();

    public static bool IsExceptionLine(string line) => s_exceptionLine.IsMatch(line);

    public string Describe()
        => $"frame {FrameCount}, states [{string.Join(" ", MainStates.TakeLast(12))}], errors [{string.Join(" | ", Errors.Take(5))}]";

    private void ScanTrace()
    {
        var captured = W.Trace.Captured;
        LastFrameTrace.Clear();
        if (captured == null) return;
        for (; m_traceScanned < captured.Count; m_traceScanned++)
        {
            string line = captured[m_traceScanned];
            LastFrameTrace.Add(line);
            if (!line.Contains("\"event\":\"main_state\"")) continue;
            string state = FieldOf(line, "state");
            string previous = LastMainState;
            if (previous.Length == 0)
            {
                if (state != "Init") BadTransitions.Add($"first state {state} at frame {FrameCount}");
            }
            else if (!s_next.TryGetValue(previous, out var allowed) || Array.IndexOf(allowed, state) < 0)
                BadTransitions.Add($"{previous} -> {state} at frame {FrameCount}");
            if (previous == "Reset" && state == "Init") Plays++;
            MainStates.Add(state);
            if (MainStates.Count > 4096) MainStates.RemoveRange(0, 2048);
        }
        if (m_drainTrace)
        {
            captured.Clear();
            m_traceScanned = 0;
        }
    }

    public static string FieldOf(string line, string field)
    {
        string key = $"\"{field}\":\"";
        int at = line.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return "";
        at += key.Length;
        int end = line.IndexOf('"', at);
        return end < 0 ? "" : line[at..end];
    }

    /// <summary>A numeric field of a trace line, as its text.</summary>
    public static string FieldOfNumber(string line, string field)
    {
        string key = $"\"{field}\":";
        int at = line.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return "";
        at += key.Length;
        int end = at;
        while (end < line.Length && (char.IsDigit(line[end]) || line[end] is '-' or '.' or 'E' or 'e' or '+')) end++;
        return line[at..end];
    }

    private static JsonElement Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        W.Trace.Dispose();
        m_root.Dispose();
    }
}
