using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Strut.Engine;

/// <summary>
/// Opens a file the game writes a stream of lines or records to (the trace, a replay being
/// recorded): created or truncated like <see cref="FileMode.Create"/>, but a named pipe that nobody
/// reads is refused at once instead of blocking the open forever. A pipe with a reader, or a
/// device such as /dev/null, is written as usual.
/// </summary>
public static class OutputFile
{
    private const int O_WRONLY = 0x1;
    private const int O_CREAT = 0x40;
    private const int O_TRUNC = 0x200;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int F_GETFL = 3;
    private const int F_SETFL = 4;
    private const int ENXIO = 6;
    private const int ENOENT = 2;
    private const int EACCES = 13;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "fcntl")]
    private static extern int SysFcntl(int fd, int command, int argument);

    /// <summary>Opens path for writing from its start; throws an I/O exception whose message says why (without the path) when it cannot.</summary>
    public static FileStream Create(string path, int bufferSize = 4096)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
        if (Directory.Exists(path)) throw new UnauthorizedAccessException("it is a folder");
        // Without blocking: the open of a pipe would wait for a reader that may never come.
        int fd = SysOpen(path, O_WRONLY | O_CREAT | O_TRUNC | O_NONBLOCK | O_CLOEXEC, Convert.ToInt32("666", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENXIO => new IOException("it is a pipe that nobody reads"),
                ENOENT => new DirectoryNotFoundException("a folder on its path does not exist"),
                EACCES => new UnauthorizedAccessException("access is denied"),
                _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Writes block as usual from here on (a reader that is slow must not lose lines).
        int flags = SysFcntl(fd, F_GETFL, 0);
        if (flags >= 0) SysFcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
        try { return new FileStream(handle, FileAccess.Write, bufferSize); }
        catch { handle.Dispose(); throw; }
    }
}
