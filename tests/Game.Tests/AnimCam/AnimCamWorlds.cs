using Strut.Engine;

namespace Strut.Game.Tests.AnimCam;

/// <summary>Test worlds for the animation and camera tests: a scene built by a callback, stepped at 1/60 s.</summary>
internal static class AnimCamWorlds
{
    public const float DT = GameTime.FIXED_DELTA;

    /// <summary>Log lines of a level, captured from now on.</summary>
    public static List<string> Capture(this Log log, LogLevel level)
    {
        var lines = new List<string>();
        log.Lines.Subscribe((l, m) => { if (l == level) lines.Add(m); });
        return lines;
    }
}
