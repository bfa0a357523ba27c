using Raylib_cs;
using Strut.Content.Scenes;
using Strut.Desktop.App;
using Strut.Desktop.Platform;
using Strut.Desktop.Renderer;
using GameTime = Strut.Engine.GameTime;
using World = Strut.Engine.World;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Tests.App;

/// <summary>
/// Drawing in a real window: the demo scene's orientation markers through the scene renderer, and
/// the game's own window run (a virtual display when there is no screen).
/// </summary>
public class WindowTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-win-");

    public void Dispose() => m_dir.Delete(true);

    private string Shoot(string name, string shots, int frames)
    {
        var dir = Path.Combine(m_dir.FullName, name);
        var r = StrutProcess.Run(new[]
        {
            "--frames", frames.ToString(), "--fixed-step", "--seed", "1", "--save-dir", Path.Combine(m_dir.FullName, "save"),
            "--screenshot", dir, "--shots", shots,
        }, window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        return dir;
    }

    /// <summary>
    /// The first frame of the demo scene (red box at +x, blue at -x), drawn by the scene renderer in
    /// a window of the game's size opened by this process. The executable starts in the game scene,
    /// whose first frames are covered by the fade, so the markers are drawn here instead.
    /// </summary>
    private static Raylib_cs.Image DrawDemoFrame()
    {
        Assert.True(DisplayProbe.HasDisplay(out var why), $"no display ({why}): run the tests under xvfb-run");
        var world = new World(1);
        world.Screen.SetResolution(GameHost.DEFAULT_WIDTH, GameHost.DEFAULT_HEIGHT);
        world.Scenes.Register("Demo", DemoScene.Build);
        world.Scenes.LoadScene("Demo");
        world.Step(GameTime.FIXED_DELTA);

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(GameHost.DEFAULT_WIDTH, GameHost.DEFAULT_HEIGHT, "orientation");
        try
        {
            Assert.True(IsWindowReady(), "the window did not open");
            using var renderer = new SceneRenderer();
            BeginDrawing();
            renderer.Draw(world);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            EndDrawing();
            return image;
        }
        finally { CloseWindow(); }
    }

    [Fact]
    public void TheRedBoxAtPlusXIsOnTheRightAndTheBlueOneOnTheLeft()
    {
        var image = DrawDemoFrame();
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0;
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
