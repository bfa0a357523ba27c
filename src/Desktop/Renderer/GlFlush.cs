using System.Runtime.InteropServices;

namespace Strut.Desktop.Renderer;

/// <summary>
/// glFlush from the platform's GL library (raylib has no call for it): the software rasteriser
/// starts on what was drawn without waiting for the swap. Looked up once; absent, nothing runs.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    /// <summary>Flushes; false when there is no flush to call.</summary>
    public static bool Run()
    {
        if (s_flush == null) return false;
        s_flush();
        return true;
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}
