/*
 * Paints one frame of the course map, back to front, clipped to the view's area. Draw is the entry
 * point: it hands the same CourseMapView to its helpers, which turn timings and PosX into pixels
 * through it, so layers line up at whatever zoom and scroll the view has. RowBox gives the box of
 * a row's icon both to the painting here and to the mouse tests in EditorApp, so a change to it
 * moves what can be clicked as well. Between frames the painter keeps the text drawer, the running
 * speed and a cache of ruler labels; the rest comes in with the call.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Strut.Content.Editor;

namespace Strut.Desktop.Editor;

/// <summary>
/// Draws the course map: grass, the road with its kerbs and the three gate columns, the timing ruler,
/// the scenery the builder will place, every row of the stage as its icon, the selection, the
/// problems found at their rows, the cursor, and (when on) the bot's line and the failure map.
/// </summary>
public sealed class CourseMapPainter
{
    public static readonly Color GRASS = new(170, 218, 160, 255);
    public static readonly Color ROAD = new(214, 208, 224, 255);
    public static readonly Color KERB = new(255, 160, 190, 255);
    public static readonly Color INK = new(60, 48, 72, 255);
    public static readonly Color MONEY = new(58, 170, 96, 255);
    public static readonly Color MONEY_EDGE = new(24, 110, 56, 255);
    public static readonly Color THORNS = new(170, 40, 110, 255);
    public static readonly Color SHIRTS = new(255, 107, 166, 255);
    public static readonly Color SKIRT = new(92, 160, 255, 255);
    public static readonly Color HEELS = new(255, 180, 64, 255);
    public static readonly Color TREE = new(70, 150, 80, 255);
    public static readonly Color SELECTED = new(255, 230, 40, 255);
    public static readonly Color PROBLEM = new(230, 30, 40, 255);
    public static readonly Color CURSOR = new(0, 150, 200, 255);
    public static readonly Color BOT = new(255, 120, 0, 255);

    private readonly EditorText m_text;
    /// <summary>
    /// Ruler texts keyed by whole second, kept so that a string is built the first time a second is
    /// labelled and not again on later frames.
    /// </summary>
    private readonly Dictionary<int, string> m_rulerLabels = new();

    public CourseMapPainter(EditorText text) => m_text = text;

    /// <summary>Course units a second of running covers (to place the scenery, which the builder spaces in units).</summary>
    public float Speed { get; set; } = 20f;

    public void Draw(CourseMapView view, CourseEditor editor, MapState state)
    {
        var a = view.Area;
        // The helpers cull with margins and let shapes run past the edges, so they rely on this
        // clip. It has to be closed by EndScissorMode below, or whatever is drawn after the map
        // would be cut as well.
        Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height);
        Raylib.DrawRectangleRec(a, GRASS);
        DrawRoad(view);
        DrawScenery(view, editor);
        DrawRows(view, editor, state);
        // Over the rows, so a dense cell shows even where money lies.
        if (state.FailureMap != null) DrawFailureMap(view, state.FailureMap);
        if (state.BotLine != null) DrawBotLine(view, state.BotLine);
        DrawCursor(view, state);
        if (state.Box is { } box) DrawBox(box);
        // Last, because its opaque strip has to cover what earlier layers painted at the left
        // edge, such as a selection box pulled across it.
        DrawRuler(view);
        Raylib.EndScissorMode();
    }

    private void DrawRoad(CourseMapView view)
    {
        var a = view.Area;
        float left = view.RoadLeft, right = view.RoadRight;
        Raylib.DrawRectangle((int)left, (int)a.Y, (int)(right - left), (int)a.Height, ROAD);
        // Kerbs in stripes a second long, so scrolling shows.
        double first = Math.Floor(view.Scroll), last = view.Top;
        // Starting at a whole second ties the stripes to timing and not to the screen edge;
        // started at Scroll itself they would stand still while the map scrolled.
        for (double t = first; t < last; t += 0.5)
        {
            float y0 = view.ScreenY(t + 0.5), y1 = view.ScreenY(t);
            // Counts half seconds and colours by parity: t = 3.0 gives 6, even, so KERB; t = 3.5
            // gives 7, odd, so white. Rounding absorbs a product that falls just under a whole
            // number.
            var c = ((int)Math.Round(t * 2) & 1) == 0 ? KERB : Color.White;
            // The extra pixel of height closes the gap that cutting both coordinates to integers
            // could leave between neighbouring stripes.
            Raylib.DrawRectangle((int)left - 6, (int)y0, 6, (int)(y1 - y0) + 1, c);
            Raylib.DrawRectangle((int)right, (int)y0, 6, (int)(y1 - y0) + 1, c);
        }
        // The three columns the gates stand in: their centres, and the borders between them.
        foreach (double col in CourseSnap.COLUMNS)
            DashedVertical(view.ScreenX(col), a.Y, a.Y + a.Height, new Color(150, 140, 170, 255));
        float third = (right - left) / 3f;
        Raylib.DrawLine((int)(left + third), (int)a.Y, (int)(left + third), (int)(a.Y + a.Height), new Color(190, 184, 204, 255));
        Raylib.DrawLine((int)(left + 2 * third), (int)a.Y, (int)(left + 2 * third), (int)(a.Y + a.Height), new Color(190, 184, 204, 255));
    }

    private static void DashedVertical(float x, float y0, float y1, Color c)
    {
        // Six pixels of line, six of gap; the last dash is cut at y1 so it does not overshoot.
        for (float y = y0; y < y1; y += 12f) Raylib.DrawLine((int)x, (int)y, (int)x, (int)Math.Min(y + 6f, y1), c);
    }

    /// <summary>Tree pairs every 30 units from the start up to the farthest row less 30, as the builder places them.</summary>
    private void DrawScenery(CourseMapView view, CourseEditor editor)
    {
        double far = double.NegativeInfinity;
        bool any = false;
        foreach (int i in editor.StageRows())
        {
            double t = editor.Rows[i].Get(CourseEditor.TIMING);
            // A NaN or infinite timing is left out, since it would spoil the maximum and with it
            // the limit below.
            if (!double.IsFinite(t)) continue;
            any = true;
            far = Math.Max(far, t);
        }
        // Without a usable row there is no length to line with trees, and Speed is a divisor
        // further down.
        if (!any || Speed <= 0f) return;
        // In course units, not seconds. A last row at 12 s and a speed of 20 give 240 - 30 = 210,
        // so pairs stand at 0, 30 and so on up to 180; 210 itself fails the strict comparison.
        double limit = far * Speed - 30.0;
        // The smaller of 0.7 road units and 45% of the pixel gap between two pairs, so that
        // neighbouring trees stay apart when zoomed out. At speed 20 and zoom 48 the gap is 72
        // pixels, which allows 32.4 before the clamp to 3 to 30.
        float r = Math.Clamp(Math.Min(view.UnitPixels * 0.7f, 30f / Speed * view.Zoom * 0.45f), 3f, 30f);
        // The cap of 2000 pairs bounds the work when a row carries a huge timing.
        for (int pair = 0; pair < 2000 && pair * 30.0 < limit; pair++)
        {
            float y = view.ScreenY(pair * 30.0 / Speed);
            if (y < view.Area.Y - r || y > view.Area.Y + view.Area.Height + r) continue;
            Raylib.DrawCircle((int)(view.RoadLeft - 6 - r * 1.6f), (int)y, r, TREE);
            Raylib.DrawCircle((int)(view.RoadRight + 6 + r * 1.6f), (int)y, r, TREE);
        }
    }

    private void DrawRows(CourseMapView view, CourseEditor editor, MapState state)
    {
        var rows = editor.Rows;
        foreach (int i in editor.StageRows())
        {
            var r = rows[i];
            double t = r.Get(CourseEditor.TIMING);
            // A row without a finite timing is shown at 0, the same rule as in RowBox, so the
            // designer can still see and select it.
            if (!double.IsFinite(t)) t = 0;
            float y = view.ScreenY(t);
            // The margin leaves room for the tallest icon: thorns reach 60 * 1.1 = 66 pixels, half
            // of that is 33, and the widest outline adds 6, which makes 39.
            if (y < view.Area.Y - 40 || y > view.Area.Y + view.Area.Height + 40) continue;
            var box = RowBox(view, r);
            DrawIcon(view, r, box);
            bool selected = editor.Selection.Contains(i);
            if (selected) Raylib.DrawRectangleLinesEx(Grow(box, 3), 2f, SELECTED);
            else if (i == state.Hover) Raylib.DrawRectangleLinesEx(Grow(box, 2), 1f, Color.White);
            // Grown further on a selected row, so that the problem outline goes around the
            // selection's outline and both stay visible.
            if (state.ProblemRows.Contains(i)) Raylib.DrawRectangleLinesEx(Grow(box, selected ? 6 : 4), 2f, PROBLEM);
        }
    }

    /// <summary>The screen box a row's icon takes (also what a click hits).</summary>
    public static Rectangle RowBox(CourseMapView view, TableRow r)
    {
        double t = r.Get(CourseEditor.TIMING);
        if (!double.IsFinite(t)) t = 0;
        float y = view.ScreenY(t);
        int type = r.GetInt(CourseEditor.OBJECT_TYPE);
        float u = view.UnitPixels;
        switch (type)
        {
            case (int)StageObjectType.Start:
            case (int)StageObjectType.Goal:
            case (int)StageObjectType.Gate:
                // These types span the road and ignore PosX. The band is 10 pixels tall at any
                // zoom, so it stays easy to hit.
                return new Rectangle(view.RoadLeft, y - 5f, view.RoadRight - view.RoadLeft, 10f);
            default:
            {
                double x = r.Get(CourseEditor.POS_X);
                // A PosX that is not finite counts as 0, and ScreenX clamps the rest to 0 to 1, so
                // a row with a value out of range appears at the end of that range.
                float cx = view.ScreenX(double.IsFinite(x) ? x : 0);
                // The height covers at most 0.09 s of timing, so close rows stay distinct, but not
                // less than 6 pixels. With 20 pixels a unit, zoom 100 gives min(12, 9) = 9, while
                // zoom 48 gives 4.32, raised to 6.
                float w = Math.Max(8f, u * 1.1f), h = Math.Max(6f, Math.Min(u * 0.6f, view.Zoom * 0.09f));
                // Square, because DrawIcon takes the star's radius from the width alone.
                if (type == (int)StageObjectType.Thorns) h = w;
                return new Rectangle(cx - w * 0.5f, y - h * 0.5f, w, h);
            }
        }
    }

    private void DrawIcon(CourseMapView view, TableRow r, Rectangle box)
    {
        switch (r.GetInt(CourseEditor.OBJECT_TYPE))
        {
            case (int)StageObjectType.Start:
                Raylib.DrawRectangleRec(box, new Color(120, 200, 120, 255));
                m_text.DrawOnPlate("START", box.X + 4, box.Y - 16, 1, INK, new Color(255, 255, 255, 200));
                break;
            case (int)StageObjectType.Goal:
                // Two rows of 20 squares with opposite parity make the chequered band; the added
                // pixel hides seams from integer rounding.
                for (int k = 0; k < 20; k++)
                {
                    float w = box.Width / 20f;
                    Raylib.DrawRectangle((int)(box.X + k * w), (int)box.Y, (int)w + 1, (int)box.Height / 2, (k & 1) == 0 ? INK : Color.White);
                    Raylib.DrawRectangle((int)(box.X + k * w), (int)(box.Y + box.Height / 2), (int)w + 1, (int)box.Height / 2 + 1, (k & 1) == 1 ? INK : Color.White);
                }
                m_text.DrawOnPlate("GOAL", box.X + 4, box.Y - 16, 1, INK, new Color(255, 255, 255, 200));
                break;
            case (int)StageObjectType.Money:
                Raylib.DrawRectangleRec(box, MONEY);
                Raylib.DrawRectangleLinesEx(box, 1f, MONEY_EDGE);
                break;
            case (int)StageObjectType.Gate:
            {
                float w = box.Width / 3f;
                Raylib.DrawRectangle((int)box.X, (int)box.Y, (int)w, (int)box.Height, SHIRTS);
                Raylib.DrawRectangle((int)(box.X + w), (int)box.Y, (int)w, (int)box.Height, SKIRT);
                Raylib.DrawRectangle((int)(box.X + 2 * w), (int)box.Y, (int)w + 1, (int)box.Height, HEELS);
                break;
            }
            case (int)StageObjectType.Thorns:
            {
                var c = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
                float rad = box.Width * 0.5f;
                // Two four-sided polygons, one turned by 45 degrees, form an eight-pointed star.
                Raylib.DrawPoly(c, 4, rad, 0f, THORNS);
                Raylib.DrawPoly(c, 4, rad, 45f, THORNS);
                Raylib.DrawCircleV(c, rad * 0.45f, new Color(240, 200, 230, 255));
                break;
            }
            default:
                // An unknown type still gets a box and a mark, so a bad row can be found and
                // corrected on the map.
                Raylib.DrawRectangleRec(box, new Color(200, 200, 200, 255));
                m_text.Draw("?", box.X + box.Width * 0.5f - 2, box.Y + 1, 1, PROBLEM);
                break;
        }
    }

    private static void DrawBotLine(CourseMapView view, IReadOnlyList<Vector2> line)
    {
        // Segments join a point to the one before it, so a line of no points or one point draws
        // nothing. X is in course units and Y is a timing, hence ScreenXOfUnits here and not
        // ScreenX.
        for (int i = 1; i < line.Count; i++)
        {
            var a = new Vector2(view.ScreenXOfUnits(line[i - 1].X), view.ScreenY(line[i - 1].Y));
            var b = new Vector2(view.ScreenXOfUnits(line[i].X), view.ScreenY(line[i].Y));
            if (Math.Max(a.Y, b.Y) < view.Area.Y || Math.Min(a.Y, b.Y) > view.Area.Y + view.Area.Height) continue;
            Raylib.DrawLineEx(a, b, 3f, BOT);
        }
    }

    private static void DrawFailureMap(CourseMapView view, FailureMapOverlay map)
    {
        foreach (var cell in map.Cells)
        {
            // Timing grows up the screen, so the cell's later end is its top edge.
            float y0 = view.ScreenY(cell.TimingTo), y1 = view.ScreenY(cell.TimingFrom);
            if (y1 < view.Area.Y || y0 > view.Area.Y + view.Area.Height) continue;
            float x0 = view.ScreenX(cell.PosXFrom), x1 = view.ScreenX(cell.PosXTo);
            // At least one pixel each way, so that narrow cells do not vanish when zoomed out.
            Raylib.DrawRectangle((int)x0, (int)y0, (int)Math.Max(1, x1 - x0), (int)Math.Max(1, y1 - y0), cell.Color);
        }
    }

    private void DrawCursor(CourseMapView view, MapState state)
    {
        float y = view.ScreenY(state.CursorTiming);
        for (float x = view.Area.X + CourseMapView.RULER_WIDTH; x < view.Area.X + view.Area.Width; x += 10f)
            Raylib.DrawLine((int)x, (int)y, (int)x + 5, (int)y, CURSOR);
        float cx = view.ScreenX(state.CursorPosX);
        Raylib.DrawLine((int)cx - 6, (int)y, (int)cx + 6, (int)y, CURSOR);
        Raylib.DrawLine((int)cx, (int)y - 6, (int)cx, (int)y + 6, CURSOR);
    }

    private static void DrawBox(Rectangle box)
    {
        Raylib.DrawRectangleRec(box, new Color(255, 255, 255, 50));
        Raylib.DrawRectangleLinesEx(box, 1f, Color.White);
    }

    private void DrawRuler(CourseMapView view)
    {
        var a = view.Area;
        Raylib.DrawRectangle((int)a.X, (int)a.Y, (int)CourseMapView.RULER_WIDTH, (int)a.Height, new Color(250, 246, 252, 255));
        // A label every second, or every few when zoomed out, so labels never touch.
        int every = view.Zoom >= 24f ? 1 : view.Zoom >= 8f ? 5 : 10;
        // Rounded outwards to take in the seconds cut by the map's edges. The loop starts no lower
        // than 0, although the view can scroll down to -1.
        int first = (int)Math.Floor(view.Scroll), last = (int)Math.Ceiling(view.Top);
        for (int s = Math.Max(0, first); s <= last; s++)
        {
            float y = view.ScreenY(s);
            bool labelled = s % every == 0;
            Raylib.DrawLine((int)(a.X + CourseMapView.RULER_WIDTH - (labelled ? 14 : 6)), (int)y, (int)(a.X + CourseMapView.RULER_WIDTH), (int)y, INK);
            if (labelled) m_text.Draw(RulerLabel(s), a.X + 6, y - 4, 1, INK);
            // Half-second ticks appear from 60 pixels a second, where they stand at least 30
            // pixels from their neighbours.
            if (view.Zoom >= 60f)
            {
                float yh = view.ScreenY(s + 0.5);
                Raylib.DrawLine((int)(a.X + CourseMapView.RULER_WIDTH - 4), (int)yh, (int)(a.X + CourseMapView.RULER_WIDTH), (int)yh, INK);
            }
        }
    }

    private string RulerLabel(int s)
    {
        if (!m_rulerLabels.TryGetValue(s, out var label))
            m_rulerLabels[s] = label = s.ToString(CultureInfo.InvariantCulture) + " s";
        return label;
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
