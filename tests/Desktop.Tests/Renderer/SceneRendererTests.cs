using Raylib_cs;
using Strut.Desktop.App;
using Strut.Desktop.Renderer;
using GameTime = Strut.Engine.GameTime;
using World = Strut.Engine.World;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Tests.Renderer;

/// <summary>Drawing in a real window opened by this process: the demo scene's orientation markers through the scene renderer.</summary>
[Collection(WindowCollection.NAME)]
public class SceneRendererTests
{
    /// <summary>
    /// The first frame of the demo scene (red box at +x, blue at -x), drawn by the scene renderer in
    /// a window of the game's size. The executable starts in the game scene, whose first frames are
    /// covered by the fade, so the markers are drawn here instead.
    /// </summary>
    private static Raylib_cs.Image DrawDemoFrame()
    {
        WindowDisplay.Require();
        var world = new World(1);
        world.Screen.SetResolution(GameHost.DEFAULT_WIDTH, GameHost.DEFAULT_HEIGHT);
        world.Scenes.Register("Demo", DemoScene.Build);
        world.Scenes.LoadScene("Demo");
        world.Step(GameTime.FIXED_DELTA);

        SetTraceLogLevel(TraceLogLevel.Warning);
        using var window = WindowDisplay.OpenWindow(GameHost.DEFAULT_WIDTH, GameHost.DEFAULT_HEIGHT, "orientation");
        Assert.True(IsWindowReady(), "the window did not open");
        using var renderer = new SceneRenderer();
        BeginDrawing();
        renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    [SkippableFact]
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
}
