using System.Runtime.InteropServices;

namespace Strut.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. raylib's window set-up crashes the process when the display
/// cannot be reached, so on Linux we first connect to the X server ourselves, and keep that
/// connection until the window is up: an X server with no client left resets itself (Xvfb does
/// by default), and a connection made during the reset is refused. A probe that closed at once
/// was often the last client, so the window's own connection, made a moment later, met that
/// reset under load, and raylib went on without a display into a crash.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>How long a refused connection is tried again: a server's reset takes a moment, longer on a loaded machine.</summary>
    private static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(3);

    /// <summary>A connection to the display, held while the window opens (null on systems without X).</summary>
    public sealed class Connection : IDisposable
    {
        private nint m_handle;

        internal Connection(nint handle) { m_handle = handle; }

        /// <summary>The size of the X screen the window opens on (every monitor together), or null where that is not known.</summary>
        public (int Width, int Height)? ScreenSize
        {
            get
            {
                if (m_handle == 0) return null;
                int screen = XDefaultScreen(m_handle);
                int w = XDisplayWidth(m_handle, screen), h = XDisplayHeight(m_handle, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
        }

        public void Dispose()
        {
            if (m_handle == 0) return;
            XCloseDisplay(m_handle);
            m_handle = 0;
        }
    }

    /// <summary>True when a window can be opened; otherwise false with the reason in one phrase.</summary>
    public static bool HasDisplay(out string reason)
    {
        using var held = Connect(out reason);
        return held != null;
    }

    /// <summary>Connects to the display (trying again for a moment while the server resets); null with the reason when it cannot.</summary>
    public static Connection? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return new Connection(0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return null;
        }
        try
        {
            var until = DateTime.UtcNow + PATIENCE;
            while (true)
            {
                nint handle = XOpenDisplay(null);
                if (handle != 0) return new Connection(handle);
                if (DateTime.UtcNow >= until) break;
                Thread.Sleep(50);
            }
            reason = $"cannot connect to the X display \"{display}\"";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library is missing";
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);
}
