using Strut.Engine;

namespace Strut.Content.Trace;

/// <summary>Opens the game-event trace (unless the host has) and mirrors every error line of the log into it.</summary>
internal static class TraceWiring
{
    public static void Install(World world, string? tracePath)
    {
        // The host may have opened the file already (it reports an unwritable path itself).
        if (!string.IsNullOrEmpty(tracePath) && !world.Trace.Enabled)
        {
            try { world.Trace.OpenFile(tracePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                world.Log.Error($"trace file \"{tracePath}\" cannot be written: {e.Message}");
            }
        }
        world.Log.Lines.Subscribe((level, message) =>
        {
            if (level != LogLevel.Error || !world.Trace.Enabled) return;
            using (world.Trace.Begin("error").Field("message", message)) { }
        });
    }
}
