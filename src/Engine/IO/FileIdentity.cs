using System.Runtime.InteropServices;

namespace Strut.Engine;

/// <summary>
/// What makes two paths the same file: the device and the file number (a hard link or a link to a
/// file has another path but the same identity), with the file's birth time where the file system
/// keeps one, so a file number reused by a new file right after the old one went tells the two
/// apart. Known on Linux; elsewhere <see cref="TryGet"/> says false and callers compare full paths only.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode, long Birth)
{
    private const uint STATX_BTIME = 0x800;
    private const int STATX_MASK_OFFSET = 0;
    private const int STATX_BTIME_OFFSET = 80;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_INO = 0x100;
    private const int STATX_SIZE = 256;
    private const int STATX_INO_OFFSET = 32;
    private const int STATX_DEV_MAJOR_OFFSET = 136;
    private const int STATX_DEV_MINOR_OFFSET = 140;
    private const int AT_FDCWD = -100;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int SysStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>The identity of what stands at path (links followed); false when nothing does or it cannot be asked.</summary>
    public static bool TryGet(string path, out FileIdentity identity)
    {
        identity = default;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(path)) return false;
        var buffer = new byte[STATX_SIZE];
        try
        {
            if (SysStatx(AT_FDCWD, path, 0, STATX_TYPE | STATX_INO | STATX_BTIME, buffer) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
        ulong ino = BitConverter.ToUInt64(buffer, STATX_INO_OFFSET);
        ulong dev = ((ulong)BitConverter.ToUInt32(buffer, STATX_DEV_MAJOR_OFFSET) << 32) | BitConverter.ToUInt32(buffer, STATX_DEV_MINOR_OFFSET);
        long birth = 0;
        if ((BitConverter.ToUInt32(buffer, STATX_MASK_OFFSET) & STATX_BTIME) != 0)
            birth = BitConverter.ToInt64(buffer, STATX_BTIME_OFFSET) * 1_000_000_000L + BitConverter.ToUInt32(buffer, STATX_BTIME_OFFSET + 8);
        identity = new FileIdentity(dev, ino, birth);
        return true;
    }

    /// <summary>True when both paths name the same existing file.</summary>
    public static bool AreSame(string a, string b)
        => TryGet(a, out var x) && TryGet(b, out var y) && x == y;
}
