using Strut.Engine;

namespace Strut.Game.Tests;

/// <summary>World helpers every test folder uses: a scene built by a callback, stepped at 1/60 s.</summary>
internal static class TestWorlds
{
    public const float DT = GameTime.FIXED_DELTA;

    /// <summary>A world with one registered scene "Test", loaded on the first step.</summary>
    public static World WithScene(Action<World> build, int seed = 1)
    {
        var w = new World(seed);
        w.Scenes.Register("Test", build);
        w.Scenes.LoadScene("Test");
        return w;
    }

    public static void Steps(this World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(DT);
    }
}
