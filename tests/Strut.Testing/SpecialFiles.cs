using System.Diagnostics;

namespace Strut.Testing;

/// <summary>Things a hostile environment puts where the game expects a file: pipes and links to devices.</summary>
public static class SpecialFiles
{
    /// <summary>Replaces path by a named pipe that nobody writes to (opening it for reading would block).</summary>
    public static void MakeFifo(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
    }

    /// <summary>Replaces path by a symbolic link to a device such as /dev/zero (endless bytes).</summary>
    public static void LinkTo(string path, string device)
    {
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, device);
    }

    /// <summary>Runs work on another thread and fails, instead of hanging the suite, when it takes longer than seconds.</summary>
    public static void WithinSeconds(int seconds, Action work, string what)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"{what}: still running after {seconds} s (a hang)");
        task.GetAwaiter().GetResult();
    }
}
