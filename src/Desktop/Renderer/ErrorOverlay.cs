using System.Text;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Shows the log's last error over everything (in the words given for it, where there are some), wrapped to the window, so a fault is never a
/// silent blank frame. The text is laid out again only when the message or the width changes.
/// </summary>
public sealed unsafe class ErrorOverlay
{
    private readonly List<byte[]> m_lines = new();
    private string? m_message;
    private int m_errorCount;
    private int m_width;
    private int m_fontSize;
    private readonly string m_logName;

    /// <param name="logName">The log file this copy of the game writes (copies beside the first write their own).</param>
    public ErrorOverlay(string logName = App.LogSink.FILE_NAME) { m_logName = logName; }

    public void Draw(World world, int width, int height)
    {
        var log = world.Log;
        var shown = log.ShownError;
        if (shown == null) return;
        if (!ReferenceEquals(shown, m_message) || log.ErrorCount != m_errorCount || width != m_width)
            Layout(shown, log.ErrorCount, width);

        int pad = m_fontSize / 2;
        int lineHeight = m_fontSize + m_fontSize / 3;
        int boxHeight = pad * 2 + lineHeight * m_lines.Count;
        int top = height - boxHeight;
        DrawRectangle(0, top, width, boxHeight, new Raylib_cs.Color(30, 10, 14, 225));
        DrawRectangle(0, top, width, Math.Max(2, m_fontSize / 6), new Raylib_cs.Color(235, 70, 80, 255));
        for (int i = 0; i < m_lines.Count; i++)
        {
            fixed (byte* p = m_lines[i])
                DrawText((sbyte*)p, pad, top + pad + i * lineHeight, m_fontSize, i == 0 ? new Raylib_cs.Color(255, 150, 150, 255) : Raylib_cs.Color.RayWhite);
        }
    }

    private void Layout(string message, int errorCount, int width)
    {
        m_message = message;
        m_errorCount = errorCount;
        m_width = width;
        m_fontSize = Math.Clamp(width / 30, 12, 28);
        m_lines.Clear();
        string header = errorCount == 1 ? "Error" : $"Error (1 of {errorCount}, the latest; all in {m_logName})";
        m_lines.Add(Terminated(header));
        int maxWidth = width - m_fontSize;
        foreach (var line in TextWrap.Wrap(message, maxWidth, s => MeasureText(s, m_fontSize)))
            m_lines.Add(Terminated(line));
    }

    private static byte[] Terminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
