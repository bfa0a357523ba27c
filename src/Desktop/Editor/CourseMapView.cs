using System.Numerics;
using Raylib_cs;

namespace Strut.Desktop.Editor;

/// <summary>
/// The map's frame: the course seen from above with the start at the bottom, timing running up the
/// screen and the road across it (PosX 0 at the left kerb's inset, 1 at the right's). Converts
/// between screen pixels and course coordinates; scrolling moves the timing at the bottom edge,
/// zooming changes the pixels a second of running takes.
/// </summary>
public sealed class CourseMapView
{
    public const float RULER_WIDTH = 56f;
    public const float MIN_ZOOM = 6f, MAX_ZOOM = 400f, DEFAULT_ZOOM = 48f;
    /// <summary>The lane is ten units wide; PosX runs between insets of half a unit (the builder's defaults).</summary>
    public const float LANE_WIDTH = 10f, POS_INSET = 0.5f;

    /// <summary>Where the map is drawn on screen.</summary>
    public Rectangle Area;
    /// <summary>Timing at the bottom edge of the map.</summary>
    public float Scroll;
    /// <summary>Pixels per second of running.</summary>
    public float Zoom = DEFAULT_ZOOM;

    /// <summary>Pixels per course unit across the road (the road keeps its width whatever the zoom).</summary>
    public float UnitPixels => Math.Clamp((Area.Width - RULER_WIDTH) * 0.6f / LANE_WIDTH, 8f, 60f);

    public float RoadCentreX => Area.X + RULER_WIDTH + (Area.Width - RULER_WIDTH) * 0.5f;
    public float RoadLeft => RoadCentreX - LANE_WIDTH * 0.5f * UnitPixels;
    public float RoadRight => RoadCentreX + LANE_WIDTH * 0.5f * UnitPixels;

    public float ScreenY(double timing) => Area.Y + Area.Height - (float)(timing - Scroll) * Zoom;
    public double TimingAt(float y) => Scroll + (Area.Y + Area.Height - y) / Zoom;

    /// <summary>Screen x of a course x (units, 0 in the middle, + to her right).</summary>
    public float ScreenXOfUnits(double x) => RoadCentreX + (float)x * UnitPixels;
    public float ScreenX(double posX) => ScreenXOfUnits(-LANE_WIDTH * 0.5 + POS_INSET + Math.Clamp(posX, 0, 1) * (LANE_WIDTH - 2 * POS_INSET));
    public double PosXAt(float x) => ((x - RoadCentreX) / UnitPixels + LANE_WIDTH * 0.5 - POS_INSET) / (LANE_WIDTH - 2 * POS_INSET);

    public Vector2 Screen(double timing, double posX) => new(ScreenX(posX), ScreenY(timing));

    public bool Contains(Vector2 p) => Raylib.CheckCollisionPointRec(p, Area);

    /// <summary>The visible timings.</summary>
    public double Top => TimingAt(Area.Y);

    /// <summary>Zooms about a screen row, keeping the timing under it in place.</summary>
    public void ZoomAbout(float factor, float y)
    {
        double at = TimingAt(y);
        Zoom = Math.Clamp(Zoom * factor, MIN_ZOOM, MAX_ZOOM);
        Scroll = (float)(at - (Area.Y + Area.Height - y) / Zoom);
        ClampScroll();
    }

    public void ScrollBy(float seconds)
    {
        Scroll += seconds;
        ClampScroll();
    }

    /// <summary>Brings a timing into view (with a margin) if it is not.</summary>
    public void Reveal(double timing)
    {
        float margin = 40f / Zoom;
        if (timing < Scroll + margin) Scroll = (float)timing - margin;
        else if (timing > Top - margin) Scroll = (float)(timing - (Area.Height / Zoom) + margin);
        ClampScroll();
    }

    private void ClampScroll() => Scroll = Math.Max(Scroll, -1f);
}
