using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Strut.Engine;

/// <summary>
/// The one way the game reads a whole file: only a regular file (a link is followed to what it
/// points at), and only up to a cap. A named pipe would block the open forever and a device such
/// as /dev/zero never ends, so the file's type is checked on the opened handle before a byte is
/// read, and a file that grows past the cap while it is read is refused as well. Never throws.
/// </summary>
public static class BoundedRead
{
    public const long MIB = 1024 * 1024;
    /// <summary>Cap of a data table.</summary>
    public const long TABLE_MAX_BYTES = 16 * MIB;
    /// <summary>Cap of a parameter file.</summary>
    public const long PARAMETER_MAX_BYTES = 1 * MIB;
    /// <summary>Cap of the save file.</summary>
    public const long SAVE_MAX_BYTES = 1 * MIB;
    /// <summary>Cap of the settings file.</summary>
    public const long SETTINGS_MAX_BYTES = 1 * MIB;

    // Cleared when the C library has no statx (before glibc 2.28): then the plain open is used.
    private static bool s_hasStatx = true;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the whole file at path if it is a regular file of at most maxBytes.</summary>
    public static FileReadResult ReadAll(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return new FileReadResult(FileReadStatus.Folder, path);
            if (!File.Exists(path)) return new FileReadResult(FileReadStatus.Missing, path);
            using var handle = OperatingSystem.IsLinux() && s_hasStatx ? LinuxOpen(path, out var early) : ManagedOpen(path, out early);
            if (handle == null) return new FileReadResult(early, path, maxBytes: maxBytes);
            return ReadHandle(handle, path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return new FileReadResult(FileReadStatus.Missing, path);
            return new FileReadResult(FileReadStatus.IoError, path, detail: e.Message);
        }
    }

    /// <summary>
    /// Opens a regular file of at most maxBytes for reading a piece at a time (the same checks as
    /// <see cref="ReadAll"/>); null with the reason in <paramref name="refused"/> otherwise. Never throws.
    /// </summary>
    public static FileStream? OpenRegular(string path, long maxBytes, out FileReadResult refused)
    {
        refused = new FileReadResult(FileReadStatus.Ok, path, maxBytes: maxBytes);
        SafeFileHandle? handle = null;
        try
        {
            if (Directory.Exists(path)) { refused = new FileReadResult(FileReadStatus.Folder, path); return null; }
            if (!File.Exists(path)) { refused = new FileReadResult(FileReadStatus.Missing, path); return null; }
            handle = OperatingSystem.IsLinux() && s_hasStatx ? LinuxOpen(path, out var early) : ManagedOpen(path, out early);
            if (handle == null) { refused = new FileReadResult(early, path, maxBytes: maxBytes); return null; }
            if (RandomAccess.GetLength(handle) > maxBytes)
            {
                handle.Dispose();
                refused = new FileReadResult(FileReadStatus.TooLarge, path, maxBytes: maxBytes);
                return null;
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            handle?.Dispose();
            refused = e is FileNotFoundException or DirectoryNotFoundException
                ? new FileReadResult(FileReadStatus.Missing, path)
                : new FileReadResult(FileReadStatus.IoError, path, detail: e.Message);
            return null;
        }
    }

    /// <summary>
    /// <see cref="ReadAll"/>, then decodes strict UTF-8 (a leading byte-order mark is dropped);
    /// a file with a NUL byte or bytes that are not UTF-8 is <see cref="FileReadStatus.NotText"/>.
    /// </summary>
    public static FileReadResult ReadText(string path, long maxBytes)
    {
        var r = ReadAll(path, maxBytes);
        return r.IsOk ? Decode(r) : r;
    }

    /// <summary>Turns an ok byte read into a text read (or <see cref="FileReadStatus.NotText"/>).</summary>
    public static FileReadResult Decode(FileReadResult read)
    {
        if (!read.IsOk || read.Bytes == null) return read;
        var bytes = read.Bytes;
        if (Array.IndexOf(bytes, (byte)0) >= 0) return new FileReadResult(FileReadStatus.NotText, read.Path, maxBytes: read.MaxBytes);
        try
        {
            var text = s_utf8.GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return new FileReadResult(FileReadStatus.Ok, read.Path, bytes, text, maxBytes: read.MaxBytes);
        }
        catch (DecoderFallbackException) { return new FileReadResult(FileReadStatus.NotText, read.Path, maxBytes: read.MaxBytes); }
    }

    /// <summary>"16 MB", "1 MB", "512 bytes".</summary>
    public static string DescribeSize(long bytes)
        => bytes >= MIB && bytes % MIB == 0 ? $"{bytes / MIB} MB" : $"{bytes} bytes";

    private static FileReadResult ReadHandle(SafeFileHandle handle, string path, long maxBytes)
    {
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, path, maxBytes: maxBytes);
        // Read one byte past the cap at most: a file that grew meanwhile is refused, not cut.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(length, 0) + 1)];
        int total = 0;
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, path, maxBytes: maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n <= 0) break;
            total += n;
        }
        if (total > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, path, maxBytes: maxBytes);
        if (total != buffer.Length) Array.Resize(ref buffer, total);
        return new FileReadResult(FileReadStatus.Ok, path, buffer, maxBytes: maxBytes);
    }

    private static SafeFileHandle? ManagedOpen(string path, out FileReadStatus early)
    {
        early = FileReadStatus.Ok;
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
    }

    // Linux: open without blocking (a pipe with no writer would hold the open), then ask the handle
    // what it is. statx's record has one layout on every architecture.
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int STATX_SIZE = 256;
    private const int STATX_MODE_OFFSET = 28;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int SysStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static SafeFileHandle? LinuxOpen(string path, out FileReadStatus early)
    {
        early = FileReadStatus.Ok;
        int fd = SysOpen(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) { early = FileReadStatus.Missing; return null; } // ENOENT: gone since the check
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = new byte[STATX_SIZE];
        int result;
        try { result = SysStatx(fd, "", AT_EMPTY_PATH, STATX_TYPE, stat); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            handle.Dispose();
            s_hasStatx = false;
            return ManagedOpen(path, out early);
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        int mode = BitConverter.ToUInt16(stat, STATX_MODE_OFFSET) & S_IFMT;
        if (mode == S_IFREG) return handle;
        handle.Dispose();
        early = mode == S_IFDIR ? FileReadStatus.Folder : FileReadStatus.NotRegular;
        return null;
    }
}
