using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// Writes the world's log lines to the console (errors and warnings on stderr) and to a log file
/// in the persistent data folder. Every line is flushed at once so nothing is lost on a crash.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const string FILE_NAME = "strut.log";

    private readonly World m_world;
    private readonly StreamWriter? m_file;
    private readonly Action<LogLevel, string> m_handler;

    public LogSink(World world, string folder)
    {
        m_world = world;
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, FILE_NAME);
            m_file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            Console.Error.WriteLine($"strut: warning: no log file in \"{folder}\": {e.Message}");
        }
        m_handler = Write;
        world.Log.Lines.Subscribe(m_handler);
    }

    /// <summary>The log file, or null when the folder could not be written.</summary>
    public string? FilePath { get; }

    private void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        if (level == LogLevel.Info) Console.Out.WriteLine($"{tag}: {message}");
        else Console.Error.WriteLine($"{tag}: {message}");
        try { m_file?.WriteLine($"[{m_world.Time.FrameCount}] {tag}: {message}"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        m_world.Log.Lines.Unsubscribe(m_handler);
        m_file?.Dispose();
    }
}
