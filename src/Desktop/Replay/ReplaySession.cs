using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>
/// A run's side of recording and replaying, the same for the window and headless: before each
/// drawn frame the replay (if any) gives its time, before each step its input; after each step
/// the recorder (if any) writes it down. At a normal end the recording gets its end mark and a cut replay says where it ended.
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

    /// <summary>
    /// A drawn frame begins: a replay gives its recorded time (false once it has no frame left),
    /// a recording notes the time handed to the step clock.
    /// </summary>
    public bool BeforeFrame(World world, ref float dt)
    {
        if (Replay != null && !Replay.TryBeginFrame(world, out dt)) return false;
        m_recorder?.BeginFrame(dt);
        return true;
    }

    /// <summary>Before each step: a replay feeds the step's recorded input.</summary>
    public void BeforeStep(World world) => Replay?.FeedStep(world);

    /// <summary>After each step.</summary>
    public void AfterStep(World world) => m_recorder?.AfterStep(world);

    /// <summary>After the drawn frame's steps (a frame that ran none is recorded too).</summary>
    public void AfterFrame(World world) => m_recorder?.EndFrame(world);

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
