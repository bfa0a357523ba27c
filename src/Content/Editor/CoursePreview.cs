using Strut.Engine;

namespace Strut.Content.Editor;

/// <summary>
/// The game camera's view of one place on a course, for the editor: a world of its own plays the
/// stage as the data folder holds it up to the moment the girl stands at the chosen timing (as a
/// play from there would start), and is then left as it is, to be drawn. Built on the caller's
/// thread, so the editor makes it in the background.
/// </summary>
public static class CoursePreview
{
    /// <summary>A stage that does not get that far in this many steps is not shown.</summary>
    public const int MAX_STEPS = 1200;
    /// <summary>Steps after she is placed: the title gone and the view settled on her.</summary>
    public const int SETTLE_STEPS = 3;

    /// <summary>The world standing at the place, or null when the play never got there.</summary>
    public static World? Build(string dataDir, string saveDir, int stage, PlayFrom.Request at, int width, int height, CancellationToken cancel = default)
    {
        var world = new World(1);
        world.Files = new Files(saveDir);
        world.Screen.SetResolution(Math.Max(1, width), Math.Max(1, height));
        var options = new LaunchOptions { Stage = stage, DataDir = dataDir, SaveDir = saveDir, Headless = true, PlayFrom = at };
        GameContent.Install(world, options);
        world.Scenes.LoadScene(GameContent.GAME_MAIN_SCENE);
        var session = GameContent.GetSession(world)!;
        int settle = -1;
        for (int i = 0; i < MAX_STEPS && !cancel.IsCancellationRequested; i++)
        {
            GameContent.BeforeFrame(world);
            world.Step(GameTime.FIXED_DELTA);
            if (GameContent.TryGetExitRequest(world, out _, out _)) break;
            if (settle < 0 && session.PlayFrom!.Placed) settle = SETTLE_STEPS;
            if (settle >= 0 && settle-- == 0) return world;
        }
        world.Trace.Dispose();
        return null;
    }
}
