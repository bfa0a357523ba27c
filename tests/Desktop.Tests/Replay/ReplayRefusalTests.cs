/*
 * Starts the game on replays it has to turn down and checks for exit code 1 and a single error
 * line that names the cause. Recording makes a real short play and can rewrite its header, so that
 * a test spoils one thing and leaves the rest valid. The other tests keep the replay intact and
 * make the temporary folder unusable instead.
 */
using Strut.Engine;

namespace Strut.Desktop.Tests.Replay;

/// <summary>Replays the executable cannot play as they are: one line, exit 1, and never an option that was not given.</summary>
public sealed class ReplayRefusalTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-replayrefusal-");

    public void Dispose() => m_dir.Dispose();

    private string In(string name) => m_dir.Combine(name);

    /// <summary>A short headless recording, its header changed by edit.</summary>
    private string Recording(string name, Func<string, string>? edit = null)
    {
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "30", "--record", In("made.rpl"), "--save-dir", In("save") });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var made = ReplayFormat.Read(In("made.rpl"));
        // The header is swapped by writing a new file: frames are copied in order with their
        // characters, and Finish adds the end mark so the copy does not count as cut short.
        using (var w = new ReplayWriter(In(name), edit == null ? made.Header : edit(made.Header)))
        {
            foreach (var f in made.Frames) w.Write(f, f.Chars);
            w.Finish();
        }
        return In(name);
    }

    [Fact]
    public void AStageBeyondTheLastInTheHeaderIsOneLineNamingTheFileAndExitOne()
    {
        // This relies on the header writing an unset stage as null. If that text changed, nothing
        // would be replaced, the replay would play and the exit code check would fail.
        string path = Recording("stage99.rpl", h => h.Replace("\"stage\":null", "\"stage\":99"));
        var r = StrutProcess.Run(new[] { "--headless", "--replay", path });
        Assert.Equal(1, r.ExitCode);
        string line = Assert.Single(r.ErrorLines);
        Assert.Contains("--replay", line);
        Assert.Contains("stage 99", line);
        Assert.DoesNotContain("--stage", line);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("file")]
    public void ATemporaryFolderThatCannotBeUsedIsOneLineAndExitOne(string kind)
    {
        string path = Recording("play.rpl");
        string tmp = In("tmp");
        // In the "missing" case nothing is created at the path; in the other a plain file stands
        // where a folder is needed.
        if (kind == "file") File.WriteAllText(tmp, "x");
        // On Unix, .NET takes its temporary folder from TMPDIR, so only the child process is
        // affected.
        var r = StrutProcess.Run(new[] { "--headless", "--replay", path }, env: new Dictionary<string, string?> { ["TMPDIR"] = tmp });
        Assert.Equal(1, r.ExitCode);
        string line = Assert.Single(r.ErrorLines);
        Assert.Contains("temporary folder", line);
        Assert.Contains(tmp, line);
    }

    [SkippableFact]
    public void AReadOnlyTemporaryFolderIsOneLineAndExitOne()
    {
        string path = Recording("play.rpl");
        string tmp = In("ro");
        Directory.CreateDirectory(tmp);
        // A read-only file system of its own, in a mount namespace of the game's own (root ignores file modes).
        var probe = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("unshare", new[] { "-m", "true" }) { UseShellExecute = false, RedirectStandardError = true })!;
        probe.WaitForExit();
        Skip.If(probe.ExitCode != 0, "no mount namespace here (unshare -m is not permitted)");
        // The mount is seen only inside the new namespace and goes away with it. With exec the
        // game takes the shell's place, so the exit code and the wait below are the game's own.
        string cmd = $"mount -t tmpfs -o ro tmpfs '{tmp}' && TMPDIR='{tmp}' exec dotnet '{StrutProcess.Executable}' --headless --replay '{path}'";
        var psi = new System.Diagnostics.ProcessStartInfo("unshare", new[] { "-m", "sh", "-c", cmd }) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to its end before waiting, because a child blocked on a full pipe would
        // not exit.
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("temporary folder", line);
        // Names the system's reason as well, which tells this case apart from a missing folder.
        Assert.Contains("Read-only", line);
    }
}
