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
    /// <summary>Opens the data folder's lock file with no sharing, making the folder first (an IOException while another holder has it).</summary>
    Stream OpenLock(string path)
    {
        if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
    }
    /// <summary>Adds bytes at the end of a file (created when missing) in one write, flushed to disk.</summary>
    void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }
}
