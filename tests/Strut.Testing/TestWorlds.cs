using Strut.Engine;

namespace Strut.Testing;

/// <summary>Worlds whose one scene is built by a callback, stepped at 1/60 s.</summary>
public static class TestWorlds
{
    public const float DT = GameTime.FIXED_DELTA;
    public const string SCENE = "Test";

    /// <summary>A world with one registered scene, loaded on the first step.</summary>
    public static World WithScene(Action<World> build, int seed = 1)
    {
        var w = new World(seed);
        w.Scenes.Register(SCENE, build);
        w.Scenes.LoadScene(SCENE);
        return w;
    }

    /// <summary>A world (of a window of the given size, when given) whose scene has been built and stepped once.</summary>
    public static World Started(Action<World> build, int? width = null, int? height = null, int seed = 1)
    {
        var w = new World(seed);
        if (width != null && height != null) w.Screen.SetResolution(width.Value, height.Value);
        w.Scenes.Register(SCENE, build);
        w.Scenes.LoadScene(SCENE);
        w.Step(DT);
        return w;
    }

    public static void Steps(this World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(DT);
    }

    /// <summary>Steps until the condition holds (checked after each frame); returns the frames stepped.</summary>
    public static int StepUntil(this World w, Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            w.Step(DT);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }

    /// <summary>One frame with keys pressed in it (released again before the next).</summary>
    public static void StepWithKeys(this World w, params Key[] keys)
    {
        foreach (var k in keys) w.Input.FeedKey(k, true);
        w.Step(DT);
        foreach (var k in keys) w.Input.FeedKey(k, false);
    }
}
