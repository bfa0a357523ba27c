using Strut.Engine;

namespace Strut.Testing;

/// <summary>Log lines captured from now on.</summary>
public static class LogCapture
{
    /// <summary>Every line, as "Level: message".</summary>
    public static List<string> CaptureLog(this World w)
    {
        var lines = new List<string>();
        w.Log.Lines.Subscribe((level, message) => lines.Add($"{level}: {message}"));
        return lines;
    }

    /// <summary>The messages of one level.</summary>
    public static List<string> CaptureLog(this World w, LogLevel level) => w.Log.Capture(level);

    /// <summary>The messages of one level.</summary>
    public static List<string> Capture(this Log log, LogLevel level)
    {
        var lines = new List<string>();
        log.Lines.Subscribe((l, m) => { if (l == level) lines.Add(m); });
        return lines;
    }

    /// <summary>Every line with its level.</summary>
    public static List<(LogLevel Level, string Text)> CaptureLines(this World w)
    {
        var lines = new List<(LogLevel, string)>();
        w.Log.Lines.Subscribe((l, t) => lines.Add((l, t)));
        return lines;
    }
}
