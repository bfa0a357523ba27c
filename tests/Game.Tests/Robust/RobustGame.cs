using System.Text.RegularExpressions;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Robust;

/// <summary>
/// The real game started from the boot scene, as the desktop starts it, in a private temporary
/// folder (save dir and, when asked, a copy of the shipped content to break). It records every
/// error line, follows the main loop's states through the trace and counts finished plays.
/// Only public game members are used, so the soak project can compile this file as well.
/// </summary>
internal sealed class RobustGame : IDisposable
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

    public readonly World W;
    public readonly string Root;
    public readonly string SaveDir;
    /// <summary>The content folder the world reads (a private copy when <c>copyContent</c> was set).</summary>
    public readonly string ContentRoot;
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();
    /// <summary>Main loop states in the order the trace reported them.</summary>
    public readonly List<string> MainStates = new();
    public readonly List<string> BadTransitions = new();
    /// <summary>Trace lines of the last frame (the capture is drained every frame).</summary>
    public readonly List<string> LastFrameTrace = new();
    public int Frame { get; private set; }
    /// <summary>Plays finished: each time the loop goes from Reset back to Init.</summary>
    public int Plays { get; private set; }
    public string LastMainState => MainStates.Count == 0 ? "" : MainStates[^1];

    public RobustGame(int seed = 1, LaunchOptions? options = null, bool copyContent = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "strut-robust-" + Guid.NewGuid().ToString("N"));
        SaveDir = Path.Combine(Root, "save");
        Directory.CreateDirectory(SaveDir);
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (copyContent)
        {
            string copy = Path.Combine(Root, "content");
            CopyFolder(ContentRoot, copy);
            ContentRoot = copy;
        }

        W = new World(seed);
        W.Files = new Files(SaveDir, ContentRoot);
        W.Log.Lines.Subscribe((level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add(line);
            else if (level == LogLevel.Warning) Warnings.Add(line);
        });
        W.Trace.Capture();
        Options = options ?? new LaunchOptions();
        Options.SaveDir ??= SaveDir;
    }

    public LaunchOptions Options { get; }

    /// <summary>Installs the content and asks for the boot scene (call after preparing the files).</summary>
    public RobustGame Start()
    {
        // Play the player's build: the debug menu's replay and reload rows move the loop by design.
        Libraries.Debugs.DebugStatus.SetOverride(W, false);
        GameContent.Install(W, Options);
        W.Scenes.LoadScene(GameContent.FIRST_SCENE);
        return this;
    }

    public string ContentFile(string resourcePath) => Path.Combine(ContentRoot, resourcePath + ".json");
    public string SaveFile => Path.Combine(SaveDir, "savedata.json");

    public GameMain? Main => W.FindFirst<GameMain>();

    /// <summary>One frame as the host runs it.</summary>
    public void Step()
    {
        GameContent.BeforeFrame(W);
        W.Step(GameTime.FIXED_DELTA);
        Frame++;
        DrainTrace();
    }

    public void Steps(int n) { for (int i = 0; i < n; i++) Step(); }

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

    public bool Reached(string state) => MainStates.Contains(state);

    /// <summary>Error lines made from an exception caught at the frame boundary (or a scene build).</summary>
    public List<string> ExceptionErrors() => Errors.Where(IsExceptionLine).ToList();

    public static bool IsExceptionLine(string line) => s_exceptionLine.IsMatch(line);

    public string Describe()
        => $"frame {Frame}, states [{string.Join(" ", MainStates.TakeLast(12))}], errors [{string.Join(" | ", Errors.Take(5))}]";

    private void DrainTrace()
    {
        var captured = W.Trace.Captured!;
        LastFrameTrace.Clear();
        for (int i = 0; i < captured.Count; i++)
        {
            string line = captured[i];
            LastFrameTrace.Add(line);
            if (!line.Contains("\"event\":\"main_state\"")) continue;
            string state = FieldOf(line, "state");
            string previous = LastMainState;
            if (previous.Length == 0)
            {
                if (state != "Init") BadTransitions.Add($"first state {state} at frame {Frame}");
            }
            else if (!s_next.TryGetValue(previous, out var allowed) || Array.IndexOf(allowed, state) < 0)
                BadTransitions.Add($"{previous} -> {state} at frame {Frame}");
            if (previous == "Reset" && state == "Init") Plays++;
            MainStates.Add(state);
            if (MainStates.Count > 4096) MainStates.RemoveRange(0, 2048);
        }
        captured.Clear();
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

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        W.Trace.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
