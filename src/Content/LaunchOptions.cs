namespace Strut.Content;

/// <summary>
/// What the command line asked for, already checked by the host. Content reads it when it builds
/// the scenes (stage to start at, data folder, bot) and the host reads the rest (window, shots).
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Stage to start at (1-based); null keeps the saved progression's start.</summary>
    public int? Stage { get; set; }
    /// <summary>A folder holding DataTable/ (and optionally Params/) whose files replace the shipped ones.</summary>
    public string? DataDir { get; set; }
    /// <summary>
    /// Persistent data folder (save file, analytics.jsonl); wins over STRUT_DATA_DIR. The start
    /// resolves it once (the default folder when none is given) and puts the absolute path here.
    /// </summary>
    public string? SaveDir { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public AutoplayMode Autoplay { get; set; } = AutoplayMode.Off;
    public string? TracePath { get; set; }
    public string? ScreenshotDir { get; set; }
    public List<int> Shots { get; } = new();
    /// <summary>--press: keys pressed at drawn frames (window only), as a player would press them, in frame order.</summary>
    public List<(int Frame, Strut.Engine.Key Key)> Presses { get; } = new();
    /// <summary>Safe-area insets in pixels: left, top, right, bottom.</summary>
    public (int L, int T, int R, int B)? SafeArea { get; set; }
    public bool FixedStep { get; set; }
    /// <summary>(window only, a debug aid) trace where the girl is drawn each drawn frame (a <c>drawn</c> line).</summary>
    public bool TraceDrawn { get; set; }
    /// <summary>--frame-time: the milliseconds drawn frames report, in turn (empty: the real time).</summary>
    public List<float> FrameTimes { get; } = new();
    /// <summary>(window only) no frame cap; at the end one line gives frames per second and draw calls.</summary>
    public bool BenchFps { get; set; }
    /// <summary>(window only, with BenchFps) after each frame, the same draws again with nothing else, timed apart.</summary>
    public bool BenchBare { get; set; }
    /// <summary>(window only) the window's size for this run; the stored size is left as it is.</summary>
    public (int Width, int Height)? Window { get; set; }
    /// <summary>Start muted for this run; the stored setting is left as it is.</summary>
    public bool Mute { get; set; }

    /// <summary>(window) reload changed data files; null: on in Debug builds.</summary>
    public bool? Watch { get; set; }
    /// <summary>Write a replay of this play here.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Play this replay back (its options, time steps and input).</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Open the course editor instead of the game.</summary>
    public bool Edit { get; set; }
    /// <summary>(the course editor's plays) skip the title and start partway along with money and outfit levels.</summary>
    public Editor.PlayFrom.Request? PlayFrom { get; set; }

    public enum AutoplayMode { Off, Play, Idle }
}
