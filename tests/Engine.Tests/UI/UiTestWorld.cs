using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.UI;

/// <summary>Small helpers to build canvases and drive the pointer in UI tests.</summary>
internal static class UiTestWorld
{
    /// <summary>A world of a 540 x 960 window (canvas scale 0.5) whose scene is built by build.</summary>
    public static World Make(Action<World> build, int width = 540, int height = 960) => TestWorlds.Started(build, width, height);

    public static Node Canvas(World w, string name = "Canvas", int sortOrder = 0, CanvasFit fit = CanvasFit.Letterbox)
    {
        var n = w.CreateNode(name);
        var c = n.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Fit = fit;
        return n;
    }

    public static RectTransform Rect(World w, Node parent, string name, Vector2 anchor, Vector2 size, Vector2? pos = null)
    {
        var n = w.CreateNode(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.Place(anchor, size, pos ?? Vector2.Zero);
        return rt;
    }

    public static Button Button(World w, Node parent, string name, Vector2 anchor, Vector2 size, Vector2? pos = null)
    {
        var rt = Rect(w, parent, name, anchor, size, pos);
        rt.Node.AddComponent<Image>();
        return rt.Node.AddComponent<Button>();
    }

    /// <summary>One frame with the pointer held (or not) at a window pixel.</summary>
    public static void Pointer(this World w, bool held, Vector2 pixel)
    {
        w.Input.FeedPointer(held, pixel);
        w.Step(GameTime.FIXED_DELTA);
    }

    /// <summary>A press at one pixel and the release at another, one frame each.</summary>
    public static void Tap(this World w, Vector2 down, Vector2? up = null)
    {
        w.Pointer(true, down);
        w.Pointer(false, up ?? down);
    }

    public static Vector2 CentreOf(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
