using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>--record: the header when the play starts, then every frame as it is stepped.</summary>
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

    /// <summary>Records the frame just stepped (allocates nothing).</summary>
    public void AfterStep(World world)
    {
        ReplayInput.Capture(world, ref m_frame);
        try { m_writer.Write(m_frame, world.Input.TypedChars); }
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
