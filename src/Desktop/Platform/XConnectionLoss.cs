using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Strut.Desktop.App;

namespace Strut.Desktop.Platform;

/// <summary>
/// What the game does when the X server goes away under it. Xlib calls one process-wide handler
/// for a broken connection and ends the process when it returns, so the handler can do no more
/// than say so: it prints the game's line and exits 1. Nothing is lost by that, since settings.json
/// is written at every change and the save at every clear.
/// </summary>
public static unsafe partial class XConnectionLoss
{
    public const string LINE = "strut: the connection to the display was lost; the game ends (settings and progress are kept)";
    private const int EXIT_FAILURE = 1;

    private static bool s_installed;

    /// <summary>Puts the game's handler in Xlib's place (Linux; elsewhere, or without Xlib, nothing).</summary>
    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            XSetIOErrorHandler(&OnLost);
            s_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnLost(nint display)
    {
        SafeConsole.Error(LINE);
        // Not exit(): its handlers would run the GL driver's clean-up against the dead connection.
        Exit(EXIT_FAILURE);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
