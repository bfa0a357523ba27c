using System.Runtime.InteropServices;

namespace Strut.Desktop.Tests;

/// <summary>
/// Asks a window to close the way a window manager does when its close button is clicked: a
/// WM_PROTOCOLS client message carrying WM_DELETE_WINDOW. (xdotool's windowclose destroys the
/// window instead, which the game only sees as an X error.)
/// </summary>
public static unsafe partial class WindowManagerClose
{
    private const string X11 = "libX11.so.6";
    private const int CLIENT_MESSAGE = 33;
    private const long NO_EVENT_MASK = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
    }

    // XEvent is a union of 24 longs; the client message is one of its shapes.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent Client;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, long mask, XEvent* ev);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    /// <summary>Sends the close request to the window (an id as xdotool prints it) on the display.</summary>
    public static void Request(string display, string window)
    {
        nint d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open the display {display}");
        try
        {
            var ev = new XEvent();
            ev.Client.Type = CLIENT_MESSAGE;
            ev.Client.Display = d;
            ev.Client.Window = nuint.Parse(window);
            ev.Client.MessageType = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev.Client.Format = 32;
            ev.Client.Data[0] = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            ev.Client.Data[1] = 0; // CurrentTime
            if (XSendEvent(d, ev.Client.Window, 0, NO_EVENT_MASK, &ev) == 0)
                throw new InvalidOperationException("the close request could not be sent");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
