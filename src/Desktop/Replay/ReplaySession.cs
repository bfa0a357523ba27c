using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>
/// A run's side of recording and replaying, the same for the window and headless: before each
/// frame the replay (if any) feeds its input and time step; after it the recorder (if any) writes
/// it down. At a normal end the recording gets its end mark and a cut replay says where it ended.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly ReplayRecorder? m_recorder;

    private ReplaySession(ReplayRecorder? recorder, ReplayPlayer? replay)
    {
        m_recorder = recorder;
        Replay = replay;
    }

    public ReplayPlayer? Replay { get; }
    public bool IsReplaying => Replay != null;

    /// <summary>
    /// Checks the replay against this world and puts its starting settings in place, or opens the
    /// recording; null with the line to print (exit 1). Call once the host has applied its settings.
    /// </summary>
    public static ReplaySession? Begin(World world, LaunchOptions options, ReplayPlayer? replay, out string? failure)
    {
        failure = replay?.Check(world);
        if (failure != null) return null;
        replay?.ApplySettings(world);
        ReplayRecorder? recorder = null;
        if (options.RecordPath != null)
        {
            recorder = ReplayRecorder.Start(world, options, out failure);
            if (recorder == null) return null;
        }
        return new ReplaySession(recorder, replay);
    }

    /// <summary>Before a frame: a replay feeds the frame's input and gives its time step. False once the replay has no frame left.</summary>
    public bool BeforeFrame(World world, ref float dt)
    {
        if (Replay == null) return true;
        return Replay.TryFeed(world, out dt);
    }

    /// <summary>After a frame's step.</summary>
    public void AfterStep(World world) => m_recorder?.AfterStep(world);

    /// <summary>True when the replay could not be played to its end (the file changed under it): the run exits 1.</summary>
    public bool Failed => Replay?.Failure != null;

    /// <summary>The run ends normally: seal the recording; a replay cut short says where it ended.</summary>
    public void End()
    {
        m_recorder?.Finish();
        if (Replay != null && Replay.IsAtEnd && Replay.EndNote() is { } note) App.SafeConsole.Error(note);
    }

    public void Dispose() => m_recorder?.Dispose();
}
