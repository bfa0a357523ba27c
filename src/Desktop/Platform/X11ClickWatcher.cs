using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strut.Desktop.Platform;

/// <summary>
/// Sees every left-button press the X server delivers, on a connection of its own. raylib keeps one
/// state per button per poll, so a press released before the next poll (a trackpad tap during a
/// long frame) leaves no trace there; the server's raw button events queue up on this connection in
/// order whatever the game was doing. Raw events carry no window, so a press counts only when the
/// pointer is over one of the game's own windows (its _NET_WM_PID is this process) as the watcher
/// reads it. Only on X11 with the input extension 2.2; elsewhere <see cref="TryOpen"/> gives null
/// and the slices of polling are all there is.
/// </summary>
public sealed unsafe partial class X11ClickWatcher : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XI = "libXi.so.6";
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int ALL_DEVICES = 0;
    private const int LEFT_BUTTON = 1;
    private const int XA_CARDINAL = 6;
    private const int SUCCESS = 0;

    /// <summary>Xlib's XEvent: a union as large as 24 C longs, of which the generic event cookie is one member.</summary>
    [InlineArray(24)]
    internal struct XEvent
    {
        private nint m_pad;
    }

    /// <summary>Xlib's XGenericEventCookie (C longs and pointers are nint, so the layout holds on 32 and 64 bits).</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The leading members of the input extension's XIRawEvent, up to the button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    /// <summary>Xlib's XErrorEvent.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, XEvent* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] internal static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint mask);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] internal static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
    [LibraryImport(XI)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(XI)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    // The X error handler is one per process: while a watcher is open ours takes the errors of its
    // connection (a window gone between two questions must not end the game) and hands every other
    // to the handler it replaced (GLFW's or Xlib's own).
    private static readonly object s_handlerLock = new();
    private static bool s_handlerInstalled;
    private static delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> s_previousHandler;
    private static nint s_watchedDisplay;
    private static int s_swallowedErrors;

    private nint m_display;
    private readonly int m_opcode;
    private readonly nuint m_root;
    private readonly nuint m_pidAtom;
    private readonly int m_ownerPid;
    private nuint m_gameWindow;
    private bool m_pressed;

    private X11ClickWatcher(nint display, int opcode, nuint root, nuint pidAtom, int ownerPid)
    {
        m_display = display;
        m_opcode = opcode;
        m_root = root;
        m_pidAtom = pidAtom;
        m_ownerPid = ownerPid;
    }

    /// <summary>Protocol errors of the watcher's connection that the handler kept from ending the process.</summary>
    public static int SwallowedErrors => Volatile.Read(ref s_swallowedErrors);

    /// <summary>
    /// A watcher on the display the window is on (or on <paramref name="displayName"/>), counting
    /// presses over the windows of process <paramref name="ownerPid"/> (this one unless given);
    /// null where there is none to be had.
    /// </summary>
    public static X11ClickWatcher? TryOpen(string? displayName = null, int? ownerPid = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (displayName == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != SUCCESS)
            {
                XCloseDisplay(display);
                return null;
            }
            InstallErrorHandler(display);
            nuint root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
            var mask = new XIEventMask { DeviceId = ALL_DEVICES, MaskLen = 3, Mask = bits };
            XISelectEvents(display, root, &mask, 1);
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            XFlush(display);
            return new X11ClickWatcher(display, opcode, root, pidAtom, ownerPid ?? Environment.ProcessId);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static void InstallErrorHandler(nint display)
    {
        lock (s_handlerLock)
        {
            s_watchedDisplay = display;
            if (s_handlerInstalled) return;
            s_previousHandler = (delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)XSetErrorHandler(&OnXError);
            s_handlerInstalled = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(nint display, XErrorEvent* error)
    {
        if (display != 0 && display == Volatile.Read(ref s_watchedDisplay))
        {
            Interlocked.Increment(ref s_swallowedErrors);
            return 0;
        }
        var previous = s_previousHandler;
        return previous != null ? previous(display, error) : 0;
    }

    /// <summary>True once for every run of left presses over the game's window since the last call.</summary>
    public bool TakeLeftPress()
    {
        if (m_display == 0) return false;
        XEvent ev;
        var cookie = (XGenericEventCookie*)&ev;
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, &ev);
            if (cookie->Type != GENERIC_EVENT || cookie->Extension != m_opcode) continue;
            if (XGetEventData(m_display, cookie) == 0) continue;
            if (cookie->EvType == XI_RAW_BUTTON_PRESS)
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw != null && raw->Detail == LEFT_BUTTON && PointerIsOnGameWindow()) m_pressed = true;
            }
            XFreeEventData(m_display, cookie);
        }
        bool pressed = m_pressed;
        m_pressed = false;
        return pressed;
    }

    /// <summary>
    /// Whether the pointer is over a window of the game: the windows under it, from the top-level one
    /// down, are asked for their process. Read when the press is handled, a moment after it happened;
    /// the pointer has not gone far in a poll's time.
    /// </summary>
    private bool PointerIsOnGameWindow()
    {
        if (XQueryPointer(m_display, m_root, out _, out nuint window, out _, out _, out _, out _, out _) == 0) return false;
        for (int depth = 0; window != 0 && depth < 8; depth++)
        {
            if (window == m_gameWindow) return true;
            if (OwnerOf(window) == m_ownerPid)
            {
                m_gameWindow = window;
                return true;
            }
            if (XQueryPointer(m_display, window, out _, out nuint child, out _, out _, out _, out _, out _) == 0) return false;
            window = child;
        }
        return false;
    }

    private long OwnerOf(nuint window)
    {
        if (m_pidAtom == 0) return -1;
        if (XGetWindowProperty(m_display, window, m_pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out byte* data) != SUCCESS)
            return -1;
        // Format 32 comes back as C longs.
        long pid = format == 32 && items == 1 && data != null ? *(nint*)data : -1;
        if (data != null) XFree(data);
        return pid;
    }

    /// <summary>For tests: a question about a window that does not exist, which the server answers with an error.</summary>
    internal void AskAboutMissingWindow(nuint window)
    {
        XQueryPointer(m_display, window, out _, out _, out _, out _, out _, out _, out _);
        XSync(m_display, 0);
    }

    public void Dispose()
    {
        if (m_display == 0) return;
        lock (s_handlerLock)
        {
            if (s_watchedDisplay == m_display) s_watchedDisplay = 0;
            if (s_handlerInstalled)
            {
                var current = XSetErrorHandler(s_previousHandler);
                if (current == (nint)(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)&OnXError) s_handlerInstalled = false;
                // Another handler went in over ours and chains to it: leave that one in place (ours only passes errors on now).
                else XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)current);
            }
        }
        XCloseDisplay(m_display);
        m_display = 0;
    }
}
