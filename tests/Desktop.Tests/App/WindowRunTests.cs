namespace Strut.Desktop.Tests.App;

/// <summary>The game's own window run, seen through its screenshots (each run on a display of its own).</summary>
public class WindowRunTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-win-");

    public void Dispose() => m_dir.Dispose();

    private string Shoot(string name, string shots, int frames)
    {
        var dir = m_dir.Combine(name);
        XSession.Require();
        using var x = new XSession();
        var r = StrutProcess.Run(new[]
        {
            "--frames", frames.ToString(), "--fixed-step", "--seed", "1", "--save-dir", m_dir.Combine("save"),
            "--screenshot", dir, "--shots", shots,
        }, display: x.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        return dir;
    }

    [SkippableFact]
    public void TwoSeededFixedStepRunsGiveTheSameScreenshots()
    {
        var a = Shoot("a", "1,40,90", 90);
        var b = Shoot("b", "1,40,90", 90);
        foreach (var f in new[] { 1, 40, 90 })
        {
            var pa = File.ReadAllBytes(Path.Combine(a, $"shot-{f}.png"));
            var pb = File.ReadAllBytes(Path.Combine(b, $"shot-{f}.png"));
            Assert.True(pa.AsSpan().SequenceEqual(pb), $"frame {f} differs");
        }
        // The scene moves, so equal pictures come from equal runs, not from a still frame.
        Assert.False(File.ReadAllBytes(Path.Combine(a, "shot-1.png")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(a, "shot-90.png"))));
    }
}
