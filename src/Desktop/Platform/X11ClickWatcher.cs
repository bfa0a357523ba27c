using System.Runtime.InteropServices;

namespace Strut.Desktop.Platform;

/// <summary>
/// Sees every left-button press the X server delivers, on a connection of its own. raylib keeps one
/// state per button per poll, so a press released before the next poll (a trackpad tap during a
/// long frame) leaves no trace there; the server's raw button events queue up on this connection in
/// order whatever the game was doing. Only on X11 with the input extension 2.2; elsewhere
/// <see cref="TryOpen"/> gives null and the slices of polling are all there is.
/// </summary>
public sealed unsafe class X11ClickWatcher : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XI = "libXi.so.6";
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int ALL_DEVICES = 0;
    private const int LEFT_BUTTON = 1;
    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int COOKIE_EXTENSION = 32, COOKIE_EVTYPE = 36, COOKIE_DATA = 48, RAW_DETAIL = 56;
    private const int XEVENT_SIZE = 192;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(XI)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(XI)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private IntPtr m_display;
    private readonly int m_opcode;
    private bool m_pressed;

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        m_display = display;
        m_opcode = opcode;
    }

    /// <summary>A watcher on the display the window is on, or null where there is none to be had.</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
            var mask = new XIEventMask { DeviceId = ALL_DEVICES, MaskLen = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ClickWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>True once for every run of left presses the server delivered since the last call.</summary>
    public bool TakeLeftPress()
    {
        if (m_display == IntPtr.Zero) return false;
        byte* ev = stackalloc byte[XEVENT_SIZE];
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, ev);
            if (*(int*)ev != GENERIC_EVENT || *(int*)(ev + COOKIE_EXTENSION) != m_opcode) continue;
            if (XGetEventData(m_display, ev) == 0) continue;
            if (*(int*)(ev + COOKIE_EVTYPE) == XI_RAW_BUTTON_PRESS)
            {
                byte* data = *(byte**)(ev + COOKIE_DATA);
                if (data != null && *(int*)(data + RAW_DETAIL) == LEFT_BUTTON) m_pressed = true;
            }
            XFreeEventData(m_display, ev);
        }
        bool pressed = m_pressed;
        m_pressed = false;
        return pressed;
    }

    public void Dispose()
    {
        if (m_display == IntPtr.Zero) return;
        XCloseDisplay(m_display);
        m_display = IntPtr.Zero;
    }
}
