using System.Text;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// Writes the world's log lines to the console (errors and warnings on stderr) and to a log file
/// in the persistent data folder, each line flushed at once so nothing is lost on a crash.
/// <para>
/// One file per process: the copy of the game that holds the owner lock writes "strut.log" and
/// keeps the previous run's as "strut.log.1"; copies running beside it write "strut.&lt;pid&gt;.log".
/// Each file stops at <see cref="MAX_BYTES"/> with one closing line. Links in the files' places are
/// refused, never followed. A failing disk or console never stops the game: failed writes are
/// counted and reported once where something can still be written.
/// </para>
/// </summary>
public sealed class LogSink : IDisposable
{
    public const string FILE_NAME = "strut.log";
    public const string PREVIOUS_SUFFIX = ".1";
    public const string OWNER_LOCK_NAME = "strut.log.lock";
    public const long MAX_BYTES = 10L * 1024 * 1024;
    /// <summary>Logs of copies that ran beside the owner and have ended: the newest few are kept.</summary>
    public const int ENDED_COPY_LOGS_KEPT = 4;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly World m_world;
    private readonly TextWriter m_out;
    private readonly TextWriter m_error;
    private readonly Action<LogLevel, string> m_handler;
    private FileStream? m_ownerLock;
    private Stream? m_file;
    private long m_written;
    private int m_fileFailures;
    private int m_consoleFailures;
    private bool m_capped;

    /// <summary>
    /// The least level that reaches the console: the player's build says only warnings and errors
    /// there (the file keeps every line); the Debug build says everything.
    /// </summary>
#if DEBUG
    public const LogLevel CONSOLE_LEVEL = LogLevel.Info;
#else
    public const LogLevel CONSOLE_LEVEL = LogLevel.Warning;
#endif

    public LogSink(World world, string folder) : this(world, folder, Console.Out, Console.Error) { }

    public LogSink(World world, string folder, TextWriter stdout, TextWriter stderr, LogLevel consoleLevel = CONSOLE_LEVEL)
    {
        ConsoleLevel = consoleLevel;
        m_world = world;
        m_out = stdout;
        m_error = stderr;
        try
        {
            Directory.CreateDirectory(folder);
            IsOwner = TryTakeOwnership(folder);
            string path = Path.Combine(folder, IsOwner ? FILE_NAME : OwnName());
            string? note = null;
            if (IsOwner && Directory.Exists(path))
            {
                // Something else stands in strut.log's place: this run logs to a file of its own.
                note = $"\"{path}\" is a folder; this run's log is \"{OwnName()}\"";
                path = Path.Combine(folder, OwnName());
                m_file = OpenFresh(path);
            }
            else m_file = IsOwner ? OpenOwned(path, out note) : OpenFresh(path);
            if (IsOwner) RemoveOldLogsOfEndedCopies(folder);
            FilePath = path;
            m_written = m_file.Length; // a log written on after the previous run's keeps one cap for both
            if (note != null)
            {
                ToConsole(m_error, "strut: warning: " + note);
                WriteFile("[log] warning: " + note);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            m_file?.Dispose();
            m_file = null;
            FilePath = null;
            // A planted link is an attack on the player's files, not a passing disk problem.
            string level = e is LinkRefused ? "error" : "warning";
            ToConsole(m_error, $"strut: {level}: no log file in \"{folder}\": {e.Message}");
        }
        m_handler = Write;
        world.Log.Lines.Subscribe(m_handler);
    }

    /// <summary>A sink writing to a stream it is given (tests put a failing one in).</summary>
    internal LogSink(World world, Stream file, string path, TextWriter stdout, TextWriter stderr)
    {
        m_world = world;
        m_out = stdout;
        m_error = stderr;
        m_file = file;
        FilePath = path;
        IsOwner = true;
        m_handler = Write;
        world.Log.Lines.Subscribe(m_handler);
    }

    /// <summary>Lines below this level go to the file only.</summary>
    public LogLevel ConsoleLevel { get; } = CONSOLE_LEVEL;

    /// <summary>Where the file stops (<see cref="MAX_BYTES"/> unless a test sets less).</summary>
    public long MaxBytes { get; set; } = MAX_BYTES;

    /// <summary>The log file, or null when the folder could not be written.</summary>
    public string? FilePath { get; }

    /// <summary>True for the copy of the game that writes "strut.log" (and rotates it).</summary>
    public bool IsOwner { get; }

    /// <summary>Log lines that could not be written to the file.</summary>
    public int FileFailures => m_fileFailures;

    /// <summary>Lines that could not be written to the console.</summary>
    public int ConsoleFailures => m_consoleFailures;

    private bool TryTakeOwnership(string folder)
    {
        string path = Path.Combine(folder, OWNER_LOCK_NAME);
        if (SafeFile.IsLink(path)) throw new LinkRefused(path);
        try
        {
            // Held for the whole run; the OS lets it go when the process ends, however it ends.
            m_ownerLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return true;
        }
        catch (IOException)
        {
            return false; // another copy of the game owns strut.log
        }
    }

    private static string OwnName() => $"strut.{Environment.ProcessId}.log";

    /// <summary>
    /// Keeps the previous run's log as strut.log.1, then starts strut.log afresh. When strut.log.1
    /// cannot be replaced (a folder stands there), the previous log is kept by writing on after it,
    /// and note says so.
    /// </summary>
    private static FileStream OpenOwned(string path, out string? note)
    {
        note = null;
        string previous = path + PREVIOUS_SUFFIX;
        if (SafeFile.IsLink(path)) throw new LinkRefused(path);
        if (SafeFile.IsLink(previous)) throw new LinkRefused(previous);
        if (File.Exists(path))
        {
            try { File.Move(path, previous, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                note = Directory.Exists(previous)
                    ? $"\"{previous}\" is a folder; the previous run's log is kept in \"{Path.GetFileName(path)}\" and this run's follows it"
                    : $"the previous run's log cannot become \"{previous}\" ({e.Message.TrimEnd('.')}); this run's log follows it in \"{Path.GetFileName(path)}\"";
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1);
            }
        }
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
    }

    /// <summary>Copies that ran beside an owner left strut.&lt;pid&gt;.log behind; all but the newest few of ended ones go.</summary>
    private static void RemoveOldLogsOfEndedCopies(string folder)
    {
        var ended = new List<FileInfo>();
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("strut.*.log"))
        {
            string middle = file.Name["strut.".Length..^".log".Length];
            if (!int.TryParse(middle, System.Globalization.NumberStyles.None, null, out int pid) || pid == Environment.ProcessId) continue;
            if (!IsRunning(pid)) ended.Add(file);
        }
        if (ended.Count <= ENDED_COPY_LOGS_KEPT) return;
        ended.Sort((a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = ENDED_COPY_LOGS_KEPT; i < ended.Count; i++)
        {
            try { ended[i].Delete(); } // a link is deleted itself, never its target
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A file of this process's own (a stale one of a process with the same id is replaced).</summary>
    private static FileStream OpenFresh(string path)
    {
        if (SafeFile.IsLink(path)) throw new LinkRefused(path);
        if (File.Exists(path)) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
    }

    private void Write(LogLevel level, string message)
    {
        // Built in reused buffers: a line a pickup must not leave garbage behind.
        string tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        var line = m_line.Clear().Append(tag).Append(": ").Append(message);
        if (level >= ConsoleLevel && !SafeConsole.Write(level == LogLevel.Info ? m_out : m_error, line)) ConsoleFailed();
        m_fileLine.Clear().Append('[').Append(m_world.Time.FrameCount).Append("] ").Append(line).Append('\n');
        WriteFile(m_fileLine);
    }

    private readonly StringBuilder m_line = new(256);
    private readonly StringBuilder m_fileLine = new(256);
    private char[] m_chars = new char[256];
    private byte[] m_bytes = new byte[1024];

    private void WriteFile(string line) => WriteFile(m_fileLine.Clear().Append(line).Append('\n'));

    private void ConsoleFailed()
    {
        if (m_consoleFailures++ == 0) WriteFile("[log] warning: the console cannot be written; log lines go to this file only");
    }

    /// <summary>Writes one whole line (ending in a newline) to the file.</summary>
    private void WriteFile(StringBuilder line)
    {
        if (m_file == null || m_capped) return;
        try
        {
            int chars = line.Length;
            if (m_chars.Length < chars) m_chars = new char[Math.Max(chars, m_chars.Length * 2)];
            line.CopyTo(0, m_chars, 0, chars);
            int max = s_utf8.GetMaxByteCount(chars);
            if (m_bytes.Length < max) m_bytes = new byte[Math.Max(max, m_bytes.Length * 2)];
            int count = s_utf8.GetBytes(m_chars, 0, chars, m_bytes, 0);
            ReadOnlySpan<byte> bytes = m_bytes.AsSpan(0, count);
            if (m_written + count > MaxBytes)
            {
                m_capped = true;
                bytes = s_utf8.GetBytes($"[log] the log stops here at its cap of {MaxBytes} bytes; later lines are dropped\n");
            }
            m_file.Write(bytes);
            m_file.Flush();
            m_written += bytes.Length;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            if (m_fileFailures++ == 0)
                ToConsole(m_error, $"strut: warning: the log file \"{FilePath}\" cannot be written ({e.Message}); later lines may be lost");
        }
    }

    private void ToConsole(TextWriter writer, string line)
    {
        if (!SafeConsole.Write(writer, line)) m_consoleFailures++;
    }

    public void Dispose()
    {
        m_world.Log.Lines.Unsubscribe(m_handler);
        if (m_fileFailures > 1) ToConsole(m_error, $"strut: warning: {m_fileFailures} log lines could not be written to \"{FilePath}\"");
        if (m_consoleFailures > 1) WriteFile($"[log] warning: {m_consoleFailures} console lines could not be written");
        try { m_file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        m_file = null;
        try { m_ownerLock?.Dispose(); }
        catch (IOException) { }
        m_ownerLock = null;
    }

    /// <summary>A link stands where one of the log's files goes; it is never followed.</summary>
    private sealed class LinkRefused(string path) : IOException($"\"{path}\" is a link; it is not followed");
}
