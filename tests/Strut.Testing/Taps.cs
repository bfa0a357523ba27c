using System.Numerics;
using Strut.Engine;

namespace Strut.Testing;

/// <summary>Pointer taps as a player makes them: pressed one frame, released the next.</summary>
public static class Taps
{
    public static void Tap(this World w, Vector2 pixel)
    {
        w.Input.FeedPointer(true, pixel);
        w.Step(TestWorlds.DT);
        w.Input.FeedPointer(false, pixel);
        w.Step(TestWorlds.DT);
    }

    /// <summary>A tap at the centre of a control's rectangle.</summary>
    public static void Tap(this World w, Component control) => w.Tap(CentreOf(control));

    /// <summary>Screen pixel at the centre of a control's rectangle.</summary>
    public static Vector2 CentreOf(Component control)
    {
        var r = control.Node.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}
