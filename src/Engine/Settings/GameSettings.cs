using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Strut.Engine;

/// <summary>
/// The player's settings the game and its content read: the key and pad-button map, steering,
/// volumes, text size and contrast, and the assists. Every change through a setter applies at
/// once, is traced as a "setting" line and raised on <see cref="Changed"/> (the window stores
/// settings.json from there). Loading and copying change nothing in the trace. Window size,
/// fullscreen, mute and the master volume stay with the window, the screen and the audio.
/// </summary>
public sealed class GameSettings
{
    public const string KEYS = "keys";
    public const string PAD_KEYS = "padKeys";
    public const string STEER_SENSITIVITY = "steerSensitivity";
    public const string DEAD_ZONE = "deadZone";
    public const string STEER_MODE = "steerMode";
    public const string EFFECTS_VOLUME = "effectsVolume";
    public const string MUSIC_VOLUME = "musicVolume";
    public const string UI_SCALE = "uiScale";
    public const string HIGH_CONTRAST = "highContrast";
    public const string REDUCED_MOTION = "reducedMotion";
    public const string GAME_SPEED = "gameSpeed";

    public const int SENSITIVITY_MIN = 50, SENSITIVITY_MAX = 200, SENSITIVITY_DEFAULT = 100;
    public const float DEAD_ZONE_MIN = 0.05f, DEAD_ZONE_MAX = 0.6f, DEAD_ZONE_DEFAULT = 0.2f;
    public const int VOLUME_MAX = 10, EFFECTS_DEFAULT = 10, MUSIC_DEFAULT = 6;
    public const int UI_SCALE_MIN = 75, UI_SCALE_MAX = 200, UI_SCALE_DEFAULT = 100;
    public const int GAME_SPEED_MIN = 50, GAME_SPEED_MAX = 100, GAME_SPEED_STEP = 10;
    /// <summary>Most keys one action takes.</summary>
    public const int MAX_KEYS = 4;

    private static readonly int ACTION_COUNT = Enum.GetValues<GameAction>().Length;

    /// <summary>The keys each action has until the player changes them.</summary>
    public static readonly Key[][] DEFAULT_KEYS =
    {
        new[] { Key.Left, Key.A },
        new[] { Key.Right, Key.D },
        new[] { Key.Enter, Key.Space, Key.KpEnter },
        new[] { Key.Escape, Key.P },
        new[] { Key.M },
        new[] { Key.Minus, Key.KpSubtract },
        new[] { Key.Equal, Key.KpAdd },
        new[] { Key.F11 },
        new[] { Key.O },
    };

    /// <summary>The pad buttons each action has until the player changes them.</summary>
    public static readonly PadButtons[] DEFAULT_PAD =
    {
        PadButtons.DpadLeft, PadButtons.DpadRight, PadButtons.South, PadButtons.Start, PadButtons.North,
        PadButtons.LeftShoulder, PadButtons.RightShoulder, PadButtons.West, PadButtons.Back,
    };

    private readonly TraceLog? m_trace;
    private readonly Key[][] m_keys = new Key[ACTION_COUNT][];
    private readonly KeySet[] m_keySets = new KeySet[ACTION_COUNT];
    private readonly PadButtons[] m_pad = new PadButtons[ACTION_COUNT];
    private int m_steerSensitivity = SENSITIVITY_DEFAULT;
    private float m_deadZone = DEAD_ZONE_DEFAULT;
    private SteerMode m_steerMode;
    private int m_effectsVolume = EFFECTS_DEFAULT;
    private int m_musicVolume = MUSIC_DEFAULT;
    private int m_uiScale = UI_SCALE_DEFAULT;
    private bool m_highContrast;
    private bool m_reducedMotion;
    private int m_gameSpeed = GAME_SPEED_MAX;

    /// <summary>Raised with the member's name after each change by a setter.</summary>
    public readonly CallbackList<string> Changed = new();

    public GameSettings(TraceLog? trace = null)
    {
        m_trace = trace;
        for (int a = 0; a < ACTION_COUNT; a++) PutKeys((GameAction)a, DEFAULT_KEYS[a]);
        Array.Copy(DEFAULT_PAD, m_pad, ACTION_COUNT);
    }

    /// <summary>The json name of an action ("steerLeft").</summary>
    public static string ActionName(GameAction action) => s_actionNames[(int)action];

    private static readonly string[] s_actionNames = Array.ConvertAll(Enum.GetNames<GameAction>(), n => char.ToLowerInvariant(n[0]) + n[1..]);

    public static bool TryParseAction(string name, out GameAction action)
    {
        int i = Array.FindIndex(s_actionNames, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        action = i < 0 ? default : (GameAction)i;
        return i >= 0;
    }

    /// <summary>A key by its name, read without case ("j", "Left", "KpEnter").</summary>
    public static bool TryParseKey(string name, out Key key)
        => !name.Contains(',') && !int.TryParse(name, out _) && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key)
           || Fail(out key);

    /// <summary>A pad button by its name, read without case ("South", "back").</summary>
    public static bool TryParsePad(string name, out PadButtons button)
        => !name.Contains(',') && !int.TryParse(name, out _) && Enum.TryParse(name, ignoreCase: true, out button) && button != PadButtons.None && Enum.IsDefined(button)
           || Fail(out button);

    private static bool Fail<T>(out T value) where T : struct { value = default; return false; }

    // --- keys and pad buttons ---

    public ReadOnlySpan<Key> KeysOf(GameAction action) => m_keys[(int)action];
    public PadButtons PadOf(GameAction action) => m_pad[(int)action];

    /// <summary>The action that has the key, or null.</summary>
    public GameAction? OwnerOf(Key key)
    {
        for (int a = 0; a < ACTION_COUNT; a++) if (m_keySets[a].Has(key)) return (GameAction)a;
        return null;
    }

    /// <summary>The action that has the pad button, or null.</summary>
    public GameAction? OwnerOf(PadButtons button)
    {
        for (int a = 0; a < ACTION_COUNT; a++) if ((m_pad[a] & button) != 0) return (GameAction)a;
        return null;
    }

    /// <summary>Any of the action's keys or pad buttons is held.</summary>
    public bool IsDown(InputPort input, GameAction action)
    {
        ref readonly var s = ref input.Current;
        return !(s.KeysDown & m_keySets[(int)action]).IsEmpty || (s.PadDown & m_pad[(int)action]) != 0;
    }

    /// <summary>Any of the action's keys is held.</summary>
    public bool IsKeyDown(InputPort input, GameAction action) => !(input.Current.KeysDown & m_keySets[(int)action]).IsEmpty;

    /// <summary>Any of the action's pad buttons is held (no pad: none).</summary>
    public bool IsPadDown(InputPort input, GameAction action) => (input.Current.PadDown & m_pad[(int)action]) != 0;

    /// <summary>Any of the action's keys or pad buttons went down this frame.</summary>
    public bool WasPressed(InputPort input, GameAction action)
    {
        ref readonly var s = ref input.Current;
        return !(s.KeysPressed & m_keySets[(int)action]).IsEmpty || (s.PadPressed & m_pad[(int)action]) != 0;
    }

    /// <summary>Gives the action these keys (1 to <see cref="MAX_KEYS"/>, none another action has); false with why when it cannot.</summary>
    public bool TrySetKeys(GameAction action, ReadOnlySpan<Key> keys, out string? problem)
    {
        problem = CheckKeys(action, keys);
        if (problem != null) return false;
        if (keys.SequenceEqual(m_keys[(int)action])) return true;
        PutKeys(action, keys.ToArray());
        Announce(KEYS, ActionName(action), KeyList(action));
        return true;
    }

    /// <summary>Gives the action these pad buttons (none another action has); false with why when it cannot.</summary>
    public bool TrySetPad(GameAction action, PadButtons buttons, out string? problem)
    {
        problem = null;
        if (buttons == PadButtons.None) { problem = $"{ActionName(action)} needs a button"; return false; }
        for (int a = 0; a < ACTION_COUNT; a++)
            if (a != (int)action && (m_pad[a] & buttons) != 0) { problem = $"{PadList(buttons & m_pad[a])} is taken by {ActionName((GameAction)a)}"; return false; }
        if (m_pad[(int)action] == buttons) return true;
        m_pad[(int)action] = buttons;
        Announce(PAD_KEYS, ActionName(action), PadList(buttons));
        return true;
    }

    private string? CheckKeys(GameAction action, ReadOnlySpan<Key> keys)
    {
        if (keys.Length == 0) return $"{ActionName(action)} needs a key";
        if (keys.Length > MAX_KEYS) return $"{ActionName(action)} takes at most {MAX_KEYS} keys";
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == Key.None || !Enum.IsDefined(keys[i])) return "not a key";
            for (int j = 0; j < i; j++) if (keys[j] == keys[i]) return $"{keys[i]} is listed twice";
            var owner = OwnerOf(keys[i]);
            if (owner is GameAction other && other != action) return $"{keys[i]} is taken by {ActionName(other)}";
        }
        return null;
    }

    private void PutKeys(GameAction action, Key[] keys)
    {
        m_keys[(int)action] = keys;
        var set = new KeySet();
        foreach (var k in keys) set.Add(k);
        m_keySets[(int)action] = set;
    }

    /// <summary>The action's keys as the file and the screen name them ("J, Left").</summary>
    public string KeyList(GameAction action) => string.Join(", ", m_keys[(int)action]);

    public static string PadList(PadButtons buttons)
    {
        var names = new List<string>();
        foreach (var b in Enum.GetValues<PadButtons>()) if (b != PadButtons.None && (buttons & b) != 0) names.Add(b.ToString());
        return string.Join(", ", names);
    }

    // --- the other members ---

    /// <summary>Percent of the sideways speed of the drag, the keys and the stick, 50 to 200.</summary>
    public int SteerSensitivity
    {
        get => m_steerSensitivity;
        set { value = Math.Clamp(value, SENSITIVITY_MIN, SENSITIVITY_MAX); if (value == m_steerSensitivity) return; m_steerSensitivity = value; Announce(STEER_SENSITIVITY, value); }
    }

    /// <summary>Stick travel read as centred, 0.05 to 0.6.</summary>
    public float DeadZone
    {
        get => m_deadZone;
        set
        {
            if (!float.IsFinite(value)) return;
            value = MathF.Round(Math.Clamp(value, DEAD_ZONE_MIN, DEAD_ZONE_MAX), 2);
            if (value == m_deadZone) return;
            m_deadZone = value;
            Announce(DEAD_ZONE, value);
        }
    }

    public SteerMode SteerMode
    {
        get => m_steerMode;
        set { if (value == m_steerMode || !Enum.IsDefined(value)) return; m_steerMode = value; Announce(STEER_MODE, SteerModeName(value)); }
    }

    /// <summary>Sound effects in tenths, 0 to 10 (under mute and the master volume).</summary>
    public int EffectsVolume
    {
        get => m_effectsVolume;
        set { value = Math.Clamp(value, 0, VOLUME_MAX); if (value == m_effectsVolume) return; m_effectsVolume = value; Announce(EFFECTS_VOLUME, value); }
    }

    /// <summary>Music in tenths, 0 to 10 (under mute and the master volume).</summary>
    public int MusicVolume
    {
        get => m_musicVolume;
        set { value = Math.Clamp(value, 0, VOLUME_MAX); if (value == m_musicVolume) return; m_musicVolume = value; Announce(MUSIC_VOLUME, value); }
    }

    /// <summary>Percent size of every label, button and the counter, 75 to 200.</summary>
    public int UiScale
    {
        get => m_uiScale;
        set { value = Math.Clamp(value, UI_SCALE_MIN, UI_SCALE_MAX); if (value == m_uiScale) return; m_uiScale = value; Announce(UI_SCALE, value); }
    }

    /// <summary>HUD plates fully opaque, text outlines doubled.</summary>
    public bool HighContrast
    {
        get => m_highContrast;
        set { if (value == m_highContrast) return; m_highContrast = value; Announce(HIGH_CONTRAST, value); }
    }

    /// <summary>Camera changes cut, no confetti or fireworks, smaller bursts, no flashes.</summary>
    public bool ReducedMotion
    {
        get => m_reducedMotion;
        set { if (value == m_reducedMotion) return; m_reducedMotion = value; Announce(REDUCED_MOTION, value); }
    }

    /// <summary>Percent of real time the play runs at, 50 to 100 in steps of 10 (the same steps, more wall time).</summary>
    public int GameSpeed
    {
        get => m_gameSpeed;
        set
        {
            value = Math.Clamp(value / GAME_SPEED_STEP * GAME_SPEED_STEP, GAME_SPEED_MIN, GAME_SPEED_MAX);
            if (value == m_gameSpeed) return;
            m_gameSpeed = value;
            Announce(GAME_SPEED, value);
        }
    }

    public static string SteerModeName(SteerMode mode) => mode == SteerMode.Step ? "step" : "hold";

    /// <summary>
    /// One member of the model, listed once in <see cref="s_members"/>: how its default comes back
    /// (through the traced setter), how another model's value is taken (untraced) and how two
    /// models compare. The key maps hold one value per action.
    /// </summary>
    private sealed class Member
    {
        public required bool PerAction;
        /// <summary>(this, defaults, action): back to the default, traced when it changes.</summary>
        public required Action<GameSettings, GameSettings, int> Reset;
        /// <summary>(this, other, action): the other's value, untraced.</summary>
        public required Action<GameSettings, GameSettings, int> Copy;
        public required Func<GameSettings, GameSettings, int, bool> Same;
    }

    private static Member Value<T>(Func<GameSettings, T> get, Action<GameSettings, T> set, Action<GameSettings, T> store) => new()
    {
        PerAction = false,
        Reset = (s, d, _) => set(s, get(d)),
        Copy = (s, o, _) => store(s, get(o)),
        Same = (s, o, _) => EqualityComparer<T>.Default.Equals(get(s), get(o)),
    };

    /// <summary>Every member; a new setting is added here (and to the file's reading and writing).</summary>
    private static readonly Member[] s_members =
    {
        new()
        {
            PerAction = true,
            Reset = (s, d, a) =>
            {
                if (s.m_keys[a].AsSpan().SequenceEqual(d.m_keys[a])) return;
                s.PutKeys((GameAction)a, DEFAULT_KEYS[a]);
                s.Announce(KEYS, ActionName((GameAction)a), s.KeyList((GameAction)a));
            },
            Copy = (s, o, a) => s.PutKeys((GameAction)a, o.m_keys[a]),
            Same = (s, o, a) => s.m_keys[a].AsSpan().SequenceEqual(o.m_keys[a]),
        },
        new()
        {
            PerAction = true,
            Reset = (s, d, a) =>
            {
                if (s.m_pad[a] == d.m_pad[a]) return;
                s.m_pad[a] = d.m_pad[a];
                s.Announce(PAD_KEYS, ActionName((GameAction)a), PadList(s.m_pad[a]));
            },
            Copy = (s, o, a) => s.m_pad[a] = o.m_pad[a],
            Same = (s, o, a) => s.m_pad[a] == o.m_pad[a],
        },
        Value(s => s.m_steerSensitivity, (s, v) => s.SteerSensitivity = v, (s, v) => s.m_steerSensitivity = v),
        Value(s => s.m_deadZone, (s, v) => s.DeadZone = v, (s, v) => s.m_deadZone = v),
        Value(s => s.m_steerMode, (s, v) => s.SteerMode = v, (s, v) => s.m_steerMode = v),
        Value(s => s.m_effectsVolume, (s, v) => s.EffectsVolume = v, (s, v) => s.m_effectsVolume = v),
        Value(s => s.m_musicVolume, (s, v) => s.MusicVolume = v, (s, v) => s.m_musicVolume = v),
        Value(s => s.m_uiScale, (s, v) => s.UiScale = v, (s, v) => s.m_uiScale = v),
        Value(s => s.m_highContrast, (s, v) => s.HighContrast = v, (s, v) => s.m_highContrast = v),
        Value(s => s.m_reducedMotion, (s, v) => s.ReducedMotion = v, (s, v) => s.m_reducedMotion = v),
        Value(s => s.m_gameSpeed, (s, v) => s.GameSpeed = v, (s, v) => s.m_gameSpeed = v),
    };

    /// <summary>Every member back to its default (each change traced): the key maps action by action, then the rest in order.</summary>
    public void ResetToDefaults()
    {
        var d = new GameSettings();
        for (int a = 0; a < ACTION_COUNT; a++)
            foreach (var m in s_members) if (m.PerAction) m.Reset(this, d, a);
        foreach (var m in s_members) if (!m.PerAction) m.Reset(this, d, 0);
    }

    /// <summary>Takes every member of another model (not traced).</summary>
    public void CopyFrom(GameSettings o)
    {
        foreach (var m in s_members)
            for (int a = 0, n = m.PerAction ? ACTION_COUNT : 1; a < n; a++) m.Copy(this, o, a);
    }

    public bool SameAs(GameSettings o)
    {
        foreach (var m in s_members)
            for (int a = 0, n = m.PerAction ? ACTION_COUNT : 1; a < n; a++)
                if (!m.Same(this, o, a)) return false;
        return true;
    }

    private void Announce(string name, int value)
    {
        if (m_trace is { Enabled: true }) m_trace.Begin("setting").Field("name", name).Field("value", value).Write();
        Changed.Invoke(name);
    }

    private void Announce(string name, float value)
    {
        if (m_trace is { Enabled: true }) m_trace.Begin("setting").Field("name", name).Field("value", value).Write();
        Changed.Invoke(name);
    }

    private void Announce(string name, bool value)
    {
        if (m_trace is { Enabled: true }) m_trace.Begin("setting").Field("name", name).Field("value", value).Write();
        Changed.Invoke(name);
    }

    private void Announce(string name, string value)
    {
        if (m_trace is { Enabled: true }) m_trace.Begin("setting").Field("name", name).Field("value", value).Write();
        Changed.Invoke(name);
    }

    /// <summary>A key map change: the line names the action too ("keys.steerLeft").</summary>
    private void Announce(string member, string action, string value)
    {
        if (m_trace is { Enabled: true }) m_trace.Begin("setting").Field("name", member + "." + action).Field("value", value).Write();
        Changed.Invoke(member);
    }

    // --- settings.json ---

    /// <summary>
    /// Takes this model's members from a settings object (not traced). A member that is missing
    /// keeps its default; one that cannot be used adds one line to problems and keeps its default.
    /// </summary>
    public void ReadFrom(JsonElement root, List<string> problems)
    {
        if (root.TryGetProperty(KEYS, out var keys)) ReadKeys(keys, problems);
        if (root.TryGetProperty(PAD_KEYS, out var pad)) ReadPad(pad, problems);
        if (ReadInt(root, STEER_SENSITIVITY, SENSITIVITY_MIN, SENSITIVITY_MAX, 1, problems) is int s) m_steerSensitivity = s;
        if (root.TryGetProperty(DEAD_ZONE, out var dz))
        {
            if (dz.ValueKind == JsonValueKind.Number && dz.TryGetDouble(out double d) && d >= DEAD_ZONE_MIN - 1e-6 && d <= DEAD_ZONE_MAX + 1e-6)
                m_deadZone = MathF.Round((float)d, 2);
            else problems.Add(Bad(DEAD_ZONE, dz, $"a number from {DEAD_ZONE_MIN.ToString(CultureInfo.InvariantCulture)} to {DEAD_ZONE_MAX.ToString(CultureInfo.InvariantCulture)}"));
        }
        if (root.TryGetProperty(STEER_MODE, out var mode))
        {
            string? m = mode.ValueKind == JsonValueKind.String ? mode.GetString() : null;
            if (string.Equals(m, "hold", StringComparison.OrdinalIgnoreCase)) m_steerMode = SteerMode.Hold;
            else if (string.Equals(m, "step", StringComparison.OrdinalIgnoreCase)) m_steerMode = SteerMode.Step;
            else problems.Add(Bad(STEER_MODE, mode, "\"hold\" or \"step\""));
        }
        if (ReadInt(root, EFFECTS_VOLUME, 0, VOLUME_MAX, 1, problems) is int e) m_effectsVolume = e;
        if (ReadInt(root, MUSIC_VOLUME, 0, VOLUME_MAX, 1, problems) is int mv) m_musicVolume = mv;
        if (ReadInt(root, UI_SCALE, UI_SCALE_MIN, UI_SCALE_MAX, 1, problems) is int u) m_uiScale = u;
        if (ReadBool(root, HIGH_CONTRAST, problems) is bool hc) m_highContrast = hc;
        if (ReadBool(root, REDUCED_MOTION, problems) is bool rm) m_reducedMotion = rm;
        if (ReadInt(root, GAME_SPEED, GAME_SPEED_MIN, GAME_SPEED_MAX, GAME_SPEED_STEP, problems) is int g) m_gameSpeed = g;
    }

    private void ReadKeys(JsonElement keys, List<string> problems)
    {
        if (keys.ValueKind != JsonValueKind.Object) { problems.Add(Bad(KEYS, keys, "an object of action: [key names]")); return; }
        foreach (var p in keys.EnumerateObject())
        {
            if (!TryParseAction(p.Name, out var action)) { problems.Add($"\"{KEYS}\" has no action \"{Cut(p.Name)}\"; it is left out"); continue; }
            string where = $"\"{KEYS}\".\"{ActionName(action)}\"";
            if (p.Value.ValueKind != JsonValueKind.Array) { problems.Add($"{where} is not a list of key names; the default is used"); continue; }
            var list = new List<Key>();
            string? problem = null;
            foreach (var k in p.Value.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String || !TryParseKey(k.GetString()!, out var key)) { problem = $"{where} names no key {Cut(k.GetRawText())}"; break; }
                list.Add(key);
            }
            problem ??= CheckKeys(action, list.ToArray());
            if (problem != null) { problems.Add($"{(problem.StartsWith(where, StringComparison.Ordinal) ? problem : where + ": " + problem)}; the default is used"); continue; }
            PutKeys(action, list.ToArray());
        }
        // Keys another action already had by default may now be claimed twice: the later claim gives way.
        for (int a = 0; a < ACTION_COUNT; a++)
            for (int b = 0; b < ACTION_COUNT; b++)
                if (a != b && !(m_keySets[a] & m_keySets[b]).IsEmpty)
                {
                    problems.Add($"\"{KEYS}\": {ActionName((GameAction)a)} and {ActionName((GameAction)b)} share a key; {ActionName((GameAction)b)} gets its default");
                    PutKeys((GameAction)b, DEFAULT_KEYS[b]);
                    if (!(m_keySets[a] & m_keySets[b]).IsEmpty) PutKeys((GameAction)a, DEFAULT_KEYS[a]);
                }
    }

    private void ReadPad(JsonElement pad, List<string> problems)
    {
        if (pad.ValueKind != JsonValueKind.Object) { problems.Add(Bad(PAD_KEYS, pad, "an object of action: [button names]")); return; }
        foreach (var p in pad.EnumerateObject())
        {
            if (!TryParseAction(p.Name, out var action)) { problems.Add($"\"{PAD_KEYS}\" has no action \"{Cut(p.Name)}\"; it is left out"); continue; }
            string where = $"\"{PAD_KEYS}\".\"{ActionName(action)}\"";
            if (p.Value.ValueKind != JsonValueKind.Array) { problems.Add($"{where} is not a list of button names; the default is used"); continue; }
            var buttons = PadButtons.None;
            bool ok = true;
            foreach (var k in p.Value.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String || !TryParsePad(k.GetString()!, out var b)) { problems.Add($"{where} names no button {Cut(k.GetRawText())}; the default is used"); ok = false; break; }
                buttons |= b;
            }
            if (!ok) continue;
            if (buttons == PadButtons.None) { problems.Add($"{where} is empty; the default is used"); continue; }
            m_pad[(int)action] = buttons;
        }
        for (int a = 0; a < ACTION_COUNT; a++)
            for (int b = 0; b < ACTION_COUNT; b++)
                if (a != b && (m_pad[a] & m_pad[b]) != 0)
                {
                    problems.Add($"\"{PAD_KEYS}\": {ActionName((GameAction)a)} and {ActionName((GameAction)b)} share a button; {ActionName((GameAction)b)} gets its default");
                    m_pad[b] = DEFAULT_PAD[b];
                    if ((m_pad[a] & m_pad[b]) != 0) m_pad[a] = DEFAULT_PAD[a];
                }
    }

    private static int? ReadInt(JsonElement root, string name, int min, int max, int step, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= min && v <= max && (v - min) % step == 0) return v;
        problems.Add(Bad(name, e, step == 1 ? $"a whole number from {min} to {max}" : $"{min} to {max} in steps of {step}"));
        return null;
    }

    private static bool? ReadBool(JsonElement root, string name, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        problems.Add(Bad(name, e, "true or false"));
        return null;
    }

    private static string Bad(string name, JsonElement e, string want) => $"\"{name}\" is {Cut(e.GetRawText())}, not {want}; the default is used";

    /// <summary>A value quoted in a line is cut short (a file may hold anything).</summary>
    private static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>This model's members as lines of a json object, each ending with a comma and a line break.</summary>
    public void AppendJson(StringBuilder sb, string indent = "  ")
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(indent).Append('"').Append(KEYS).Append("\": {");
        for (int a = 0; a < ACTION_COUNT; a++)
        {
            sb.Append(a == 0 ? "\n" : ",\n").Append(indent).Append(indent).Append('"').Append(s_actionNames[a]).Append("\": [");
            var keys = m_keys[a];
            for (int i = 0; i < keys.Length; i++) sb.Append(i == 0 ? "\"" : ", \"").Append(keys[i]).Append('"');
            sb.Append(']');
        }
        sb.Append('\n').Append(indent).Append("},\n");
        sb.Append(indent).Append('"').Append(PAD_KEYS).Append("\": {");
        for (int a = 0; a < ACTION_COUNT; a++)
        {
            sb.Append(a == 0 ? "\n" : ",\n").Append(indent).Append(indent).Append('"').Append(s_actionNames[a]).Append("\": [");
            bool first = true;
            foreach (var b in Enum.GetValues<PadButtons>())
            {
                if (b == PadButtons.None || (m_pad[a] & b) == 0) continue;
                sb.Append(first ? "\"" : ", \"").Append(b).Append('"');
                first = false;
            }
            sb.Append(']');
        }
        sb.Append('\n').Append(indent).Append("},\n");
        sb.Append(inv, $"{indent}\"{STEER_SENSITIVITY}\": {m_steerSensitivity},\n");
        sb.Append(inv, $"{indent}\"{DEAD_ZONE}\": {m_deadZone.ToString("0.##", inv)},\n");
        sb.Append(inv, $"{indent}\"{STEER_MODE}\": \"{SteerModeName(m_steerMode)}\",\n");
        sb.Append(inv, $"{indent}\"{EFFECTS_VOLUME}\": {m_effectsVolume},\n");
        sb.Append(inv, $"{indent}\"{MUSIC_VOLUME}\": {m_musicVolume},\n");
        sb.Append(inv, $"{indent}\"{UI_SCALE}\": {m_uiScale},\n");
        sb.Append(inv, $"{indent}\"{HIGH_CONTRAST}\": {(m_highContrast ? "true" : "false")},\n");
        sb.Append(inv, $"{indent}\"{REDUCED_MOTION}\": {(m_reducedMotion ? "true" : "false")},\n");
        sb.Append(inv, $"{indent}\"{GAME_SPEED}\": {m_gameSpeed},\n");
    }

    /// <summary>The members as one json object.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\n");
        AppendJson(sb);
        sb.Length -= 2;
        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>A model read from a json object text (a replay's header); problems as with <see cref="ReadFrom"/>.</summary>
    public static GameSettings FromJson(string text, List<string> problems)
    {
        var s = new GameSettings();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) s.ReadFrom(doc.RootElement, problems);
            else problems.Add("the settings are not a json object");
        }
        catch (JsonException) { problems.Add("the settings are not valid json"); }
        return s;
    }
}
