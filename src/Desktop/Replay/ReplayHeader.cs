using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Strut.Content;
using Strut.Content.Watch;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>
/// What a play depends on besides its frames: the game's version, the options that change play,
/// a hash of every data file in use and the persistent files the play starts from (the save file,
/// the settings), so a replay starts where the recording started.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>Persistent files a play reads at its start.</summary>
    public static readonly string[] PERSISTENT_FILES = { SaveDataManager.SAVE_FILE_NAME, "settings.json" };

    [JsonPropertyName("version")] public string Version { get; set; } = "";
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("stage")] public int? Stage { get; set; }
    [JsonPropertyName("safeArea")] public int[]? SafeArea { get; set; }
    /// <summary>Mute, volume and fullscreen as the play began (a setting key's line says the state it leads to).</summary>
    [JsonPropertyName("muted")] public bool Muted { get; set; }
    [JsonPropertyName("volume")] public int Volume { get; set; } = AudioPort.VOLUME_STEPS;
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }
    /// <summary>The player's settings as the play began (keys, steering, assists); changes during play come from its input.</summary>
    [JsonPropertyName("settings")] public JsonElement? Settings { get; set; }
    [JsonPropertyName("data")] public Dictionary<string, string> Data { get; set; } = new();
    [JsonPropertyName("persistent")] public Dictionary<string, string> Persistent { get; set; } = new();

    /// <summary>This build's version: the assembly's version and the build flavour (the Debug build adds its menu).</summary>
    public static string CurrentVersion()
    {
        var asm = typeof(ReplayHeader).Assembly;
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "0";
#if DEBUG
        return v + " debug";
#else
        return v;
#endif
    }

    /// <summary>The header of a play about to start in a world whose host and content are set up.</summary>
    public static ReplayHeader Describe(World world, LaunchOptions options)
    {
        var h = new ReplayHeader
        {
            Version = CurrentVersion(),
            Seed = options.Seed ?? 0,
            Stage = options.Stage,
            SafeArea = options.SafeArea is { } s ? new[] { s.L, s.T, s.R, s.B } : null,
            Muted = world.Audio.Muted,
            Volume = world.Audio.VolumeStep,
            Fullscreen = world.Screen.Fullscreen,
            Settings = JsonSerializer.Deserialize<JsonElement>(world.Settings.ToJson()),
            Data = DataHashes(world),
        };
        foreach (var name in PERSISTENT_FILES)
        {
            string file = world.Files.PersistentFile(name);
            // A pipe or a device in place of the file is not read (it could block or never end).
            var read = BoundedRead.ReadText(file, BoundedRead.SAVE_MAX_BYTES);
            if (read.IsOk) h.Persistent[name] = read.Text!;
        }
        return h;
    }

    /// <summary>A short hash of each data file the game reads ("-" for one that is missing).</summary>
    public static Dictionary<string, string> DataHashes(World world)
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in DataReload.WATCHED_PATHS)
        {
            string? file = world.Resources.ResolveTextFile(path);
            string hash = "-";
            if (file != null && File.Exists(file))
            {
                var read = BoundedRead.ReadAll(file, BoundedRead.TABLE_MAX_BYTES);
                hash = read.IsOk ? Convert.ToHexStringLower(SHA256.HashData(read.Bytes!), 0, 16) : "unreadable";
            }
            hashes[path] = hash;
        }
        return hashes;
    }

    /// <summary>Puts the settings the recorded play began with in place.</summary>
    public void ApplySettings(World world)
    {
        world.Audio.Muted = Muted;
        world.Audio.VolumeStep = Volume;
        world.Screen.Fullscreen = Fullscreen;
        if (Settings is JsonElement s) world.Settings.CopyFrom(GameSettings.FromJson(s.GetRawText(), new List<string>()));
        else world.Settings.CopyFrom(new GameSettings());
    }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>Longest part of a recorded text echoed in a line; the rest is cut.</summary>
    public const int ECHO_MAX = 64;

    /// <summary>
    /// The header of a replay file, or null with the reason (a phrase after the file's name) when it
    /// is not one of ours or holds values the command line would refuse: a replay never plays what
    /// the options could not ask for.
    /// </summary>
    public static ReplayHeader? Parse(string text, out string? problem)
    {
        problem = "is not a replay (bad header)";
        ReplayHeader? h;
        try { h = JsonSerializer.Deserialize<ReplayHeader>(text); }
        catch (JsonException) { return null; }
        if (h == null || string.IsNullOrEmpty(h.Version) || h.Data == null || h.Persistent == null) return null;
        foreach (var (_, value) in h.Persistent)
            if (value == null) return null;
        if (h.Stage is < 1) { problem = $"is not a replay (bad header: stage {h.Stage}; the stages start at 1)"; return null; }
        if (h.SafeArea != null)
        {
            if (h.SafeArea.Length != 4) { problem = "is not a replay (bad header: a safe area that is not four insets)"; return null; }
            if (Array.Exists(h.SafeArea, v => v < 0)) { problem = "is not a replay (bad header: a safe area with a negative inset)"; return null; }
            // No window is wider or higher than the largest --window takes.
            if ((long)h.SafeArea[0] + h.SafeArea[2] >= Cli.CommandLine.MAX_WINDOW_SIDE || (long)h.SafeArea[1] + h.SafeArea[3] >= Cli.CommandLine.MAX_WINDOW_SIDE)
            {
                problem = $"is not a replay (bad header: a safe area of {h.SafeArea[0]},{h.SafeArea[1]},{h.SafeArea[2]},{h.SafeArea[3]} leaves no room in any window)";
                return null;
            }
        }
        if (h.Volume < 0 || h.Volume > AudioPort.VOLUME_STEPS) { problem = $"is not a replay (bad header: a volume of {h.Volume}; the volume goes from 0 to {AudioPort.VOLUME_STEPS})"; return null; }
        if (h.Settings is JsonElement s)
        {
            // Settings a recording never writes (a value out of range, a key twice) mean it is not one of ours.
            var problems = new List<string>();
            GameSettings.FromJson(s.GetRawText(), problems);
            if (problems.Count > 0) { problem = $"is not a replay (bad header: settings: {problems[0]})"; return null; }
        }
        problem = null;
        return h;
    }

    /// <summary>
    /// A recorded text quoted in a line: at most <see cref="ECHO_MAX"/> characters (the cut said)
    /// and no control characters, so a hostile file cannot flood or break the line.
    /// </summary>
    public static string Echo(string text)
    {
        int keep = Math.Min(text.Length, ECHO_MAX);
        if (keep < text.Length && char.IsHighSurrogate(text[keep - 1])) keep--;
        var b = new System.Text.StringBuilder(keep + 32).Append('"');
        for (int i = 0; i < keep; i++) b.Append(char.IsControl(text[i]) ? '?' : text[i]);
        b.Append('"');
        if (keep < text.Length) b.Append(" (cut; ").Append(text.Length).Append(" characters in all)");
        return b.ToString();
    }

    /// <summary>Null when this play can be replayed here, else the reason (one line).</summary>
    public string? Mismatch(World world)
    {
        string current = CurrentVersion();
        if (Version != current) return $"was recorded by version {Echo(Version)}; this is \"{current}\"";
        var now = DataHashes(world);
        foreach (var (path, hash) in now)
        {
            if (!Data.TryGetValue(path, out var recorded) || recorded != hash)
                return $"was recorded with another {path}.json (its data hash differs)";
        }
        return null;
    }
}
