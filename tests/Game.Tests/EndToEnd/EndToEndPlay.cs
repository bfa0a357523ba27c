using System.Text.Json;
using Strut.Content;
using Strut.Content.Scenes;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// The whole game in a headless world, run the way the desktop host runs it: Content's pre-frame
/// work (the bot's pointer), then a fixed 1/60 s step. The trace is captured and read back as JSON.
/// </summary>
internal sealed class EndToEndPlay
{
    public const float DT = GameTime.FIXED_DELTA;

    public readonly World W;
    public readonly List<string> Log = new();
    private int m_scanned;

    /// <param name="fromBoot">Start in the boot scene, as the process does, so the analytics services are up.</param>
    public EndToEndPlay(LaunchOptions options, bool fromBoot = false)
    {
        W = new World(1);
        W.Log.Lines.Subscribe((level, message) => Log.Add(message));
        W.Trace.Capture();
        GameContent.Install(W, options);
        string first = GameContent.FIRST_SCENE;
        if (fromBoot)
        {
            // The boot scene loads the game scene by name once the services have started.
            if (!W.Scenes.Has(BootScene.NAME)) W.Scenes.Register(BootScene.NAME, BootScene.Build);
            first = BootScene.NAME;
        }
        W.Scenes.LoadScene(first);
    }

    public GameMain? Main => W.FindFirst<GameMain>();
    public Player? Player => W.FindFirst<Player>();
    public IReadOnlyList<string> Trace => W.Trace.Captured!;

    public void Frame()
    {
        GameContent.BeforeFrame(W);
        W.Step(DT);
    }

    /// <summary>Steps until a trace line passes the test; the line, parsed. Fails after max frames.</summary>
    public JsonElement RunUntilTrace(Func<JsonElement, bool> match, int max)
    {
        for (int i = 0; i < max; i++)
        {
            Frame();
            var lines = W.Trace.Captured!;
            for (; m_scanned < lines.Count; m_scanned++)
            {
                var e = Parse(lines[m_scanned]);
                if (match(e)) { m_scanned++; return e; }
            }
        }
        throw new Xunit.Sdk.XunitException($"no such trace event in {max} frames; main state {Main?.CurrentState}");
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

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

    public static bool Is(JsonElement e, string name) => e.GetProperty("event").GetString() == name;

    public static string Text(JsonElement e, string field) => e.GetProperty(field).ValueKind == JsonValueKind.String
        ? e.GetProperty(field).GetString()! : e.GetProperty(field).GetRawText();

    private static JsonElement Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.Clone();
    }
}

/// <summary>A fresh folder for the save file and the analytics log, removed afterwards.</summary>
internal sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "strut-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string SaveFile => System.IO.Path.Combine(Path, "savedata.json");
    public string AnalyticsFile => System.IO.Path.Combine(Path, "analytics.jsonl");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
