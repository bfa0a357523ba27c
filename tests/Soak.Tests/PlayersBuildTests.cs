using System.Buffers.Binary;
using System.Diagnostics;

namespace Strut.Soak.Tests;

/// <summary>
/// The build handed to players (this suite runs Release): the console hears only warnings and
/// errors while the log file keeps every line, and the Windows executable is a windowed one.
/// </summary>
public sealed class PlayersBuildTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-players-build-");

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void APlayOfTheReleaseBuildSaysNoChatterOnTheConsoleAndLogsEverythingToTheFile()
    {
        string save = m_dir.Combine("save");
        var r = StrutProcess.Run(new[] { "--headless", "--frames", "1500", "--autoplay", "--save-dir", save });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal("", r.StdOut);
        Assert.Equal("", r.StdErr);
        string log = File.ReadAllText(Path.Combine(save, "strut.log"));
        Assert.Contains("info: seed 1", log);
        Assert.True(log.Split('\n').Count(l => l.Contains("] info: ")) > 5, log);
    }

    /// <summary>The Windows subsystem field of a PE executable: 2 for a windowed program, 3 for a console one.</summary>
    private static int Subsystem(string exe)
    {
        var head = new byte[4096];
        using (var f = File.OpenRead(exe)) f.ReadExactly(head);
        Assert.Equal((byte)'M', head[0]);
        Assert.Equal((byte)'Z', head[1]);
        int pe = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(0x3C));
        Assert.True(head.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8), "no PE signature");
        // The optional header follows the 4-byte signature and the 20-byte file header; its
        // subsystem field sits at the same offset in PE32 and PE32+.
        return BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(pe + 4 + 20 + 68));
    }

    [Fact]
    public async Task ThePublishedWindowsBuildIsAWindowedExecutable()
    {
        string output = m_dir.Combine("strut-win-x64");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(Checkout.Root, "src", "Desktop"), "-c", "Release", "-r", "win-x64", "-o", output }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(600_000), "the publish did not end within 10 minutes");
        string said = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, said);
        Assert.Equal(2, Subsystem(Path.Combine(output, "strut.exe")));
    }
}
