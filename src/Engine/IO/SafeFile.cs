namespace Strut.Engine;

/// <summary>
/// Writes the game's own files the crash-safe way: the bytes go to a temporary file of this
/// writer's own beside the target (a name no other writer uses), are flushed to disk, and the
/// temporary file is then renamed over the target in one step. A crash or a failure at any step
/// leaves the previous file as it was. A link standing at the target is refused, never followed.
/// </summary>
public static class SafeFile
{
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>True when a symbolic link (dangling or not) stands at the path.</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A temporary name beside path that no other writer (process or thread) picks.</summary>
    public static string TempPathFor(string path)
        => $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TEMP_SUFFIX}";

    /// <summary>
    /// Replaces the file at path by bytes. False with the reason when it could not; the previous
    /// file is then untouched and no temporary file is left behind.
    /// </summary>
    public static bool TryWriteWhole(IFilePort port, string path, ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        string temp = TempPathFor(path);
        bool created = false;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) port.CreateDirectory(folder);
            if (IsLink(path)) { problem = "a link stands in its place; it is not followed"; return false; }
            if (Directory.Exists(path)) { problem = "a folder stands in its place"; return false; }
            using (var stream = port.OpenWrite(temp))
            {
                created = true;
                port.Write(stream, bytes);
                port.FlushToDisk(stream);
            }
            port.Replace(temp, path);
            created = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
        finally
        {
            if (created) TryDelete(temp);
        }
    }

    /// <summary>
    /// Deletes the temporary files that writers of path left when they were killed mid-write.
    /// Only safe while holding the lock every writer of path takes.
    /// </summary>
    public static void DeleteStaleTemps(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            string name = Path.GetFileName(path);
            foreach (var temp in Directory.EnumerateFiles(folder, name + ".*" + TEMP_SUFFIX)) TryDelete(temp);
            TryDelete(path + TEMP_SUFFIX);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path) || IsLink(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
