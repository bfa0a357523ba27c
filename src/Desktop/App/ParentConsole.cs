using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Strut.Desktop.App;

/// <summary>
/// The Windows build is a windowed program, which gets no console of its own: started from a
/// console (cmd, PowerShell), its help and error lines go to that console, and where its output
/// was redirected (to a file or a pipe) they go there as they always did. Elsewhere this does nothing.
/// </summary>
public static partial class ParentConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const int STD_OUTPUT_HANDLE = -11;
    private const int STD_ERROR_HANDLE = -12;
    private const uint GENERIC_WRITE = 0x40000000;
    private const uint FILE_SHARE_WRITE = 0x2;
    private const uint OPEN_EXISTING = 3;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    /// <summary>Call first thing in Main, before any console line.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool outSet = GetStdHandle(STD_OUTPUT_HANDLE) != 0, errSet = GetStdHandle(STD_ERROR_HANDLE) != 0;
        // Both redirected: the lines already go where they were sent.
        if (outSet && errSet) return;
        // Started from the desktop there is no console to attach to: the log file has every line.
        if (!AttachConsole(ATTACH_PARENT_PROCESS)) return;
        if (!outSet && OpenConsoleOutput() is { } o) Console.SetOut(o);
        if (!errSet && OpenConsoleOutput() is { } e) Console.SetError(e);
    }

    private static StreamWriter? OpenConsoleOutput()
    {
        nint handle = CreateFile("CONOUT$", GENERIC_WRITE, FILE_SHARE_WRITE, 0, OPEN_EXISTING, 0, 0);
        if (handle == 0 || handle == -1) return null;
        try { return new StreamWriter(new FileStream(new SafeFileHandle(handle, ownsHandle: true), FileAccess.Write, 1)) { AutoFlush = true }; }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException) { return null; }
    }
}
