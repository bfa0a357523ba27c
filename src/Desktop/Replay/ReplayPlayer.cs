using Strut.Content;
using Strut.Engine;

namespace Strut.Desktop.Replay;

/// <summary>
/// --replay: reads the whole file first (garbage or a file cut inside a frame is refused before
/// anything plays), starts the play from the recorded options and persistent files (in a folder
/// of its own, so a replay never touches the player's save), and feeds each frame's time step
/// and input in turn.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly ReplayFormat.Recording m_recording;
    private readonly ReplayHeader m_header;
    private string? m_folder;
    private int m_next;

    private ReplayPlayer(string path, ReplayFormat.Recording recording, ReplayHeader header)
    {
        Path = path;
        m_recording = recording;
        m_header = header;
    }

    public string Path { get; }
    public int FrameCount => m_recording.Frames.Count;
    public bool Finished => m_recording.Finished;
    public bool IsAtEnd => m_next >= m_recording.Frames.Count;

    /// <summary>Reads a replay, or returns null with the line to print (exit 1).</summary>
    public static ReplayPlayer? Load(string path, out string? failure)
    {
        failure = null;
        ReplayFormat.Recording recording;
        try { recording = ReplayFormat.Read(path); }
        catch (ReplayFormat.FormatException e) { failure = $"strut: --replay: \"{path}\" {e.Message}"; return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"strut: --replay: cannot read \"{path}\": {e.Message}";
            return null;
        }
        var header = ReplayHeader.Parse(recording.Header);
        if (header == null)
        {
            failure = $"strut: --replay: \"{path}\" is not a replay (bad header)";
            return null;
        }
        return new ReplayPlayer(path, recording, header);
    }

    /// <summary>Puts the recorded options in place and the recorded persistent files in a fresh folder.</summary>
    public void Prepare(LaunchOptions options)
    {
        options.Seed = m_header.Seed;
        options.Stage = m_header.Stage;
        options.SafeArea = m_header.SafeArea is { Length: 4 } s ? (s[0], s[1], s[2], s[3]) : null;
        options.Autoplay = LaunchOptions.AutoplayMode.Off;
        options.Watch = false;
        m_folder = Directory.CreateTempSubdirectory("strut-replay-").FullName;
        foreach (var (name, text) in m_header.Persistent)
        {
            if (Array.IndexOf(ReplayHeader.PERSISTENT_FILES, name) < 0) continue;
            File.WriteAllText(System.IO.Path.Combine(m_folder, name), text);
        }
        options.SaveDir = m_folder;
    }

    /// <summary>Null when the world plays the same version and data as the recording, else the line to print (exit 1).</summary>
    public string? Check(World world)
    {
        var why = m_header.Mismatch(world);
        return why == null ? null : $"strut: --replay: \"{Path}\" {why}";
    }

    /// <summary>Puts the settings the recorded play began with in place (after the host's own).</summary>
    public void ApplySettings(World world) => m_header.ApplySettings(world);

    /// <summary>Feeds the next frame's input; its time step comes out. False past the last frame.</summary>
    public bool TryFeed(World world, out float dt)
    {
        dt = 0f;
        if (m_next >= m_recording.Frames.Count) return false;
        var f = m_recording.Frames[m_next++];
        ReplayInput.Apply(world, f);
        dt = f.Dt;
        return true;
    }

    /// <summary>The line that says where a cut recording ended (null for a finished one).</summary>
    public string? EndNote()
        => Finished ? null : $"strut: replay: \"{Path}\" ends at frame {FrameCount} without its end mark (the recording was cut short); played to there";

    public void Dispose()
    {
        if (m_folder == null) return;
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        m_folder = null;
    }
}
