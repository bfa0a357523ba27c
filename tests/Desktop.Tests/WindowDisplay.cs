using System.Runtime.InteropServices;
using Strut.Desktop.Platform;

namespace Strut.Desktop.Tests;

/// <summary>
/// The display window tests draw on: the one this process was given, else a private virtual one.
/// Without either a window test is skipped with the reason, unless the run asks that every window
/// test runs (CI sets <see cref="REQUIRE_VARIABLE"/>), where it fails instead.
/// </summary>
public static partial class WindowDisplay
{
    public const string REQUIRE_VARIABLE = XServer.REQUIRE_VARIABLE;

    private static readonly object s_lock = new();

    /// <summary>The run asks that no window test skips.</summary>
    public static bool Required => XServer.Required;

    /// <summary>Makes sure this process and its children can open windows; skips (or fails) the test otherwise.</summary>
    public static void Require()
    {
        string? missing = Missing();
        if (missing == null) return;
        if (Required)
            throw new Xunit.Sdk.XunitException($"no display: {missing} ({REQUIRE_VARIABLE}=1: window tests may not skip)");
        throw new SkipException("no display: " + missing);
    }

    /// <summary>Null when a display is reachable (starting a virtual one if need be); otherwise why not, in one line.</summary>
    public static string? Missing()
    {
        lock (s_lock)
        {
            if (DisplayProbe.HasDisplay(out string why)) return null;
            string? display = VirtualDisplay.TryGet(out string xvfb);
            if (display == null) return $"{why} and {xvfb}";
            // Both the runtime's copy of the environment (child processes) and the C library's
            // (the window library of this process) have to see it.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = SetEnv("DISPLAY", display, 1);
            return DisplayProbe.HasDisplay(out why) ? null : $"the virtual display {display} is not reachable ({why})";
        }
    }

    /// <summary>
    /// Opens a raylib window in this process (closed on dispose), holding a connection of our own
    /// around it as the game does: tests opening windows back to back would otherwise meet the
    /// server's reset after the last client left, and raylib crashes the process without a display.
    /// </summary>
    public static IDisposable OpenWindow(int width, int height, string title)
    {
        Require();
        var held = DisplayProbe.Connect(out string why) ?? throw new Xunit.Sdk.XunitException("no display: " + why);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        return new OpenedWindow(held);
    }

    private sealed class OpenedWindow(DisplayProbe.Connection held) : IDisposable
    {
        public void Dispose()
        {
            Raylib_cs.Raylib.CloseWindow();
            held.Dispose();
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
