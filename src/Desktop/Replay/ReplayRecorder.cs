using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>--record: the header when the play starts, then every step as it is run (and every drawn frame that ran none).</summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly ReplayWriter m_writer;
    private ReplayFrame m_frame;

    private ReplayRecorder(ReplayWriter writer) { m_writer = writer; }

    public string Path { get; private init; } = "";

    /// <summary>Starts the file, or returns null with the line to print (exit 1).</summary>
    public static ReplayRecorder? Start(World world, LaunchOptions options, out string? failure)
    {
        failure = null;
        string path = options.RecordPath!;
        try
        {
            var writer = new ReplayWriter(path, ReplayHeader.Describe(world, options).ToJson());
            return new ReplayRecorder(writer) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"strut: --record: cannot write \"{path}\": {e.Message}";
            return null;
        }
    }

    private int m_stepsThisFrame;

    /// <summary>A drawn frame of frameTime seconds (as handed to the step clock) begins.</summary>
    public void BeginFrame(float frameTime)
    {
        m_frame.Dt = frameTime;
        m_stepsThisFrame = 0;
    }

    /// <summary>Records the step just run (allocates nothing).</summary>
    public void AfterStep(World world)
    {
        ReplayInput.Capture(world, ref m_frame);
        m_frame.Kind = m_stepsThisFrame++ == 0 ? ReplayFrame.RecordKind.Frame : ReplayFrame.RecordKind.NextStep;
        try { m_writer.Write(m_frame, world.Input.TypedChars); }
        catch (IOException e) { Fail(world, e); }
    }

    /// <summary>The drawn frame is over: one that ran no step is recorded by its time alone.</summary>
    public void EndFrame(World world)
    {
        if (m_stepsThisFrame > 0) return;
        m_frame.Kind = ReplayFrame.RecordKind.IdleFrame;
        try { m_writer.Write(m_frame, default); }
        catch (IOException e) { Fail(world, e); }
    }

    private bool m_failed;

    private void Fail(World world, IOException e)
    {
        if (m_failed) return;
        m_failed = true;
        world.Log.Error($"replay \"{Path}\" could not be written: {e.Message}");
    }

    public int FrameCount => m_writer.FrameCount;

    /// <summary>The play ended normally: the file gets its end mark.</summary>
    public void Finish()
    {
        try { m_writer.Finish(); } catch (IOException) { }
    }

    public void Dispose() => m_writer.Dispose();
}
