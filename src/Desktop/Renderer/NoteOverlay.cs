/*
 * Draws the session's reload note centred near the top of the window until its end time, keeping
 * its UTF-8 bytes between frames so only a new note object is encoded.
 */
using System.Text;
using Raylib_cs;
using Strut.Content;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>A short note at the top of the window for a few seconds ("Reloaded ..."), after a live data reload.</summary>
public sealed unsafe class NoteOverlay
{
    private string? m_note;
    private byte[] m_bytes = { 0 };

    public void Draw(World world, int width)
    {
        var reload = GameContent.GetSession(world)?.Reload;
        if (reload?.Note == null || world.Time.UnscaledElapsed >= reload.NoteUntil) return;
        if (!ReferenceEquals(reload.Note, m_note))
        {
            m_note = reload.Note;
            // The extra byte stays zero and ends the string for raylib's C text functions.
            m_bytes = new byte[Encoding.UTF8.GetByteCount(m_note) + 1];
            Encoding.UTF8.GetBytes(m_note, m_bytes);
        }
        // A 560 pixel width gives size 20; widths below 336 stay at 12, from 784 up at 28.
        int size = Math.Clamp(width / 28, 12, 28);
        int textWidth;
        fixed (byte* p = m_bytes) textWidth = MeasureText((sbyte*)p, size);
        int pad = size / 2;
        int x = (width - textWidth) / 2;
        DrawRectangle(x - pad, pad, textWidth + pad * 2, size + pad * 2, new Raylib_cs.Color(20, 40, 30, 210));
        fixed (byte* p = m_bytes) DrawText((sbyte*)p, x, pad * 2, size, new Raylib_cs.Color(170, 255, 190, 255));
    }
}
