using System.Globalization;
using System.Numerics;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The settings screen: one row per setting of <see cref="GameSettings"/>, a defaults row and a
/// back row, over a cover that takes every tap. Opened from the title (its button, the settings
/// key, O by default, or the pad's Back) and from the pause screen's third button; the world is
/// paused while it is open. Up/Down choose a row, Left/Right change it, Enter (or the confirm
/// keys, the pad's A) chooses, Esc (the pad's B) goes back; a click on a row or its arrows does
/// the same. Choosing a key row waits for the next key or pad button and gives it to that action;
/// one another action has is refused with a note. Every change goes through the model, so it is
/// stored, traced and, being made of input, replayed. The first one made registers itself and
/// survives scene loads; later ones destroy themselves.
/// </summary>
[RunsWhilePaused]
public sealed class SettingsMenu : Component
{
    public const string HEADING = "SETTINGS";
    public const float ROW_HEIGHT = 64f;
    public const float ROW_GAP = 8f;
    public const float ROW_WIDTH = 1000f;
    public const float FONT_SIZE = 40f;
    private static readonly Color ROW_COLOR = UiArt.Palette.Navy;
    private static readonly Color CHOSEN_COLOR = UiArt.Palette.DeepPink;

    /// <summary>What a row sets.</summary>
    public enum RowKind
    {
        Action, SteerMode, Sensitivity, DeadZone, Effects, Music, UiScale, HighContrast, ReducedMotion, GameSpeed, Defaults, Back,
    }

    /// <summary>One row: its kind (and action), its pieces on screen.</summary>
    public sealed class Row
    {
        public RowKind Kind;
        public GameAction Action;
        public Node? Node;
        public Image? Back;
        public Text? Label;
        public Text? Value;
        public Button? Less;
        public Button? More;
    }

    [Designer] internal Node? m_overlay;
    [Designer] internal Node? m_panel;
    [Designer] internal Text? m_note;
    [Designer] internal Text? m_heading;
    internal readonly List<Row> m_rows = new();

    /// <summary>The rows, top to bottom (the key rows first).</summary>
    public IReadOnlyList<Row> Rows => m_rows;
    private int m_chosen;
    private bool m_fromPause;
    private bool m_waitingForKey;
    private int m_waitStartFrame;
    private int m_laidOutWidth, m_laidOutHeight, m_laidOutScale;
    private bool m_open;
    private bool m_swallowClick;

    private bool SwallowClick()
    {
        if (!m_swallowClick) return false;
        m_swallowClick = false;
        return true;
    }
    private int m_closedFrame = -1;
    private int m_openedFrame = -1;

    public static SettingsMenu? Of(World world) => world.TryGetSingleton<SettingsMenu>(out var m) && m.Node.IsAlive() ? m : null;

    /// <summary>The screen is showing.</summary>
    public bool IsOpen => m_open;

    /// <summary>Open, or closed during this frame: the key that closed it is spent, and the screens under it ignore it.</summary>
    public bool HasTheKeys => m_open || m_closedFrame == World.Time.FrameCount;

    /// <summary>The row Enter chooses now.</summary>
    public Row Chosen => m_rows[m_chosen];

    /// <summary>A key row waits for the new key.</summary>
    public bool IsWaitingForKey => m_waitingForKey;

    public string Note => m_note?.Value ?? "";

    protected override void OnCreate()
    {
        if (World.TryGetSingleton<SettingsMenu>(out var registered) && registered != this && registered.Node.IsAlive())
        {
            World.Destroy(Node);
            return;
        }
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
        m_overlay?.SetActive(false);
        World.Settings.Changed.Subscribe(_ => { if (m_open) Refresh(); });
    }

    /// <summary>Shows the screen and pauses the world (from the pause screen: it stays paused when the screen closes).</summary>
    public void Open()
    {
        if (m_open) return;
        m_fromPause = World.IsPaused;
        World.IsPaused = true;
        m_open = true;
        m_openedFrame = World.Time.FrameCount;
        m_waitingForKey = false;
        m_chosen = 0;
        m_overlay?.SetActive(true);
        SetNote("");
        Layout(force: true);
        Refresh();
        TraceScreen(true);
    }

    /// <summary>Hides the screen; back to the pause screen, or to the play (the title) when opened from there.</summary>
    public void Close()
    {
        if (!m_open) return;
        m_open = false;
        m_closedFrame = World.Time.FrameCount;
        m_waitingForKey = false;
        m_overlay?.SetActive(false);
        if (!m_fromPause) World.IsPaused = false;
        TraceScreen(false);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var settings = World.Settings;
        if (!m_open)
        {
            if (m_closedFrame != World.Time.FrameCount && settings.WasPressed(input, GameAction.Settings) && CanOpenHere()) Open();
            return;
        }
        Layout(force: false);
        // The press that opened the screen (Enter on the pause screen's SETTINGS) is not a press on its first row.
        if (World.Time.FrameCount == m_openedFrame) return;
        // The release has been seen by the buttons (they run before this): a swallowed click is over.
        if (input.PointerReleased) m_swallowClick = false;
        if (m_waitingForKey)
        {
            TakeKey(input, settings);
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButtons.East) || settings.WasPressed(input, GameAction.Settings))
        {
            Close();
            return;
        }
        if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButtons.DpadUp)) Move(-1);
        else if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButtons.DpadDown)) Move(1);
        else if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButtons.DpadLeft)) Change(Chosen, -1);
        else if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButtons.DpadRight)) Change(Chosen, 1);
        else if (UiSystem.IsSubmitPressed(input, settings)) Choose(Chosen);
    }

    /// <summary>The settings key opens the screen over the title or the pause screen, not in the middle of a run.</summary>
    private bool CanOpenHere()
    {
        if (World.IsPaused) return PauseMenu.Instance is { IsOpen: true };
        var title = World.FindFirst<TitleUI>();
        return title != null && title.IsShown;
    }

    private void Move(int by)
    {
        m_chosen = (m_chosen + by + m_rows.Count) % m_rows.Count;
        SetNote("");
        Refresh();
    }

    /// <summary>A click on a row: it is chosen, and chosen again does what Enter does.</summary>
    internal void Click(Row row)
    {
        if (m_waitingForKey || SwallowClick()) return;
        m_chosen = m_rows.IndexOf(row);
        Choose(row);
    }

    /// <summary>A click beside the rows: back, as Esc (a click while a key row waits only cancels the wait).</summary>
    internal void ClickOutside()
    {
        if (m_waitingForKey || SwallowClick()) return;
        Close();
    }

    internal void ClickArrow(Row row, int by)
    {
        if (m_waitingForKey || SwallowClick()) return;
        m_chosen = m_rows.IndexOf(row);
        Change(row, by);
    }

    private void Choose(Row row)
    {
        var s = World.Settings;
        switch (row.Kind)
        {
            case RowKind.Action:
                m_waitingForKey = true;
                m_waitStartFrame = World.Time.FrameCount;
                SetNote("PRESS A KEY OR BUTTON FOR " + LabelOf(row) + "\n(ESC OR A CLICK CANCELS)");
                Refresh();
                return;
            case RowKind.HighContrast: s.HighContrast = !s.HighContrast; break;
            case RowKind.ReducedMotion: s.ReducedMotion = !s.ReducedMotion; break;
            case RowKind.SteerMode: s.SteerMode = s.SteerMode == SteerMode.Hold ? SteerMode.Step : SteerMode.Hold; break;
            case RowKind.Defaults:
                s.ResetToDefaults();
                SetNote("EVERY SETTING IS BACK TO ITS DEFAULT");
                break;
            case RowKind.Back: Close(); return;
            default: Change(row, 1, wrap: true); return;
        }
        Refresh();
    }

    private void Change(Row row, int by, bool wrap = false)
    {
        var s = World.Settings;
        switch (row.Kind)
        {
            case RowKind.SteerMode: s.SteerMode = s.SteerMode == SteerMode.Hold ? SteerMode.Step : SteerMode.Hold; break;
            case RowKind.Sensitivity: s.SteerSensitivity = Step(s.SteerSensitivity, by * 10, GameSettings.SENSITIVITY_MIN, GameSettings.SENSITIVITY_MAX, wrap); break;
            case RowKind.DeadZone:
                s.DeadZone = Step((int)MathF.Round(s.DeadZone * 100f), by * 5, (int)MathF.Round(GameSettings.DEAD_ZONE_MIN * 100f), (int)MathF.Round(GameSettings.DEAD_ZONE_MAX * 100f), wrap) / 100f;
                break;
            case RowKind.Effects: s.EffectsVolume = Step(s.EffectsVolume, by, 0, GameSettings.VOLUME_MAX, wrap); break;
            case RowKind.Music: s.MusicVolume = Step(s.MusicVolume, by, 0, GameSettings.VOLUME_MAX, wrap); break;
            case RowKind.UiScale: s.UiScale = Step(s.UiScale, by * 25, GameSettings.UI_SCALE_MIN, GameSettings.UI_SCALE_MAX, wrap); break;
            case RowKind.HighContrast: s.HighContrast = !s.HighContrast; break;
            case RowKind.ReducedMotion: s.ReducedMotion = !s.ReducedMotion; break;
            case RowKind.GameSpeed: s.GameSpeed = Step(s.GameSpeed, by * GameSettings.GAME_SPEED_STEP, GameSettings.GAME_SPEED_MIN, GameSettings.GAME_SPEED_MAX, wrap); break;
            default: return;
        }
        SetNote("");
        Refresh();
    }

    private static int Step(int value, int by, int min, int max, bool wrap)
    {
        int next = value + by;
        if (wrap && next > max) return min;
        return Math.Clamp(next, min, max);
    }

    /// <summary>While a key row waits: the next key or pad button goes to its action; Esc cancels.</summary>
    private void TakeKey(InputPort input, GameSettings settings)
    {
        // The press that chose the row is not the new key.
        if (World.Time.FrameCount <= m_waitStartFrame) return;
        var row = Chosen;
        ref readonly var s = ref input.Current;
        // Esc or a click cancels: a player with only a mouse is never held there.
        if (input.GetKeyDown(Key.Escape) || input.PointerPressed)
        {
            // The click that cancels does nothing else when it is let go.
            m_swallowClick = input.PointerPressed;
            m_waitingForKey = false;
            SetNote("");
            Refresh();
            return;
        }
        if (!s.KeysPressed.IsEmpty)
        {
            for (var k = Key.None + 1; k <= Key.KeyboardMenu; k++)
            {
                if (!s.KeysPressed.Has(k)) continue;
                m_waitingForKey = false;
                Span<Key> one = stackalloc Key[1];
                one[0] = k;
                SetNote(settings.TrySetKeys(row.Action, one, out var problem) ? "" : Shout(problem!));
                Refresh();
                return;
            }
        }
        if (s.PadPressed != PadButtons.None)
        {
            var pressed = s.PadPressed;
            for (uint bit = 1; bit != 0; bit <<= 1)
            {
                if (((uint)pressed & bit) == 0) continue;
                m_waitingForKey = false;
                SetNote(settings.TrySetPad(row.Action, (PadButtons)bit, out var problem) ? "" : Shout(problem!));
                Refresh();
                return;
            }
        }
    }

    /// <summary>A model's note in the screen's words ("J is taken by steerRight" reads "J IS TAKEN BY STEER RIGHT").</summary>
    private static string Shout(string problem)
    {
        foreach (var a in Enum.GetValues<GameAction>())
            problem = problem.Replace(GameSettings.ActionName(a), ActionLabel(a), StringComparison.Ordinal);
        return problem.ToUpperInvariant();
    }

    private void SetNote(string text)
    {
        if (m_note != null) m_note.Value = text;
    }

    /// <summary>The row's words on screen.</summary>
    public static string LabelOf(Row row) => row.Kind switch
    {
        RowKind.Action => ActionLabel(row.Action),
        RowKind.SteerMode => "STEERING",
        RowKind.Sensitivity => "SENSITIVITY",
        RowKind.DeadZone => "STICK DEAD ZONE",
        RowKind.Effects => "EFFECTS VOLUME",
        RowKind.Music => "MUSIC VOLUME",
        RowKind.UiScale => "TEXT SIZE",
        RowKind.HighContrast => "HIGH CONTRAST",
        RowKind.ReducedMotion => "REDUCED MOTION",
        RowKind.GameSpeed => "GAME SPEED",
        RowKind.Defaults => "DEFAULTS",
        _ => "BACK",
    };

    public static string ActionLabel(GameAction a) => a switch
    {
        GameAction.SteerLeft => "STEER LEFT",
        GameAction.SteerRight => "STEER RIGHT",
        GameAction.Confirm => "CONFIRM",
        GameAction.Pause => "PAUSE",
        GameAction.Mute => "MUTE",
        GameAction.VolumeDown => "VOLUME DOWN",
        GameAction.VolumeUp => "VOLUME UP",
        GameAction.Fullscreen => "FULLSCREEN",
        _ => "SETTINGS",
    };

    /// <summary>The row's value as shown now.</summary>
    public string ValueOf(Row row)
    {
        var s = World.Settings;
        var inv = CultureInfo.InvariantCulture;
        return row.Kind switch
        {
            RowKind.Action => m_waitingForKey && row == Chosen ? "..." : KeyNames(s, row.Action),
            RowKind.SteerMode => s.SteerMode == SteerMode.Step ? "STEP" : "HOLD",
            RowKind.Sensitivity => s.SteerSensitivity.ToString(inv) + "%",
            RowKind.DeadZone => s.DeadZone.ToString("0.00", inv),
            RowKind.Effects => s.EffectsVolume.ToString(inv),
            RowKind.Music => s.MusicVolume.ToString(inv),
            RowKind.UiScale => s.UiScale.ToString(inv) + "%",
            RowKind.HighContrast => s.HighContrast ? "ON" : "OFF",
            RowKind.ReducedMotion => s.ReducedMotion ? "ON" : "OFF",
            RowKind.GameSpeed => s.GameSpeed.ToString(inv) + "%",
            _ => "",
        };
    }

    /// <summary>An action's keys as the screen shows them (the pad's buttons after the device last used was a pad).</summary>
    private string KeyNames(GameSettings s, GameAction action)
    {
        if (InputDevice.LastUsed(World) == InputDevice.Kind.Pad) return PadNames.Of(s.PadOf(action));
        return s.KeyList(action).ToUpperInvariant();
    }

    /// <summary>Puts every row's words and colour in step with the settings.</summary>
    internal void Refresh()
    {
        for (int i = 0; i < m_rows.Count; i++)
        {
            var row = m_rows[i];
            if (row.Value != null) row.Value.Value = ValueOf(row);
            if (row.Back != null) row.Back.Color = i == m_chosen ? CHOSEN_COLOR : ROW_COLOR;
        }
    }

    /// <summary>
    /// One column in a portrait window, two side by side in a landscape one (the key rows on the
    /// left), as large as the text size asks and the safe area holds.
    /// </summary>
    private void Layout(bool force)
    {
        int w = World.Screen.Width, h = World.Screen.Height, scale = World.Settings.UiScale;
        if (!force && w == m_laidOutWidth && h == m_laidOutHeight && scale == m_laidOutScale) return;
        m_laidOutWidth = w;
        m_laidOutHeight = h;
        m_laidOutScale = scale;
        var area = m_panel?.GetComponent<RectTransform>()?.Size ?? new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
        bool wide = area.X > area.Y * 1.2f;
        float step = ROW_HEIGHT + ROW_GAP;
        int firstRight = wide ? m_rows.FindIndex(r => r.Kind != RowKind.Action) : m_rows.Count;
        int tallest = Math.Max(firstRight, m_rows.Count - firstRight);
        const float HEADING = 150f, NOTE = 130f, COLUMN_GAP = 60f;
        float neededH = tallest * step + HEADING + NOTE;
        float neededW = wide ? ROW_WIDTH * 2f + COLUMN_GAP : ROW_WIDTH;
        // A landscape window has room to spare in its height: larger rows there (the text size
        // scales the whole canvas already; the rows shrink back only where they would not fit).
        float want = wide ? 1.5f : 1f;
        float k = MathF.Min(want, MathF.Min(area.Y / neededH, (area.X - 40f) / neededW));
        float top = (tallest * step + HEADING - NOTE) * 0.5f * k;
        for (int i = 0; i < m_rows.Count; i++)
        {
            bool right = i >= firstRight;
            int at = right ? i - firstRight : i;
            float x = !wide ? 0f : (right ? 1f : -1f) * (ROW_WIDTH + COLUMN_GAP) * 0.5f * k;
            float y = top - HEADING * k - (step * at + ROW_HEIGHT * 0.5f) * k;
            var node = m_rows[i].Node!;
            node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(ROW_WIDTH, ROW_HEIGHT), new Vector2(x, y));
            node.LocalScale = new Vector3(k, k, 1f);
        }
        if (m_heading?.RectTransform is { } hrt)
        {
            hrt.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 110f), new Vector2(0f, top - HEADING * 0.5f * k));
            hrt.Node.LocalScale = new Vector3(k, k, 1f);
        }
        if (m_note?.RectTransform is { } nrt)
        {
            nrt.Place(new Vector2(0.5f, 0.5f), new Vector2(neededW, 110f), new Vector2(0f, top - HEADING * k - tallest * step * k - NOTE * 0.5f * k));
            nrt.Node.LocalScale = new Vector3(k, k, 1f);
        }
    }

    private void TraceScreen(bool open)
    {
        var trace = World.Trace;
        if (!trace.Enabled) return;
        trace.Begin("settings_screen").Field("open", open).Write();
    }
}
