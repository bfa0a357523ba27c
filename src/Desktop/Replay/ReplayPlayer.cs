using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>
/// --replay: reads the whole file once first without keeping it (garbage, a file cut inside a
/// frame or a header the options would refuse is refused before anything plays), starts the play
/// from the recorded options and persistent files (in a folder of its own, so a replay never
/// touches the player's save), then decodes each frame as it is played: memory stays the same
/// whatever the file's length.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private ReplayReader? m_reader;
    private readonly ReplayHeader m_header;
    private string? m_folder;
    private int m_played;

    private ReplayPlayer(string path, ReplayReader reader, ReplayHeader header, int frames, bool finished)
    {
        Path = path;
        m_reader = reader;
        m_header = header;
        FrameCount = frames;
        Finished = finished;
    }

    public string Path { get; }
    /// <summary>The frames the file holds (counted when it was loaded).</summary>
    public int FrameCount { get; }
    public bool Finished { get; }
    public bool IsAtEnd => (m_played >= FrameCount && !m_hasAhead) || Failure != null;
    /// <summary>Why the play stopped before the file's end (the file changed under it), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads a replay, or returns null with the line to print (exit 1).</summary>
    public static ReplayPlayer? Load(string path, out string? failure)
    {
        failure = null;
        ReplayReader? reader = null;
        try
        {
            ReplayHeader? header;
            int frames;
            bool finished;
            using (var scan = ReplayReader.Open(path))
            {
                header = ReplayHeader.Parse(scan.Header, out var problem);
                if (header == null)
                {
                    failure = $"strut: --replay: \"{path}\" {problem}";
                    return null;
                }
                frames = scan.Scan();
                finished = scan.Finished;
            }
            reader = ReplayReader.Open(path);
            return new ReplayPlayer(path, reader, header, frames, finished);
        }
        catch (ReplayFormat.FormatException e) { failure = $"strut: --replay: \"{path}\" {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"strut: --replay: cannot read \"{path}\": {e.Message}";
        }
        reader?.Dispose();
        return null;
    }

    /// <summary>
    /// Puts the recorded options in place and the recorded persistent files in a fresh temporary
    /// folder; false with the line to print (exit 1) when that folder cannot be made or written.
    /// </summary>
    public bool Prepare(LaunchOptions options, out string? failure)
    {
        failure = null;
        options.Seed = m_header.Seed;
        options.Stage = m_header.Stage;
        options.SafeArea = m_header.SafeArea is { Length: 4 } s ? (s[0], s[1], s[2], s[3]) : null;
        options.Autoplay = LaunchOptions.AutoplayMode.Off;
        options.Watch = false;
        try
        {
            m_folder = Directory.CreateTempSubdirectory("strut-replay-").FullName;
            foreach (var (name, text) in m_header.Persistent)
            {
                if (Array.IndexOf(ReplayHeader.PERSISTENT_FILES, name) < 0) continue;
                File.WriteAllText(System.IO.Path.Combine(m_folder, name), text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"strut: --replay: cannot make a folder for the recorded save and settings in the temporary folder \"{TempFolder()}\": {e.Message}";
            return false;
        }
        options.SaveDir = m_folder;
        return true;
    }

    private static string TempFolder()
    {
        try { return System.IO.Path.GetTempPath(); }
        catch (Exception e) when (e is IOException or System.Security.SecurityException) { return "?"; }
    }

    /// <summary>Null when the world plays the same version and data as the recording, else the line to print (exit 1).</summary>
    public string? Check(World world)
    {
        var why = m_header.Mismatch(world);
        return why == null ? null : $"strut: --replay: \"{Path}\" {why}";
    }

    /// <summary>Puts the settings the recorded play began with in place (after the host's own).</summary>
    public void ApplySettings(World world) => m_header.ApplySettings(world);

    private ReplayFrame m_frame;
    private ReplayFrame m_ahead;
    private bool m_hasAhead;
    private int m_stepOfFrame;
    private bool m_outOfStep;

    /// <summary>The next drawn frame begins: its recorded time comes out (for the step clock). False past the last frame.</summary>
    public bool TryBeginFrame(World world, out float dt)
    {
        dt = 0f;
        ReplayFrame f;
        while (true)
        {
            if (!TryNext(out f)) return false;
            if (f.Kind != ReplayFrame.RecordKind.NextStep) break;
            // A step the recording has and the clock did not give: the play has left the recording.
            OutOfStep(world);
        }
        m_frame = f;
        m_stepOfFrame = 0;
        dt = f.Dt;
        return true;
    }

    /// <summary>Feeds the input of the frame's next step as it was recorded.</summary>
    public void FeedStep(World world)
    {
        if (m_stepOfFrame++ == 0)
        {
            if (m_frame.Kind == ReplayFrame.RecordKind.Frame) ReplayInput.Apply(world, m_frame);
            else OutOfStep(world);
            return;
        }
        if (TryNext(out var f))
        {
            if (f.Kind == ReplayFrame.RecordKind.NextStep) { ReplayInput.Apply(world, f); return; }
            m_ahead = f;
            m_hasAhead = true;
        }
        OutOfStep(world);
    }

    private bool TryNext(out ReplayFrame f)
    {
        if (m_hasAhead)
        {
            m_hasAhead = false;
            f = m_ahead;
            return true;
        }
        f = default;
        if (m_reader == null || m_played >= FrameCount) return false;
        try
        {
            if (!m_reader.TryRead(out f)) { Stop($"ends at frame {m_played}, not at frame {FrameCount} as it did when it was loaded"); return false; }
        }
        catch (ReplayFormat.FormatException e) { Stop(e.Message + " (it changed while it played)"); return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Stop("cannot be read on: " + e.Message); return false; }
        m_played++;
        return true;
    }

    private void OutOfStep(World world)
    {
        if (m_outOfStep) return;
        m_outOfStep = true;
        world.Log.Error($"replay \"{Path}\" is out of step at record {m_played}: its frame times no longer give the recorded steps");
    }

    private void Stop(string why)
    {
        Failure = $"strut: replay: \"{Path}\" {why}; the play stopped there";
        m_reader?.Dispose();
        m_reader = null;
    }

    /// <summary>The line that says where a cut recording ended (null for a finished one).</summary>
    public string? EndNote()
        => Failure ?? (Finished ? null : $"strut: replay: \"{Path}\" ends at frame {FrameCount} without its end mark (the recording was cut short); played to there");

    public void Dispose()
    {
        m_reader?.Dispose();
        m_reader = null;
        if (m_folder == null) return;
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        m_folder = null;
    }
}
