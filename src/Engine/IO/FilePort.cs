namespace Strut.Engine;

/// <summary>
/// The few file operations a safe save needs, behind one seam so tests can make any of them fail:
/// create the folder, open a file for writing, write, flush to disk, and replace one file by another.
/// </summary>
public interface IFilePort
{
    void CreateDirectory(string path);
    /// <summary>Creates or truncates a file for exclusive writing.</summary>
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

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public Stream OpenWrite(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);
    public void FlushToDisk(Stream stream) => ((FileStream)stream).Flush(flushToDisk: true);
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
}
