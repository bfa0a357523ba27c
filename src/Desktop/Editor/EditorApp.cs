/*
 * Turns keys and mouse into edits of the two stage tables and draws the editor's window around
 * them. HandleInput dispatches to OnKey and OnMouse, which change the model, while Draw lays out
 * the window, rechecks the stage if needed and paints map, panel and overlays. The two halves
 * share the rectangles set by Layout and DrawFields, so mouse tests work on what was last laid
 * out. The counter m_version ties the rest together: the problem list, the unsaved flag, the bot's
 * line and the game view compare it with the version they were made for. PrepareFrame has to run
 * before the frame's drawing starts.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Strut.Content;
using Strut.Content.Editor;
using Strut.Desktop.Renderer;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Editor;

/// <summary>
/// The course editor in a window: the map, the side panel and the designer's keys and mouse. Reads
/// input after every poll of the window (so a quick key is not lost between frames), changes the
/// model, and draws. Plays started from here run as their own process; while one runs the editor
/// waits, then carries on with the same place and selection.
/// </summary>
public sealed class EditorApp : IDisposable
{
    public const int PANEL_WIDTH = 340;
    public const int PANEL_HEIGHT = 330;
    private static readonly Color PANEL = new(250, 246, 252, 255);
    private static readonly Color FIELD = new(236, 228, 244, 255);
    private static readonly Color FIELD_EDIT = new(255, 246, 200, 255);
    private static readonly Color NOTE = new(90, 70, 120, 255);

    private readonly LaunchOptions m_options;
    private readonly EditorFiles m_files;
    private readonly CourseEditor m_editor;
    private readonly TableDocument m_stageParams;
    /// <summary>
    /// Each table keeps its own undo history; these lists hold which table the next undo or redo
    /// belongs to, one entry per step, newest last.
    /// </summary>
    private readonly List<TableDocument> m_undoOrder = new();
    private readonly List<TableDocument> m_redoOrder = new();
    private readonly CourseMapView m_view = new();
    private readonly MapState m_map = new();
    private readonly CourseMapPainter m_painter;
    private readonly EditorText m_text;
    private readonly List<PanelField> m_rowFields = new();
    private readonly List<PanelField> m_stageFields = new();
    private readonly List<PanelField> m_playFields = new();
    private readonly string m_shippedRoot;

    private List<CourseCheck.Problem> m_problems = new();
    /// <summary>
    /// Starts different from m_version, so the first Draw runs the check.
    /// </summary>
    private int m_checkedVersion = -1;
    /// <summary>
    /// Raised whenever something derived from the model may be stale. Raising it without a real
    /// change costs some recomputation; forgetting to raise it leaves old results on screen.
    /// </summary>
    private int m_version;
    private string m_status = "F1: keys";
    private bool m_help;
    /// <summary>
    /// Set when a save was refused because the file had changed on disk, which lets the next Ctrl+S
    /// overwrite it.
    /// </summary>
    private bool m_askOverwrite;
    private PanelField? m_editing;
    private string m_typed = "";
    private PanelField? m_dragField;
    private float m_dragFieldStartX;
    private double m_dragFieldStartValue;
    /// <summary>
    /// Where the left button went down. Map drags are measured from this point, not from the
    /// previous poll.
    /// </summary>
    private Vector2 m_pressAt;
    private enum Drag { None, Rows, Box }
    private Drag m_drag;
    private EditorPlay? m_play;
    /// <summary>
    /// The one bot plan in progress, or null. UpdateBotLine does not start another until this one
    /// has finished and been collected.
    /// </summary>
    private Task<List<Vector2>>? m_botTask;
    private CancellationTokenSource? m_botCancel;
    private int m_botVersion = -1;
    private bool m_botOn;
    /// <summary>
    /// Index into FailureMapOverlay.LAYERS, or -1 when the map is off.
    /// </summary>
    private int m_failureLayer = -1;
    private byte[]? m_report;

    /// <summary>
    /// Settings for F5 and the game view. They belong to no table, so changing them is neither
    /// saved nor undoable.
    /// </summary>
    private int m_playMoney;
    private double m_playShirts, m_playSkirt, m_playHeels;

    private readonly PreviewPane m_preview;
    private bool m_showView;
    /// <summary>
    /// Has zero width while the game view is hidden; that is what the drawing and mouse code test
    /// for.
    /// </summary>
    private Rectangle m_viewArea;

    public EditorApp(LaunchOptions options, EditorFiles files, string shippedRoot, EditorText text, float speed, SceneRenderer renderer)
    {
        m_preview = new PreviewPane(renderer);
        m_options = options;
        m_files = files;
        m_shippedRoot = shippedRoot;
        m_text = text;
        m_painter = new CourseMapPainter(text) { Speed = speed };
        m_editor = new CourseEditor(files.StageData.Bytes, options.Stage ?? 1);
        m_stageParams = new TableDocument(files.StageParam.Bytes, Array.Empty<string>());
        BuildFields();
        m_report = FindReport();
    }

    /// <summary>The X server's record of button presses, when there is one.</summary>
    public Strut.Desktop.Platform.X11ClickWatcher? Clicks { get; set; }
    public bool IsPlaying => m_play != null;
    public CourseEditor Editor => m_editor;

    /// <summary>The timing the map's cursor stands at (where a play starts and rows are added).</summary>
    public double CursorTiming => m_map.CursorTiming;

    /// <summary>
    /// The fields hold closures that look up the current selection and stage when called, so the
    /// lists are built once and need no rebuilding after a selection or stage change.
    /// </summary>
    private void BuildFields()
    {
        m_rowFields.Add(new PanelField("Id", () => RowValue(CourseEditor.ID), v => SetRow(CourseEditor.ID, v), 1, true, 0));
        m_rowFields.Add(new PanelField("ObjectType", () => RowValue(CourseEditor.OBJECT_TYPE), v => SetRow(CourseEditor.OBJECT_TYPE, v), 1, true, 0, 4));
        m_rowFields.Add(new PanelField("Timing", () => RowValue(CourseEditor.TIMING), v => SetRow(CourseEditor.TIMING, v), 0.05, false, 0, 1e6));
        m_rowFields.Add(new PanelField("PosX", () => RowValue(CourseEditor.POS_X), v => SetRow(CourseEditor.POS_X, v), 0.01, false, 0, 1));
        foreach (var member in new[] { "ShirtsClearLevel", "SkirtClearLevel", "HeelsClearLevel" })
            m_stageFields.Add(new PanelField(member, () => StageParamValue(member), v => SetStageParam(member, v), 1, true, 0, 6));
        m_playFields.Add(new PanelField("Money", () => m_playMoney, v => m_playMoney = (int)v, 1, true, 0, PlayFrom.MONEY_MAX));
        m_playFields.Add(new PanelField("Shirts", () => m_playShirts, v => m_playShirts = v, 1, true, 0, 6));
        m_playFields.Add(new PanelField("Skirt", () => m_playSkirt, v => m_playSkirt = v, 1, true, 0, 6));
        m_playFields.Add(new PanelField("Heels", () => m_playHeels, v => m_playHeels = v, 1, true, 0, 6));
    }

    // ---- layout ----

    /// <summary>Side by side when the window is wide, the panel below the map when it is tall.</summary>
    public void Layout(int width, int height)
    {
        // A 1200 by 900 window passes (1200 >= 810) and leaves 860 pixels for the map beside the
        // panel; 700 by 900 fails, and the map gets the full width and 570 of the height.
        bool side = width >= height * 0.9f;
        var course = side
            ? new Rectangle(0, 0, Math.Max(200, width - PANEL_WIDTH), height)
            : new Rectangle(0, 0, width, Math.Max(200, height - PANEL_HEIGHT));
        m_view.Area = course;
        m_course = course;
        // Cleared on each layout, so hiding the view or resizing the window leaves no old
        // rectangle to catch the mouse.
        m_viewArea = default;
        if (m_showView)
        {
            // Both side by side when there is room; else the view takes the map's place.
            if (course.Width >= 800f)
            {
                // Limited by height to keep the view upright and by width to leave the map more
                // than half. A course area of 860 by 900 gives min(540, 387) = 387 for the view
                // and 473 for the map.
                float viewWidth = MathF.Min(course.Height * 0.6f, course.Width * 0.45f);
                m_view.Area = new Rectangle(course.X, course.Y, course.Width - viewWidth, course.Height);
                m_viewArea = new Rectangle(course.X + course.Width - viewWidth, course.Y, viewWidth, course.Height);
            }
            else m_viewArea = course;
        }
        // Once, at the first layout, because fitting needs the map's height. Later resizes leave
        // the designer's zoom and scroll alone.
        if (!m_fitted) FitStage();
    }

    private bool m_fitted;
    private Rectangle m_course;

    /// <summary>The whole stage in view, from just before the start to just past the goal.</summary>
    private void FitStage()
    {
        m_fitted = true;
        // Two spare seconds: one below the start through the scroll of -1, the other past the
        // goal. A goal at 30 s on a map 900 pixels tall gives 880 / 32 = 27.5 pixels a second. A
        // stage too long for MIN_ZOOM does not fit whole.
        m_view.Zoom = Math.Clamp((m_view.Area.Height - 20f) / (float)(GoalTiming() + 2.0), CourseMapView.MIN_ZOOM, CourseMapView.MAX_ZOOM);
        m_view.Scroll = -1f;
    }

    /// <summary>
    /// Worked out from the whole course area, not from m_view.Area, which is narrower when the game
    /// view stands beside the map. The panel lies to the right if the course leaves more than a
    /// pixel of width free, else below.
    /// </summary>
    private Rectangle PanelArea(int width, int height)
        => m_course.Width < width - 1
            ? new Rectangle(m_course.Width, 0, width - m_course.Width, height)
            : new Rectangle(0, m_course.Height, width, height - m_course.Height);

    // ---- input ----

    private Vector2 m_lastMouse;

    /// <summary>Handles what the last poll of the window brought; true when there was anything (the map is drawn again then).</summary>
    public bool HandleInput()
    {
        int version = m_version;
        if (m_play != null)
        {
            // While a play runs, keys are taken off the queues without acting on the model; they
            // just tell the caller that something came in.
            bool any = false;
            while (GetKeyPressed() != 0) any = true;
            while (GetCharPressed() != 0) any = true;
            if (m_play.HasEnded) { EndPlay(); return true; }
            return any;
        }
        var at = GetMousePosition();
        // A held or just released button counts as input even if the pointer stood still, since a
        // press alone can select, move the cursor or open a field.
        bool moved = at != m_lastMouse || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonReleased(MouseButton.Left);
        m_lastMouse = at;
        string status = m_status;
        HandlePoll();
        // The status is compared by reference, which is cheap and enough to notice a newly built
        // message. An open field counts as a change because typing alters m_typed without raising
        // the version.
        return moved || version != m_version || !ReferenceEquals(status, m_status) || m_editing != null;
    }

    private void HandlePoll()
    {
        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        for (int k; (k = GetKeyPressed()) != 0;)
        {
            // A chord whose keys all came in one poll: the modifier is up again by now, but was pressed first.
            var key = (KeyboardKey)k;
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrl = true;
            else if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            else OnKey(key, ctrl, shift);
        }
        // The queue is emptied even when no field is open, so stray characters do not wait for the
        // next one. Characters that cannot be part of a number are dropped.
        for (int c; (c = GetCharPressed()) != 0;)
            if (m_editing != null && (char.IsDigit((char)c) || c is '.' or '-' or 'e' or 'E')) m_typed += (char)c;
        var mouse = GetMousePosition();
        // A point outside the map and the panel's fields, so that pressing, hovering or using the
        // wheel over the game view does not reach the map, which may lie hidden under it.
        if (m_viewArea.Width > 0 && CheckCollisionPointRec(mouse, m_viewArea)) mouse = new Vector2(-1, -1);
        // A press and release that fell into one poll left nothing in raylib's state; the X server saw it.
        if (Clicks != null && Clicks.TakeLeftPress() && !IsMouseButtonPressed(MouseButton.Left) && !IsMouseButtonDown(MouseButton.Left))
        {
            // Handled as a press followed at once by its release: raylib will report no release
            // for this click, so the drag that the press opened is closed here by hand. Left open,
            // it would carry on into the next press.
            OnMouse(mouse, shift, alt, clicked: true);
            m_drag = Drag.None;
            m_map.Box = null;
            if (m_dragField != null) EndFieldDrag();
            if (m_editor.IsDragging && m_editor.EndDrag()) Recorded(m_editor.Document);
        }
        float wheel = GetMouseWheelMove();
        if (wheel != 0f && m_view.Contains(mouse))
        {
            // A power of the wheel movement makes equal turns in and out cancel within the zoom
            // limits: 1.15 for one notch in, about 0.87 for one out. Plain scrolling is 60 pixels
            // a notch at any zoom, or 1.25 s at 48 pixels a second.
            if (ctrl) m_view.ZoomAbout(MathF.Pow(1.15f, wheel), mouse.Y);
            else m_view.ScrollBy(wheel * 60f / m_view.Zoom);
        }
        OnMouse(mouse, shift, alt);
    }

    /// <summary>
    /// Keys go through three stages: an open field takes them first, then Ctrl chords, then plain
    /// keys. The modifiers themselves are held back by HandlePoll and do not arrive here.
    /// </summary>
    private void OnKey(KeyboardKey key, bool ctrl, bool shift)
    {
        if (m_editing != null)
        {
            switch (key)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                {
                    var field = m_editing;
                    bool ok = true;
                    // A table's field is set inside Edit so that the change enters the undo order.
                    // A play setting has no table and is set directly.
                    if (DocumentOf(field) is { } doc) Edit(doc, () => ok = field.TrySet(m_typed));
                    else ok = field.TrySet(m_typed);
                    // The field closes either way, so after a refused number the designer has to
                    // click it again.
                    if (!ok) Say($"\"{m_typed}\" is not a number");
                    m_editing = null;
                    m_version++;
                    return;
                }
                case KeyboardKey.Escape: m_editing = null; return;
                case KeyboardKey.Backspace: if (m_typed.Length > 0) m_typed = m_typed[..^1]; return;
                case KeyboardKey.Tab: m_editing = null; return;
            }
            // Keys not handled above are swallowed, so typing a 1 does not add money and the
            // arrows do not move rows while a field is open.
            return;
        }
        // Another key withdraws the permission to overwrite. Pressing Ctrl for the second Ctrl+S
        // does not, because modifiers are not passed to this method.
        if (key != KeyboardKey.S) m_askOverwrite = false;
        if (ctrl)
        {
            switch (key)
            {
                case KeyboardKey.S: Save(); return;
                case KeyboardKey.Z: if (shift) Redo(); else Undo(); return;
                case KeyboardKey.Y: Redo(); return;
                case KeyboardKey.D: Edit(m_editor.Document, () => m_editor.DuplicateSelection()); return;
                case KeyboardKey.A: m_editor.Select(m_editor.StageRows()); return;
                case KeyboardKey.Equal or KeyboardKey.KpAdd: m_view.ZoomAbout(1.25f, m_view.Area.Y + m_view.Area.Height / 2); return;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract: m_view.ZoomAbout(0.8f, m_view.Area.Y + m_view.Area.Height / 2); return;
            }
            // An unassigned chord stops here and does not fall through to the plain key, so Ctrl+1
            // adds no row.
            return;
        }
        // One step serves both axes: seconds for up and down, a fraction of PosX for left and
        // right.
        double step = shift ? 0.5 : 0.05;
        switch (key)
        {
            case KeyboardKey.F1: m_help = !m_help; break;
            // No data changes, but raising the version makes HandleInput report a change, so the
            // new layout gets drawn.
            case KeyboardKey.Tab: m_showView = !m_showView; m_version++; break;
            case KeyboardKey.Escape:
                // One press does one thing: with the help open it closes that and leaves the
                // selection for a second press.
                if (m_help) m_help = false;
                else m_editor.ClearSelection();
                break;
            case KeyboardKey.One or KeyboardKey.Kp1: Add(StageObjectType.Money); break;
            case KeyboardKey.Two or KeyboardKey.Kp2: Add(StageObjectType.Gate); break;
            case KeyboardKey.Three or KeyboardKey.Kp3: Add(StageObjectType.Thorns); break;
            case KeyboardKey.Delete or KeyboardKey.Backspace:
                if (m_editor.Selection.Count > 0) Edit(m_editor.Document, () => m_editor.DeleteSelection());
                break;
            case KeyboardKey.Up: Move(step, 0); break;
            case KeyboardKey.Down: Move(-step, 0); break;
            case KeyboardKey.Left: Move(0, -step); break;
            case KeyboardKey.Right: Move(0, step); break;
            // Nine tenths of the map's height, so a strip of the old view stays visible for
            // orientation.
            case KeyboardKey.PageUp: m_view.ScrollBy(m_view.Area.Height * 0.9f / m_view.Zoom); break;
            case KeyboardKey.PageDown: m_view.ScrollBy(-m_view.Area.Height * 0.9f / m_view.Zoom); break;
            case KeyboardKey.Home: m_view.Scroll = -1f; break;
            case KeyboardKey.End: m_view.Reveal(GoalTiming()); break;
            case KeyboardKey.Equal or KeyboardKey.KpAdd: m_view.ZoomAbout(1.25f, m_view.Area.Y + m_view.Area.Height / 2); break;
            case KeyboardKey.Minus or KeyboardKey.KpSubtract: m_view.ZoomAbout(0.8f, m_view.Area.Y + m_view.Area.Height / 2); break;
            case KeyboardKey.F2: SwitchStage(-1); break;
            case KeyboardKey.F3: SwitchStage(+1); break;
            case KeyboardKey.F5: StartPlay(); break;
            case KeyboardKey.B: m_botOn = !m_botOn; if (!m_botOn) m_map.BotLine = null; Say(m_botOn ? "bot line: on (worked out after each edit)" : "bot line: off"); break;
            case KeyboardKey.M: NextFailureLayer(); break;
        }
    }

    /// <summary>
    /// Arrow keys nudge the selected rows as an undoable edit. With nothing selected they move the
    /// cursor, which is not part of the model, and scroll the map to keep it in view.
    /// </summary>
    private void Move(double dTiming, double dPosX)
    {
        if (m_editor.Selection.Count > 0)
        {
            Edit(m_editor.Document, () => m_editor.Nudge(dTiming, dPosX));
            return;
        }
        m_map.CursorTiming = CourseSnap.Timing(m_map.CursorTiming + dTiming);
        m_map.CursorPosX = Math.Clamp(m_map.CursorPosX + dPosX, 0, 1);
        m_view.Reveal(m_map.CursorTiming);
    }

    /// <summary>
    /// Runs on each poll in three parts: press, hold, release. The press decides which drag is open
    /// (rows, box or panel field), the hold updates it, and the release finishes it and records the
    /// undo step.
    /// </summary>
    private void OnMouse(Vector2 mouse, bool shift, bool alt, bool clicked = false)
    {
        m_map.Hover = m_view.Contains(mouse) ? HitRow(mouse) : -1;
        if (clicked || IsMouseButtonPressed(MouseButton.Left))
        {
            m_pressAt = mouse;
            if (m_view.Contains(mouse)) PressMap(mouse, shift);
            else PressPanel(mouse);
        }
        if (IsMouseButtonDown(MouseButton.Left))
        {
            switch (m_drag)
            {
                case Drag.Rows:
                    // Passes the whole offset since the press, as the difference of two converted
                    // points: 24 pixels up at 48 pixels a second is +0.5 s. Small movements are
                    // therefore not lost to snapping.
                    m_editor.DragTo(m_view.TimingAt(mouse.Y) - m_view.TimingAt(m_pressAt.Y), m_view.PosXAt(mouse.X) - m_view.PosXAt(m_pressAt.X), snap: !alt);
                    m_version++;
                    break;
                case Drag.Box:
                    // The smaller coordinate and the absolute size keep the rectangle valid when
                    // the box is pulled up or to the left.
                    m_map.Box = new Rectangle(Math.Min(m_pressAt.X, mouse.X), Math.Min(m_pressAt.Y, mouse.Y), Math.Abs(mouse.X - m_pressAt.X), Math.Abs(mouse.Y - m_pressAt.Y));
                    break;
            }
            // A field press may be a click to type or the start of a drag; below 4 pixels it stays
            // a click.
            if (m_dragField != null && Math.Abs(mouse.X - m_dragFieldStartX) >= 4f)
            {
                // One step for 6 pixels, counted from the value at the press, so moving back
                // restores it. With a Step of 0.05, 25 pixels round to 4 steps, or +0.2.
                double steps = Math.Round((mouse.X - m_dragFieldStartX) / 6f);
                double before = m_dragField.Value;
                m_dragField.Set(m_dragFieldStartValue + steps * m_dragField.Step);
                // Equals and not ==, because a field without a value reads NaN: NaN.Equals(NaN) is
                // true, whereas == would report a change on each poll of the drag.
                if (!m_dragField.Value.Equals(before)) m_version++;
                m_editing = null;
            }
        }
        if (IsMouseButtonReleased(MouseButton.Left))
        {
            // The many moves of a drag become one entry in the undo order, and none when EndDrag
            // returns false.
            if (m_drag == Drag.Rows && m_editor.EndDrag()) Recorded(m_editor.Document);
            if (m_drag == Drag.Box && m_map.Box is { } box)
            {
                // A smaller box was a plain click, whose effect (cursor set, selection cleared
                // unless Shift was held) already happened at the press.
                if (box.Width > 3 || box.Height > 3) SelectInBox(box, shift);
                m_map.Box = null;
            }
            if (m_dragField != null) EndFieldDrag();
            m_drag = Drag.None;
        }
    }

    private void PressMap(Vector2 mouse, bool shift)
    {
        int hit = HitRow(mouse);
        if (hit < 0)
        {
            // Shift keeps the selection, so that the box which may follow adds to it.
            if (!shift) m_editor.ClearSelection();
            m_map.CursorTiming = Math.Max(0, CourseSnap.Timing(m_view.TimingAt(mouse.Y)));
            m_map.CursorPosX = Math.Clamp(m_view.PosXAt(mouse.X), 0, 1);
            m_drag = Drag.Box;
            return;
        }
        var sel = new List<int>(m_editor.Selection);
        if (shift)
        {
            // Toggles the row: Remove returns false if it was not selected, and then it is added.
            // A Shift press starts no drag.
            if (!sel.Remove(hit)) sel.Add(hit);
            m_editor.Select(sel);
            return;
        }
        // Pressing a row that is already selected keeps the whole selection, which is what lets a
        // group be dragged by one of its rows.
        if (!sel.Contains(hit)) m_editor.Select(new[] { hit });
        m_editor.BeginDrag();
        m_drag = Drag.Rows;
    }

    private void PressPanel(Vector2 mouse)
    {
        // The boxes tested here are those DrawFields stored when it last drew the fields.
        foreach (var list in new[] { m_rowFields, m_stageFields, m_playFields })
            foreach (var f in list)
            {
                if (!CheckCollisionPointRec(mouse, f.Box)) continue;
                m_dragField = f;
                m_dragFieldStartX = mouse.X;
                m_dragFieldStartValue = f.Value;
                // Opened at the press, before any value is set, so that the steps of a sideways
                // drag lie inside one gesture. EndFieldDrag closes it at the release.
                if (DocumentOf(f) is { } doc) BeginFieldGesture(doc);
                m_editing = f;
                m_typed = "";
                return;
            }
        // A press away from the fields closes the open one and discards what was typed; Enter is
        // the key that applies it.
        m_editing = null;
    }

    /// <summary>
    /// The table whose gesture is open, kept from press to release so that EndGesture goes to the
    /// table that began it. Null while a play setting is dragged.
    /// </summary>
    private TableDocument? m_fieldDocument;

    /// <summary>The table a panel field edits (none for the play's settings).</summary>
    private TableDocument? DocumentOf(PanelField field)
        => m_rowFields.Contains(field) ? m_editor.Document : m_stageFields.Contains(field) ? m_stageParams : null;

    private void BeginFieldGesture(TableDocument doc)
    {
        m_fieldDocument = doc;
        doc.BeginGesture();
    }

    private void EndFieldDrag()
    {
        // A press that changed nothing should leave no undo step, so the result of EndGesture
        // decides whether one is recorded.
        if (m_fieldDocument != null && m_fieldDocument.EndGesture()) Recorded(m_fieldDocument);
        m_fieldDocument = null;
        m_dragField = null;
    }

    /// <summary>
    /// Touching the box is enough to be selected, and it is tested against the same rectangles the
    /// painter draws. The check for rows already in the list prevents duplicates when Shift adds to
    /// a selection.
    /// </summary>
    private void SelectInBox(Rectangle box, bool add)
    {
        var sel = add ? new List<int>(m_editor.Selection) : new List<int>();
        foreach (int i in m_editor.StageRows())
            if (CheckCollisionRecs(box, CourseMapPainter.RowBox(m_view, m_editor.Rows[i])) && !sel.Contains(i)) sel.Add(i);
        m_editor.Select(sel);
    }

    /// <summary>The row under a point: small icons before the bands that span the road, the last drawn first.</summary>
    private int HitRow(Vector2 p)
    {
        var rows = m_editor.StageRows();
        int band = -1;
        // Backwards, so that what was drawn on top is found first. A row that uses PosX wins at
        // once, while the first band found is remembered in case no such row lies under the point;
        // -1 means nothing was hit.
        for (int k = rows.Count - 1; k >= 0; k--)
        {
            var r = m_editor.Rows[rows[k]];
            if (!CheckCollisionPointRec(p, Grow(CourseMapPainter.RowBox(m_view, r), 2))) continue;
            if (CourseEditor.UsesPosX(r)) return rows[k];
            if (band < 0) band = rows[k];
        }
        return band;
    }

    // ---- edits ----

    private void Add(StageObjectType type)
    {
        // A gate covers the whole road, so it is given the middle and the cursor's PosX is
        // ignored.
        double x = type == StageObjectType.Gate ? 0.5 : CourseSnap.PosX(m_map.CursorPosX);
        Edit(m_editor.Document, () => m_editor.Add(type, CourseSnap.Timing(m_map.CursorTiming), x));
        Say($"added {type} at {m_map.CursorTiming.ToString("0.00", CultureInfo.InvariantCulture)} s");
    }

    /// <summary>Runs an edit of one document and keeps the order of edits across both, for undo.</summary>
    private void Edit(TableDocument doc, Action edit)
    {
        // The undo depth before and after tells whether the edit really changed the table: going
        // from 3 to 4 adds an entry to the shared order, staying at 3 adds none. Otherwise a later
        // undo would be spent on a step that does not exist.
        int undoBefore = UndoDepth(doc);
        edit();
        if (UndoDepth(doc) > undoBefore) Recorded(doc);
        m_version++;
    }

    private void Recorded(TableDocument doc)
    {
        m_undoOrder.Add(doc);
        // A new edit ends the chance to redo, for both tables together, since the steps undone
        // before it no longer follow from the current state.
        m_redoOrder.Clear();
        m_version++;
    }

    private static int UndoDepth(TableDocument doc) => doc.UndoCount;

    private void Undo()
    {
        if (m_undoOrder.Count == 0) { Say("nothing to undo"); return; }
        // The newest entry names the table to step back. After editing rows, then a clear level,
        // then rows again, three undos go to the row table, the stage table and the row table.
        var doc = m_undoOrder[^1];
        m_undoOrder.RemoveAt(m_undoOrder.Count - 1);
        if (doc == m_editor.Document) m_editor.Undo(); else doc.Undo();
        m_redoOrder.Add(doc);
        m_version++;
        Say("undone");
    }

    private void Redo()
    {
        if (m_redoOrder.Count == 0) { Say("nothing to redo"); return; }
        var doc = m_redoOrder[^1];
        m_redoOrder.RemoveAt(m_redoOrder.Count - 1);
        if (doc == m_editor.Document) m_editor.Redo(); else doc.Redo();
        // Added directly and not through Recorded, which would clear the redo entries still
        // waiting.
        m_undoOrder.Add(doc);
        m_version++;
        Say("redone");
    }

    /// <summary>
    /// NaN stands for no value: the row fields apply to exactly one selected row, and SetRow does
    /// nothing under the same condition.
    /// </summary>
    private double RowValue(string member) => m_editor.Selection.Count == 1 ? m_editor.Rows[m_editor.Selection[0]].Get(member) : double.NaN;

    private void SetRow(string member, double v)
    {
        if (m_editor.Selection.Count != 1) return;
        m_editor.SetField(m_editor.Selection[0], member, v);
        m_version++;
    }

    /// <summary>
    /// The first row whose StageId matches the current stage, or -1. Callers then read NaN or skip
    /// the write, so a stage without such a row can still be opened.
    /// </summary>
    private int StageParamRow()
    {
        for (int i = 0; i < m_stageParams.Rows.Count; i++)
            if (m_stageParams.Rows[i].GetInt("StageId") == m_editor.StageId) return i;
        return -1;
    }

    private double StageParamValue(string member)
    {
        int i = StageParamRow();
        return i < 0 ? double.NaN : m_stageParams.Rows[i].Get(member);
    }

    private void SetStageParam(string member, double v)
    {
        int i = StageParamRow();
        if (i < 0) return;
        // The change is made in a copy of the row list, which is then handed to Apply whole, so
        // the table sees one edit and not a row altered in place.
        var rows = m_stageParams.Rows.ToArray();
        rows[i] = rows[i].With(member, v);
        m_stageParams.Apply(rows);
        m_version++;
    }

    private void SwitchStage(int by)
    {
        int max = 0;
        foreach (var r in m_editor.Rows) max = Math.Max(max, r.GetInt(CourseEditor.STAGE_ID));
        // The highest stage id among the rows is the upper end, and 1 is allowed even when there
        // are no rows. At either end the clamp returns the current stage and the method stops
        // below.
        int next = Math.Clamp(m_editor.StageId + by, 1, Math.Max(1, max));
        if (next == m_editor.StageId) return;
        // Set before the calls below, because FitStage, through GoalTiming, and LoadFailureLayer
        // work on the editor's current stage. The selection is dropped since it pointed at rows of
        // the stage just left.
        m_editor.StageId = next;
        m_editor.ClearSelection();
        m_map.CursorTiming = 0;
        m_version++;
        FitStage();
        // Read again from disk, so a report written since the last look is picked up when the
        // stage changes.
        m_report = FindReport();
        if (m_failureLayer >= 0) LoadFailureLayer();
        Say($"stage {next}");
    }

    private double GoalTiming()
    {
        // With several goals the last one listed counts. No goal, or one without a finite timing,
        // gives 0.
        double goal = 0;
        foreach (int i in m_editor.StageRows())
            if (m_editor.Rows[i].GetInt(CourseEditor.OBJECT_TYPE) == (int)StageObjectType.Goal) goal = m_editor.Rows[i].Get(CourseEditor.TIMING);
        return double.IsFinite(goal) ? goal : 0;
    }

    // ---- saving ----

    private void Save()
    {
        // The permission is taken and cleared at once, so it holds for this save alone; another
        // conflict has to ask again.
        bool overwrite = m_askOverwrite;
        m_askOverwrite = false;
        var results = new List<string>();
        foreach (var (file, doc) in new[] { (m_files.StageData, m_editor.Document), (m_files.StageParam, m_stageParams) })
        {
            // Only what differs from the file as last read or saved is written (an undone edit writes the original back).
            byte[] bytes = doc.Save();
            if (bytes.AsSpan().SequenceEqual(file.Bytes)) continue;
            var result = m_files.Save(file, bytes, overwrite, out var problem);
            switch (result)
            {
                case EditorFiles.SaveResult.ChangedOnDisk:
                    // Stops at the first trouble: if the stage data is refused, the parameter
                    // table is not tried. If the second file is refused, the first stays written,
                    // and on the next save it compares equal and is skipped.
                    m_askOverwrite = true;
                    Say($"{Path.GetFileName(file.Path)} changed on disk since it was opened: Ctrl+S again overwrites it");
                    return;
                case EditorFiles.SaveResult.Failed:
                    Say($"cannot save {file.Path}: {problem}");
                    return;
                case EditorFiles.SaveResult.Saved:
                    results.Add(Path.GetFileName(file.Path));
                    break;
            }
        }
        // No edit was made, but the bytes that HasUnsavedEdits compares against have changed, so
        // its cached answer must be dropped.
        m_version++;
        Say(results.Count == 0 ? "nothing to save" : "saved " + string.Join(", ", results));
    }

    private int m_unsavedFor = -1;
    private bool m_unsaved;

    /// <summary>True when an edit has not been saved (worked out again only after a change).</summary>
    public bool HasUnsavedEdits
    {
        get
        {
            // The panel asks on each frame, and the answer means serialising the tables, so it is
            // kept until the version moves.
            if (m_unsavedFor != m_version)
            {
                m_unsavedFor = m_version;
                m_unsaved = !m_editor.Document.Save().AsSpan().SequenceEqual(m_files.StageData.Bytes)
                    || !m_stageParams.Save().AsSpan().SequenceEqual(m_files.StageParam.Bytes);
            }
            return m_unsaved;
        }
    }

    // ---- plays and overlays ----

    private void StartPlay()
    {
        var from = PlayRequest();
        int w = Math.Clamp(GetScreenWidth(), 360, 1920), h = Math.Clamp(GetScreenHeight(), 480, 1920);
        // The game is portrait: a wide editor plays in a portrait window of its height.
        if (w > h) w = Math.Max(360, h * 9 / 16);
        // The tables are passed as they stand in memory, so a play shows unsaved edits too. On
        // failure the result is null, the editor stays usable and the problem goes to the status
        // line.
        m_play = EditorPlay.Start(m_files.Root, m_editor.Document.Save(), m_stageParams.Save(), m_editor.StageId, from, m_options, (w, h), out var problem);
        Say(m_play == null ? "cannot play: " + problem : $"playing stage {m_editor.StageId} from {from.Timing.ToString("0.00", CultureInfo.InvariantCulture)} s: Esc in the game comes back here");
    }

    private void EndPlay()
    {
        // Exit code and error are read before the play is disposed.
        int code = m_play!.ExitCode;
        string? error = m_play.LastError;
        m_play.Dispose();
        m_play = null;
        Say(code == 0 ? "back from the play" : $"the play ended with exit {code}{(error != null ? ": " + error : "")}");
    }

    /// <summary>Remakes the bot's line in the background after an edit, while it is on; true when a new line came in.</summary>
    public bool UpdateBotLine()
    {
        if (!m_botOn) return false;
        bool arrived = false;
        if (m_botTask is { IsCompleted: true } done)
        {
            // Only a plan that ran to completion replaces the line; after a failed one the earlier
            // line stays on the map.
            if (done.Status == TaskStatus.RanToCompletion) m_map.BotLine = done.Result;
            m_botTask = null;
            arrived = true;
        }
        // Edits made while a plan runs start nothing. Once that plan is collected, the version no
        // longer matches and one new plan covers them all.
        if (m_botTask != null || m_botVersion == m_version) return arrived;
        m_botVersion = m_version;
        m_botCancel?.Dispose();
        m_botCancel = new CancellationTokenSource();
        var cancel = m_botCancel.Token;
        // The bytes are taken here, before the task starts, so the background work does not read
        // tables that the designer may be editing.
        byte[] data = m_editor.Document.Save(), param = m_stageParams.Save();
        string root = m_files.Root;
        int stage = m_editor.StageId;
        m_botTask = Task.Run(() => PlanBotLine(root, data, param, stage, cancel));
        return arrived;
    }

    private static List<Vector2> PlanBotLine(string root, byte[] data, byte[] param, int stage, CancellationToken cancel)
    {
        // The temporary folder has to outlive the planning, which reads from it, and is disposed
        // when the method leaves, by exception as well.
        using var folder = EditedDataFolder.Make(root, data, param);
        return BotLine.Plan(folder.Root, folder.SaveDir, stage, cancel: cancel);
    }

    private void NextFailureLayer()
    {
        if (m_report == null)
        {
            Say("no simulator report: run the balance simulator with --out " + ReportFolder());
            return;
        }
        // Cycles from off (-1) through the layers in order; stepping past the last one switches
        // the map off again.
        m_failureLayer++;
        if (m_failureLayer >= FailureMapOverlay.LAYERS.Length)
        {
            m_failureLayer = -1;
            m_map.FailureMap = null;
            Say("failure map: off");
            return;
        }
        LoadFailureLayer();
    }

    private void LoadFailureLayer()
    {
        // Without a report or a chosen layer the old overlay is removed. Otherwise the map shows
        // one layer for the current stage, and the status tells apart a failed load and a layer
        // with no cells.
        if (m_report == null || m_failureLayer < 0) { m_map.FailureMap = null; return; }
        string layer = FailureMapOverlay.LAYERS[m_failureLayer];
        m_map.FailureMap = FailureMapOverlay.Load(m_report, m_editor.StageId, layer, out var why);
        Say(m_map.FailureMap == null ? "failure map: " + why
            : m_map.FailureMap.Cells.Count == 0 ? $"failure map: no money {layer} on stage {m_editor.StageId} in the report (M: next layer)"
            : $"failure map: money {layer} (M: next layer)");
    }

    /// <summary>Where the editor looks for the simulator's report first: a "sim" folder in the designers' folder.</summary>
    public string ReportFolder() => Path.Combine(m_files.Root, "sim");

    /// <summary>The simulator's report: in the designers' folder's "sim", else in the simulator's default "sim-out" here.</summary>
    private byte[]? FindReport()
    {
        // The first folder with a readable report wins. A report that is missing, unreadable or
        // over the size limit simply moves the search on, and null means that none was found.
        foreach (var folder in new[] { ReportFolder(), Path.GetFullPath("sim-out") })
        {
            var read = Strut.Engine.BoundedRead.ReadAll(Path.Combine(folder, "report.json"), Strut.Engine.BoundedRead.TABLE_MAX_BYTES);
            if (read.IsOk) return read.Bytes;
        }
        return null;
    }

    private void Say(string status) => m_status = status;

    /// <summary>A line for the status bar from the window's host (the unsaved-edits question).</summary>
    public void Warn(string status) => Say(status);

    // ---- drawing ----

    /// <summary>Work before the frame's drawing begins: the view at the cursor, when shown, is remade and drawn into its texture.</summary>
    public bool PrepareFrame()
    {
        if (!m_showView) return false;
        // The key joins stage, play settings and version, so moving the cursor, changing the
        // starting money or editing a row asks for a new view.
        m_preview.Want(new PreviewPane.Key(m_editor.StageId, PlayRequest(), m_version));
        bool changed = m_preview.Update(MakePreviewJob);
        m_preview.Prepare();
        // Stays true while a view is being built, so the caller keeps drawing until the result has
        // arrived.
        return changed || m_preview.IsBuilding;
    }

    /// <summary>True when the game view takes the map's place (a window too narrow for both).</summary>
    private bool MapHidden => m_viewArea.Width > 0 && m_viewArea.X <= m_view.Area.X;

    /// <summary>
    /// Shared by F5 and the game view, so the picture beside the map shows the same starting point
    /// that a play would use.
    /// </summary>
    private PlayFrom.Request PlayRequest()
        => new((float)m_map.CursorTiming, m_playMoney, (float)m_playShirts, (float)m_playSkirt, (float)m_playHeels);

    private (EditedDataFolder, int, PlayFrom.Request)? MakePreviewJob()
    {
        // Writing the edited tables to a folder can fail on the disk; that costs the view and a
        // status message, not the editor.
        try { return (EditedDataFolder.Make(m_files.Root, m_editor.Document.Save(), m_stageParams.Save()), m_editor.StageId, PlayRequest()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("no game view: " + e.Message);
            return null;
        }
    }

    public void Draw()
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        // Before everything else, because the drawing below uses the rectangles it sets and the
        // window may have been resized.
        Layout(width, height);
        if (m_checkedVersion != m_version)
        {
            m_checkedVersion = m_version;
            m_problems = m_editor.Problems();
            m_map.ProblemRows.Clear();
            // A negative Row marks a problem that belongs to no single row; it is listed in the
            // panel but gets no outline on the map.
            foreach (var p in m_problems) if (p.Row >= 0) m_map.ProblemRows.Add(p.Row);
        }
        ClearBackground(PANEL);
        if (!MapHidden) m_painter.Draw(m_view, m_editor, m_map);
        if (m_viewArea.Width > 0) m_preview.Draw(m_viewArea, m_text);
        DrawPanel(PanelArea(width, height));
        if (m_help) DrawHelp(width, height);
        if (m_play != null) DrawPlaying(width, height);
    }

    private void DrawPanel(Rectangle a)
    {
        DrawRectangleRec(a, PANEL);
        DrawLine((int)a.X, (int)a.Y, (int)a.X, (int)(a.Y + a.Height), new Color(200, 190, 214, 255));
        float x = a.X + 12, y = a.Y + 10;
        bool edited = HasUnsavedEdits;
        m_text.Draw(StageTitle(edited), x, y, 2, CourseMapPainter.INK);
        y += 24;
        m_text.Draw(edited ? "unsaved edits (Ctrl+S saves)" : "StageDataTable.json", x, y, 1, NOTE);
        y += 16;
        if (m_editor.Selection.Count == 1)
        {
            var r = m_editor.Rows[m_editor.Selection[0]];
            m_text.Draw(TypeName(r.GetInt(CourseEditor.OBJECT_TYPE)), x, y, 1, CourseMapPainter.INK);
            y += 14;
            y = DrawFields(m_rowFields, x, y, a.Width - 24);
        }
        else
        {
            m_text.Draw(m_editor.Selection.Count == 0 ? "click a row; 1 2 3 add at the cursor" : SelectedCount(), x, y, 1, NOTE);
            y += 16;
        }
        y += 6;
        m_text.Draw("stage row (StageParamTable)", x, y, 1, NOTE);
        y += 14;
        y = DrawFields(m_stageFields, x, y, a.Width - 24);
        y += 6;
        m_text.Draw("F5 plays from the cursor with", x, y, 1, NOTE);
        y += 14;
        y = DrawFields(m_playFields, x, y, a.Width - 24);
        y += 6;
        m_text.Draw(m_botOn ? "B bot line: on" : "B bot line: off", x, y, 1, NOTE);
        y += 14;
        m_text.Draw(m_failureLayer < 0 ? "M failure map: off" : "M failure map: " + FailureMapOverlay.LAYERS[m_failureLayer], x, y, 1, NOTE);
        y += 18;
        // Six messages at most, and none within 40 pixels of the panel's bottom, where the status
        // line stands.
        int shown = 0;
        foreach (var p in m_problems)
        {
            if (y > a.Y + a.Height - 40 || shown++ >= 6) break;
            m_text.Draw(p.Message, x, y, 1, CourseMapPainter.PROBLEM);
            y += 14;
        }
        m_text.Draw(m_status, x, a.Y + a.Height - 18, 1, CourseMapPainter.INK);
    }

    private float DrawFields(List<PanelField> fields, float x, float y, float width)
    {
        // Two columns in a wide panel.
        int columns = width >= 300 ? 2 : 1;
        // A 340 pixel panel passes 316 here, which gives two columns of 158; below 300 the fields
        // go in one.
        float colWidth = width / columns;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            float fx = x + (i % columns) * colWidth, fy = y + (i / columns) * 20;
            // Stored for PressPanel, which finds the clicked field by this rectangle.
            f.Box = new Rectangle(fx, fy, colWidth - 8, 17);
            DrawRectangleRec(f.Box, f == m_editing ? FIELD_EDIT : FIELD);
            m_text.Draw(f.Label, fx + 4, fy + 4, 1, NOTE);
            string value = f == m_editing ? m_typed + "_" : f.Text;
            m_text.Draw(value, fx + colWidth - 12 - m_text.Width(value, 1), fy + 4, 1, CourseMapPainter.INK);
        }
        // Returns the y below the last line of fields, rounding up for a half-filled one: three
        // fields in two columns make (3 + 1) / 2 = 2 lines, or 40 pixels.
        return y + (fields.Count + columns - 1) / columns * 20;
    }

    private string? m_stageTitle;
    private int m_stageTitleFor = -1;
    private bool m_stageTitleEdited;

    private string StageTitle(bool edited)
    {
        // The title is rebuilt when the stage or its edited mark changes, so an unchanged panel
        // does not create a string per frame. SelectedCount does the same with the number of
        // selected rows.
        if (m_stageTitle == null || m_stageTitleFor != m_editor.StageId || m_stageTitleEdited != edited)
        {
            m_stageTitleFor = m_editor.StageId;
            m_stageTitleEdited = edited;
            m_stageTitle = $"STAGE {m_editor.StageId}{(edited ? " *" : "")}";
        }
        return m_stageTitle;
    }

    private string? m_selectedText;
    private int m_selectedFor = -1;

    private string SelectedCount()
    {
        if (m_selectedFor != m_editor.Selection.Count)
        {
            m_selectedFor = m_editor.Selection.Count;
            m_selectedText = $"{m_selectedFor} rows selected";
        }
        return m_selectedText!;
    }

    private static string TypeName(int type) => type switch
    {
        0 => "Start", 1 => "Goal", 2 => "Money", 3 => "Gate group", 4 => "Thorns", _ => "unknown type",
    };

    /// <summary>
    /// Shown line by line by DrawHelp, with the first entry coloured as the heading. The text is
    /// not derived from OnKey or OnMouse, so a changed key has to be changed here too.
    /// </summary>
    public static readonly string[] HELP =
    {
        "COURSE EDITOR KEYS",
        "click            select a row (Shift: add to the selection)",
        "drag             move (snaps to 0.05 s and the gate columns; Alt: free)",
        "drag on empty    select rows in a box; a click sets the cursor",
        "arrows           nudge the selection (Shift: more), or move the cursor",
        "1  2  3          add money, a gate group, thorns at the cursor",
        "Delete           delete the selection",
        "Ctrl+D           duplicate     Ctrl+A select the stage",
        "Ctrl+Z  Ctrl+Y   undo, redo (no limit)",
        "Ctrl+S           save (the edits spliced into the file)",
        "wheel  PgUp PgDn scroll    Ctrl+wheel  + -  zoom",
        "Home  End        the start, the goal",
        "F2  F3           previous, next stage",
        "F5               play from the cursor (Esc in the game: back)",
        "Tab              the game camera's view at the cursor",
        "B                the steering bot's line",
        "M                the simulator's failure map (next layer)",
        "panel            click a number to type it, or drag it sideways",
        "F1  Esc          close this",
    };

    private void DrawHelp(int width, int height)
    {
        // The height follows from the number of lines, and the width is at most 560 pixels but
        // leaves 20 free on either side of a narrower window.
        int lh = 16, w = Math.Min(width - 40, 560), h = HELP.Length * lh + 24;
        int x = (width - w) / 2, y = Math.Max(10, (height - h) / 2);
        DrawRectangle(x, y, w, h, new Color(255, 255, 255, 235));
        DrawRectangleLines(x, y, w, h, CourseMapPainter.INK);
        for (int i = 0; i < HELP.Length; i++) m_text.Draw(HELP[i], x + 12, y + 12 + i * lh, 1, i == 0 ? CourseMapPainter.THORNS : CourseMapPainter.INK);
    }

    private void DrawPlaying(int width, int height)
    {
        // A translucent veil shows that the editor is waiting while the play's status stays
        // readable on top.
        DrawRectangle(0, 0, width, height, new Color(255, 255, 255, 160));
        m_text.DrawOnPlate(m_status, 20, height / 2, 2, CourseMapPainter.INK, new Color(255, 255, 255, 230));
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public void Dispose()
    {
        m_preview.Dispose();
        m_play?.Dispose();
        // Cancel comes first so the planner can stop early; the wait is limited to two seconds so
        // closing cannot hang on it. Wait throws AggregateException for a cancelled or failed
        // task, which no longer matters here. The token source is disposed last, after the task
        // has had its chance to finish with it.
        m_botCancel?.Cancel();
        try { m_botTask?.Wait(2000); } catch (AggregateException) { }
        m_botCancel?.Dispose();
    }
}
