/*
 * Gives a test its own scratch folder from construction until disposal; the two writers share a
 * helper that makes missing parent folders, while copying in a tree creates its folders as it
 * recurses.
 */
namespace Strut.Testing;

/// <summary>A fresh folder under the temp folder, removed when disposed.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix = "strut-test-")
    {
        // The GUID keeps tests running at once from sharing a folder.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, hence the full names elsewhere.
    /// </summary>
    public string Path { get; }

    /// <summary>A path inside the folder (nothing is created).</summary>
    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string text)
    {
        var p = Prepare(relative);
        File.WriteAllText(p, text);
        return p;
    }

    public string WriteBytes(string relative, byte[] bytes)
    {
        var p = Prepare(relative);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    /// <summary>Copies a folder tree into this one; the copy's path.</summary>
    public string CopyIn(string from, string relative)
    {
        string to = Combine(relative);
        CopyFolder(from, to);
        return to;
    }

    /// <summary>
    /// Makes the parent folder, so "a/b.txt" needs no set-up; relative must not be rooted, or
    /// Path.Combine drops this folder.
    /// </summary>
    private string Prepare(string relative)
    {
        var p = Combine(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        return p;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy throws if the target file already exists.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        // A locked or already deleted folder must not fail the test; DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
