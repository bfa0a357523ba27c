using Strut.Desktop.App;
using Strut.Content;
using Strut.Desktop.Replay;
using Strut.Engine;

namespace Strut.Sim.Play;

/// <summary>
/// Plays a player's recording headless through the game's own replay code (its seed, stage,
/// settings, save and input, frame by frame) and reads the plays in it from the trace, as the
/// simulated plays are read. A recording made by another version or with other data files than
/// the ones in use, one that cannot be read, and one cut short are refused with the reason.
/// </summary>
public static class ReplayRunner
{
    public sealed class Result
    {
        /// <summary>The plays judged at the goal, in the recording's order.</summary>
        public List<PlayRecord> Plays { get; } = new();
        public Dictionary<int, StageLayout> Layouts { get; } = new();
        /// <summary>Why the recording was not played (null: it was).</summary>
        public string? Skipped { get; set; }
    }

    public static Result Play(string path, string? dataDir)
    {
        var result = new Result();
        using var replay = ReplayPlayer.Load(path, out var unreadable);
        if (replay == null) { result.Skipped = Strip(unreadable); return result; }
        if (!replay.Finished)
        {
            result.Skipped = $"\"{path}\" ends at frame {replay.FrameCount} without its end mark (the recording was cut short)";
            return result;
        }
        var options = new LaunchOptions { DataDir = dataDir, Headless = true };
        if (!replay.Prepare(options, out var notPrepared)) { result.Skipped = Strip(notPrepared); return result; }

        var world = new World(options.Seed ?? 1);
        world.Files = new Files(options.SaveDir);
        if (options.SafeArea is { } inset) world.Screen.SafeInsets = inset;
        world.Screen.SetResolution(540, 960);
        var recorder = new PlayRecorder(new PlayRecord { Persona = ReplayReportName });
        recorder.OnBuilt = r =>
        {
            if (!result.Layouts.ContainsKey(r.Stage) && PlayRunner.LayoutOf(world, r.Stage) is { } layout) result.Layouts[r.Stage] = layout;
        };
        world.Trace.Sink = recorder;
        GameContent.Install(world, options);
        world.Scenes.LoadScene(GameContent.FIRST_SCENE);
        using var session = ReplaySession.Begin(world, options, replay, out var foreign);
        if (session == null) { result.Skipped = Strip(foreign); return result; }

        while (true)
        {
            float dt = GameTime.FIXED_DELTA;
            if (!session.BeforeFrame(world, ref dt)) break;
            if (!DrawnFrame.Run(world, dt, session))
            {
                GameContent.TryGetExitRequest(world, out _, out var message);
                result.Skipped = $"\"{path}\" {message}";
                return result;
            }
        }
        if (session.Failed) { result.Skipped = Strip(replay.Failure); return result; }
        foreach (var r in recorder.Records) if (r.Finished) result.Plays.Add(r);
        return result;
    }

    /// <summary>The name the plays of players' recordings go under in a report.</summary>
    public const string ReplayReportName = "players";

    private static string Strip(string? line)
    {
        line ??= "cannot be played";
        foreach (var prefix in new[] { "strut: --replay: ", "strut: replay: ", "strut: " })
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line[prefix.Length..];
        return line;
    }
}
