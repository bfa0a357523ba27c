using System.Runtime.InteropServices;

namespace Strut.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. raylib's window set-up crashes the process when the display
/// cannot be reached, so on Linux we first connect to the X server ourselves.
/// </summary>
public static partial class DisplayProbe
{
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            nint handle = XOpenDisplay(null);
            if (handle == 0)
            {
                reason = $"cannot connect to the X display \"{display}\"";
                return false;
            }
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library is missing";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
