using Strut.Content;

namespace Strut.Desktop.Cli;

/// <summary>
/// Checks of the environment the options name (exit 1 when the program cannot go on), kept apart
/// from the parser because they touch the disk.
/// </summary>
public static class LaunchChecks
{
    /// <summary>Null when the options can be used, else the one line to print (exit 1).</summary>
    public static string? Check(LaunchOptions options)
    {
        if (options.DataDir != null && !IsReadableFolder(options.DataDir))
            return $"strut: --data: cannot read the folder \"{options.DataDir}\"";
        return null;
    }

    public static bool IsReadableFolder(string path)
    {
        try
        {
            if (!Directory.Exists(path)) return false;
            using var e = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
            e.MoveNext();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return false;
        }
    }
}
