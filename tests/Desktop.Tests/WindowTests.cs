/*
 * Runs the built game in a child process with a window, then judges the PNG screenshots it leaves
 * on disk. Shoot starts the game through StrutProcess.Run, which secures a display first, and
 * returns the folder that the tests read the shots from. One test counts coloured pixels to check
 * orientation, the other compares files byte for byte to check that a seeded run repeats.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Tests;

/// <summary>The demo scene drawn in a real window (a virtual display when there is no screen).</summary>
public class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-win-");

    public void Dispose() => m_dir.Delete(true);

    private string Shoot(string name, string shots, int frames)
    {
        // Each call needs its own name within a test, or a second run would write over the first
        // one's pictures.
        var dir = Path.Combine(m_dir.FullName, name);
        var r = StrutProcess.Run(new[]
        {
            "--frames", frames.ToString(), "--fixed-step", "--seed", "1", "--save-dir", Path.Combine(m_dir.FullName, "save"),
            "--screenshot", dir, "--shots", shots,
        }, window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        return dir;
    }

    [Fact]
    public void TheRedBoxAtPlusXIsOnTheRightAndTheBlueOneOnTheLeft()
    {
        var dir = Shoot("orientation", "1", 1);
        var image = LoadImage(Path.Combine(dir, "shot-1.png"));
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0;
            // Every second pixel in both directions is sampled, 270 x 480 points, so a count of
            // 200 stands for roughly 800 pixels of the picture.
            for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = GetImageColor(image, x, y);
                bool right = x >= image.Width / 2;
                if (c.R > 150 && c.G < 80 && c.B < 80) { if (right) redRight++; else redLeft++; }
                if (c.B > 150 && c.R < 90 && c.G < 130) { if (right) blueRight++; else blueLeft++; }
            }
            Assert.True(redRight > 200 && redLeft == 0, $"red: {redLeft} left, {redRight} right");
            Assert.True(blueLeft > 200 && blueRight == 0, $"blue: {blueLeft} left, {blueRight} right");
        }
        finally { UnloadImage(image); }
    }

    [Fact]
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
