namespace Strut.Engine;

/// <summary>
/// The file operations the game's own files go through, behind one seam so tests can make any of
/// them fail: read a whole file, create the folder, create a file for writing, write, flush to
/// disk, and replace one file by another.
/// </summary>
public interface IFilePort
{
    /// <summary>Reads a whole regular file of at most maxBytes (see <see cref="BoundedRead"/>); never throws.</summary>
    FileReadResult ReadAll(string path, long maxBytes) => BoundedRead.ReadAll(path, maxBytes);
    void CreateDirectory(string path);
    /// <summary>
    /// Creates a new file for exclusive writing. A file or link left at the path (a crashed writer's
    /// temporary file) is removed first; a link is removed, never written through.
    /// </summary>
    Stream OpenWrite(string path);
    void Write(Stream stream, ReadOnlySpan<byte> bytes);
    void FlushToDisk(Stream stream);
    /// <summary>Moves source over destination, replacing it in one step.</summary>
    void Replace(string source, string destination);
}

/// <summary>The real file system.</summary>
public sealed class SystemFilePort : IFilePort
{
    public static readonly SystemFilePort Instance = new();

    public FileReadResult ReadAll(string path, long maxBytes) => BoundedRead.ReadAll(path, maxBytes);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public Stream OpenWrite(string path)
    {
        if (File.Exists(path) || SafeFile.IsLink(path)) File.Delete(path);
        // CreateNew is O_CREAT|O_EXCL: it never opens through a link planted at the path meanwhile.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }
    public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);
    public void FlushToDisk(Stream stream) => ((FileStream)stream).Flush(flushToDisk: true);
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
}
