using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.GoalRoad;

/// <summary>Test worlds for the goal and road tests: build a scene, step fixed frames, read the log.</summary>
internal static class GoalRoadWorlds
{
    public static World WithScene(Action<World> build, int seed = 1)
    {
        var w = new World(seed);
        w.Scenes.Register("Test", build);
        w.Scenes.LoadScene("Test");
        w.Step(GameTime.FIXED_DELTA);
        return w;
    }

    public static List<string> CaptureLog(this World w, LogLevel level)
    {
        var lines = new List<string>();
        w.Log.Lines.Subscribe((l, m) => { if (l == level) lines.Add(m); });
        return lines;
    }

    /// <summary>One frame with a key pressed in it (released again before the next).</summary>
    public static void StepWithKeys(this World w, params Key[] keys)
    {
        foreach (var k in keys) w.Input.FeedKey(k, true);
        w.Step(GameTime.FIXED_DELTA);
        foreach (var k in keys) w.Input.FeedKey(k, false);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q count as one).</summary>
    public static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot >= 1f - tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Approximate float equality as the game uses it.</summary>
    public static void Approx(float expected, float actual)
        => Assert.True(MathEx.Approximately(expected, actual), $"expected {expected:R}, got {actual:R}");
}
