namespace Strut.Engine;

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
