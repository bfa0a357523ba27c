namespace Strut.Engine;

/// <summary>
/// Files kept in memory: a world given this port reads and writes its save, analytics lines and
/// lock under <see cref="Root"/> without touching the disk (bulk plays, where a player's files
/// must stay as they are); reads elsewhere (the shipped data) go to the disk. One world uses it
/// from one thread.
/// </summary>
public sealed class MemoryFilePort : IFilePort
{
    private readonly Dictionary<string, byte[]> m_files = new(StringComparer.Ordinal);

    /// <param name="root">The folder that lives in memory only (the world's persistent data folder).</param>
    public MemoryFilePort(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }

    /// <summary>The files written so far, by full path.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => m_files;

    public FileReadResult ReadAll(string path, long maxBytes)
    {
        if (!m_files.TryGetValue(path, out var bytes))
            return IsInMemory(path) ? new FileReadResult(FileReadStatus.Missing, path) : BoundedRead.ReadAll(path, maxBytes);
        if (bytes.Length > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, path, maxBytes: maxBytes);
        return new FileReadResult(FileReadStatus.Ok, path, (byte[])bytes.Clone());
    }

    private bool IsInMemory(string path)
    {
        string full = Path.GetFullPath(path);
        return full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    public void CreateDirectory(string path) { }

    public Stream OpenWrite(string path) => new Pending(this, path);

    public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    public void FlushToDisk(Stream stream) => stream.Flush();

    public void Replace(string source, string destination)
    {
        if (!m_files.Remove(source, out var bytes)) throw new FileNotFoundException("no such file", source);
        m_files[destination] = bytes;
    }

    // One world, one thread: the lock is always free.
    public Stream OpenLock(string path) => Stream.Null;

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        m_files.TryGetValue(path, out var old);
        old ??= Array.Empty<byte>();
        var joined = new byte[old.Length + bytes.Length];
        old.CopyTo(joined, 0);
        bytes.CopyTo(joined.AsSpan(old.Length));
        m_files[path] = joined;
    }

    /// <summary>A file being written: its bytes land in the port when it is closed.</summary>
    private sealed class Pending : MemoryStream
    {
        private readonly MemoryFilePort m_port;
        private readonly string m_path;

        public Pending(MemoryFilePort port, string path) { m_port = port; m_path = path; }

        protected override void Dispose(bool disposing)
        {
            if (disposing) m_port.m_files[m_path] = ToArray();
            base.Dispose(disposing);
        }
    }
}
