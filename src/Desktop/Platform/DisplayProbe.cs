using System.Runtime.InteropServices;

namespace Strut.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. raylib's window set-up crashes the process when the display
/// cannot be reached, so on Linux we first connect to the X server ourselves, and keep that
/// connection while the window is up: an X server with no client left resets itself (Xvfb does
/// by default), and a connection made during the reset is refused. A probe that closed at once
/// was often the last client, so the window's own connection, made a moment later, met that
/// reset under load, and raylib went on without a display into a crash.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>How long a refused connection is tried again: a server's reset takes a moment, longer on a loaded machine.</summary>
    private static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(3);

    /// <summary>A connection to the display, held while the window opens and runs (no handle on systems without X).</summary>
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

        /// <summary>
        /// The desktop's usable area as the window manager publishes it (_NET_WORKAREA of the
        /// first desktop: the screen less panels and docks), or null without a window manager.
        /// </summary>
        public (int X, int Y, int Width, int Height)? WorkArea
        {
            get
            {
                if (m_handle == 0) return null;
                nuint atom = XInternAtom(m_handle, "_NET_WORKAREA", 1);
                if (atom == 0) return null;
                const nuint XA_CARDINAL = 6;
                if (XGetWindowProperty(m_handle, XDefaultRootWindow(m_handle), atom, 0, 4, 0, XA_CARDINAL,
                        out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
                    return null;
                try
                {
                    // Format 32 comes as C longs.
                    if (format != 32 || items < 4) return null;
                    long x = Marshal.ReadInt64(data, 0), y = Marshal.ReadInt64(data, 8), w = Marshal.ReadInt64(data, 16), h = Marshal.ReadInt64(data, 24);
                    return w > 0 && h > 0 && w <= int.MaxValue && h <= int.MaxValue ? ((int)x, (int)y, (int)w, (int)h) : null;
                }
                finally { XFree(data); }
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
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);
}
