using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Strut.Engine;

/// <summary>
/// The game-event trace: one JSON object a line, <c>{"frame": N, "event": NAME, ...}</c>, written
/// when the thing happens: <c>Begin(name).Field(..)...Write()</c>. Off by default; call sites
/// check <see cref="Enabled"/> first so a run without a trace pays nothing. Lines go to a stream
/// (the --trace file) and, for tests, to <see cref="Captured"/> when capturing.
/// </summary>
public sealed class TraceLog : IDisposable
{
    private readonly World m_world;
    private readonly ArrayBufferWriter<byte> m_buffer = new(256);
    private readonly Utf8JsonWriter m_writer;
    private Stream? m_stream;
    private string m_path = "";
    private string m_label = "trace";

    internal TraceLog(World world)
    {
        m_world = world;
        m_writer = new Utf8JsonWriter(m_buffer, new JsonWriterOptions
        {
            SkipValidation = true,
            // A log file, not a web page: keep quotes and non-Latin messages readable.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }

    public bool Enabled => m_stream != null || Captured != null || Sink != null;

    /// <summary>Gets every line as UTF-8 JSON, without a string made of it (bulk plays read the trace as it is written).</summary>
    public ITraceSink? Sink { get; set; }

    /// <summary>Every line written, when capturing (tests).</summary>
    public List<string>? Captured { get; private set; }

    public void Capture() => Captured ??= new List<string>();

    /// <summary>Why writing the file stopped (a full disk, a closed device), or null while all is well.</summary>
    public string? WriteFailure { get; private set; }

    /// <summary>Writes lines to a file (created or truncated); label names the file's origin in error lines ("--trace").</summary>
    public void OpenFile(string path, string label = "--trace")
    {
        m_stream?.Dispose();
        m_stream = OutputFile.Create(path);
        m_path = path;
        m_label = label;
        WriteFailure = null;
    }

    /// <summary>Starts one event line; add fields, then <see cref="Event.Write"/> it.</summary>
    public Event Begin(string name)
    {
        m_buffer.Clear();
        m_writer.Reset(m_buffer);
        m_writer.WriteStartObject();
        m_writer.WriteNumber("frame", m_world.Time.FrameCount);
        m_writer.WriteString("event", name);
        return new Event(this);
    }

    private void End()
    {
        m_writer.WriteEndObject();
        m_writer.Flush();
        var span = m_buffer.WrittenSpan;
        Captured?.Add(Encoding.UTF8.GetString(span));
        Sink?.Line(span);
        if (m_stream == null) return;
        try
        {
            m_stream.Write(span);
            m_stream.WriteByte((byte)'\n');
            m_stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // The file, not whichever component was tracing, is at fault: close it and say so once.
            try { m_stream.Dispose(); } catch (IOException) { }
            m_stream = null;
            WriteFailure = $"{m_label}: cannot write \"{m_path}\": {e.Message}";
            m_world.Log.Error(WriteFailure + "; the trace stops here");
        }
    }

    public void Dispose()
    {
        // A full disk must not throw out of the last flush; it is still a trace that was not written whole.
        try { m_stream?.Dispose(); }
        catch (IOException e) { WriteFailure ??= $"{m_label}: cannot write \"{m_path}\": {e.Message}"; }
        m_stream = null;
    }

    /// <summary>One line being written.</summary>
    public readonly ref struct Event
    {
        private readonly TraceLog m_log;
        internal Event(TraceLog log) { m_log = log; }
        public Event Field(string key, int value) { m_log.m_writer.WriteNumber(key, value); return this; }
        public Event Field(string key, float value)
        {
            if (float.IsFinite(value)) m_log.m_writer.WriteNumber(key, value); else m_log.m_writer.WriteString(key, value.ToString());
            return this;
        }
        public Event Field(string key, bool value) { m_log.m_writer.WriteBoolean(key, value); return this; }
        public Event Field(string key, string? value) { m_log.m_writer.WriteString(key, value); return this; }
        /// <summary>An enumeration value, by its name.</summary>
        public Event Field<TEnum>(string key, TEnum value) where TEnum : struct, Enum { m_log.m_writer.WriteString(key, EnumNames<TEnum>.Of(value)); return this; }
        /// <summary>A nested object of string values (analytics parameters).</summary>
        public Event Field(string key, IReadOnlyList<KeyValuePair<string, string>> values)
        {
            var w = m_log.m_writer;
            w.WriteStartObject(key);
            foreach (var kv in values) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            return this;
        }
        /// <summary>Ends the line and writes it out.</summary>
        public void Write() => m_log.End();
    }
}
