using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

/// <summary>Worlds holding the real screens, stepped at 1/60 s.</summary>
internal static class ScreenTestWorld
{
    public const float DT = GameTime.FIXED_DELTA;

    public static World Make(Action<World> build, int width = 540, int height = 960)
    {
        var w = new World();
        w.Screen.SetResolution(width, height);
        w.Scenes.Register("Screens", build);
        w.Scenes.LoadScene("Screens");
        w.Step(DT);
        return w;
    }

    /// <summary>Ticks until a float sum of 1/60 s steps reaches (or, strictly, exceeds) a length — the way the screens count.</summary>
    public static int TicksToReach(float length, bool strictlyGreater = false)
    {
        float acc = 0f;
        int n = 0;
        do { acc += DT; n++; } while (strictlyGreater ? !(acc > length) : acc < length);
        return n;
    }

    public static void Tap(this World w, Vector2 pixel)
    {
        w.Input.FeedPointer(true, pixel);
        w.Step(DT);
        w.Input.FeedPointer(false, pixel);
        w.Step(DT);
    }

    public static Vector2 CentreOf(Component c)
    {
        var r = c.Node.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
