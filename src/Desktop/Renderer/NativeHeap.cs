using System.Runtime.InteropServices;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Keeps the C heap from handing memory back to the system between frames. The software
/// rasteriser allocates and frees several megabytes of vertex and bin buffers every frame; with
/// glibc's defaults those go back to the kernel on free (trimmed or unmapped) and fault in again
/// page by page on the next frame, which cost about a third of the frame's work. Raising the trim
/// and mmap thresholds keeps them in the heap for reuse. Linux with glibc only; elsewhere a no-op.
/// </summary>
public static partial class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1, M_TOP_PAD = -2, M_MMAP_THRESHOLD = -3;
    /// <summary>glibc's ceiling for the mmap threshold on 64-bit systems.</summary>
    private const int MMAP_THRESHOLD_BYTES = 32 * 1024 * 1024;
    private const int TRIM_THRESHOLD_BYTES = 64 * 1024 * 1024;
    private const int TOP_PAD_BYTES = 16 * 1024 * 1024;

    private static bool s_done;

    /// <summary>Applies the settings once; true when the C library took them.</summary>
    public static bool KeepFreedMemory()
    {
        if (s_done) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            bool ok = MallOpt(M_MMAP_THRESHOLD, MMAP_THRESHOLD_BYTES) != 0;
            ok &= MallOpt(M_TRIM_THRESHOLD, TRIM_THRESHOLD_BYTES) != 0;
            ok &= MallOpt(M_TOP_PAD, TOP_PAD_BYTES) != 0;
            s_done = ok;
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc: the defaults stay
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
