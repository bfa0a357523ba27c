using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Backends;

/// <summary>
/// Whether opening a sound device is worth trying: on Linux with no sound card and no sound
/// server, the attempt only fills stderr with the sound library's complaints.
/// </summary>
public static class AudioDeviceProbe
{
    public static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (Directory.Exists(Path.Combine(runtime, "pulse")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
