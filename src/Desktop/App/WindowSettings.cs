using System.Globalization;
using System.Text;
using System.Text.Json;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// What the window keeps between runs in settings.json in the persistent data folder: its size and
/// position, fullscreen, mute, the master volume and the player's settings (<see cref="Game"/>). Written the crash-safe way (a temporary file
/// flushed to disk, then renamed over the old one), so the stored file is never half-written; a
/// missing file gives the defaults, a bad one (or a link in its place, never followed) the
/// defaults and one line saying why. Size and position are fitted to the monitors before use and
/// before they are stored: a window is never bigger than the screen it is on, nor placed off every one.
/// </summary>
public sealed class WindowSettings
{
    public const string FILE_NAME = "settings.json";
    public const int MAX_SIDE = 16384;
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;

    public int Width { get; set; } = GameHost.DEFAULT_WIDTH;
    public int Height { get; set; } = GameHost.DEFAULT_HEIGHT;
    /// <summary>Window position on the desktop; null lets the system place it.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
    public bool Fullscreen { get; set; }
    public bool Muted { get; set; }
    /// <summary>Master volume in tenths, 0 to 10.</summary>
    public int Volume { get; set; } = AudioPort.VOLUME_STEPS;
    /// <summary>Keys, steering, volumes, text and assists, as the game reads them.</summary>
    public GameSettings Game { get; private set; } = new();
    /// <summary>One line per member that could not be used (its default was taken); not stored.</summary>
    public List<string> Warnings { get; private set; } = new();

    /// <summary>A rectangle of the desktop in screen pixels (a monitor's usable area).</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        /// <summary>
        /// How many pixels of a window at (x, y) of that size fall inside this area; 0 unless at
        /// least a square of the given side (or the whole window, when smaller) is inside.
        /// </summary>
        public long Overlap(int x, int y, int width, int height, int side)
        {
            long w = Math.Min((long)x + width, (long)X + Width) - Math.Max(x, X);
            long h = Math.Min((long)y + height, (long)Y + Height) - Math.Max(y, Y);
            return w >= Math.Min(side, width) && h >= Math.Min(side, height) && w > 0 && h > 0 ? w * h : 0;
        }
    }

    /// <summary>How much of a window must lie on a monitor for its position to be kept (a corner to grab it by).</summary>
    public const int MIN_VISIBLE_SIDE = 64;

    public WindowSettings Clone()
    {
        var c = (WindowSettings)MemberwiseClone();
        c.Game = new GameSettings();
        c.Game.CopyFrom(Game);
        c.Warnings = new List<string>(Warnings);
        return c;
    }

    /// <summary>
    /// Fits the size and position to the monitors' areas: a position with no grabbable part on any
    /// monitor is dropped (the system places the window), the size is cut to the area of the
    /// monitor the window is on (else the first), and a kept position is moved so the whole window
    /// lies inside that area. With no monitor known nothing changes.
    /// </summary>
    public void FitTo(IReadOnlyList<Area> areas)
    {
        if (areas.Count == 0) return;
        int on = -1;
        if (X is int x && Y is int y)
        {
            long best = 0;
            for (int i = 0; i < areas.Count; i++)
            {
                long overlap = areas[i].Overlap(x, y, Width, Height, MIN_VISIBLE_SIDE);
                if (overlap > best) { best = overlap; on = i; }
            }
            if (on < 0) X = Y = null;
        }
        var area = areas[on < 0 ? 0 : on];
        // The minimum size wins over a monitor smaller than it (raylib holds the window to it anyway).
        Width = Math.Max(Math.Min(Width, area.Width), MIN_WIDTH);
        Height = Math.Max(Math.Min(Height, area.Height), MIN_HEIGHT);
        if (X is int px && Y is int py)
        {
            X = Math.Clamp(px, area.X, Math.Max(area.X, area.X + area.Width - Width));
            Y = Math.Clamp(py, area.Y, Math.Max(area.Y, area.Y + area.Height - Height));
        }
    }

    public bool SameAs(WindowSettings o)
        => Width == o.Width && Height == o.Height && X == o.X && Y == o.Y && Fullscreen == o.Fullscreen && Muted == o.Muted && Volume == o.Volume
           && Game.SameAs(o.Game);

    /// <summary>Reads the file; problem is the one line to log when it exists but cannot be used (defaults then).</summary>
    public static WindowSettings Load(string path, out string? problem)
    {
        problem = null;
        if (SafeFile.IsLink(path))
        {
            // A file of the game's own: a link may lead anywhere, so it is neither read nor replaced.
            problem = $"settings: \"{path}\" is a link; it is not followed; using the default settings";
            return new WindowSettings();
        }
        // A pipe or a device in its place must not hang or flood the start: the bounded read refuses them.
        var read = BoundedRead.ReadText(path, BoundedRead.SETTINGS_MAX_BYTES);
        if (read.Status == FileReadStatus.Missing) return new WindowSettings();
        if (!read.IsOk)
        {
            problem = $"settings: {read.Describe()}; using the default settings";
            return new WindowSettings();
        }
        var parsed = Parse(read.Text!, out var why);
        if (parsed == null) problem = $"settings: \"{path}\" is {why}; using the default settings";
        return parsed ?? new WindowSettings();
    }

    /// <summary>The settings in a text, or null with what is wrong with it. Values out of range fall back one by one.</summary>
    public static WindowSettings? Parse(string text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "empty"; return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { problem = "not valid JSON"; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            var s = new WindowSettings();
            if (Int(root, "width") is int w && w >= MIN_WIDTH && w <= MAX_SIDE) s.Width = w;
            if (Int(root, "height") is int h && h >= MIN_HEIGHT && h <= MAX_SIDE) s.Height = h;
            s.X = Int(root, "x") is int x && Math.Abs(x) <= MAX_SIDE ? x : null;
            s.Y = Int(root, "y") is int y && Math.Abs(y) <= MAX_SIDE ? y : null;
            if (s.X == null || s.Y == null) s.X = s.Y = null;
            if (Bool(root, "fullscreen") is bool f) s.Fullscreen = f;
            if (Bool(root, "mute") is bool m) s.Muted = m;
            if (Int(root, "volume") is int v && v >= 0 && v <= AudioPort.VOLUME_STEPS) s.Volume = v;
            s.Game.ReadFrom(root, s.Warnings);
            // Read last-wins like any JSON reader would, but not without a word.
            if (Json.FindDuplicateKey(root, "$") is { } twice) s.Warnings.Add($"{twice}; the last one is used");
            for (int i = 0; i < s.Warnings.Count; i++) s.Warnings[i] = "settings: " + s.Warnings[i];
            return s;
        }
    }

    private static int? Int(JsonElement root, string name)
        => root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : null;

    private static bool? Bool(JsonElement root, string name)
        => root.TryGetProperty(name, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;

    public string ToJson()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append(inv, $"  \"width\": {Width},\n  \"height\": {Height},\n");
        if (X is int x && Y is int y) sb.Append(inv, $"  \"x\": {x},\n  \"y\": {y},\n");
        sb.Append(inv, $"  \"fullscreen\": {(Fullscreen ? "true" : "false")},\n  \"mute\": {(Muted ? "true" : "false")},\n");
        Game.AppendJson(sb);
        sb.Append(inv, $"  \"volume\": {Volume}\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>Writes the file crash-safely; on failure the old file stays and one error line is logged.</summary>
    public bool Save(string path, IFilePort port, Log log)
    {
        // The save file's write: a temporary file of this writer's own, flushed, renamed over; a link is refused.
        if (SafeFile.TryWriteWhole(port, path, Encoding.UTF8.GetBytes(ToJson()), out var problem)) return true;
        log.Error($"settings: cannot write \"{path}\" ({problem}); the previous settings are kept");
        return false;
    }
}
