using Strut.Engine;

namespace Strut.Content.Trace;

/// <summary>Opens the game-event trace file and mirrors every error line of the log into the trace.</summary>
internal static class TraceWiring
{
    /// <summary>Returns why the file cannot be written, or null (no path, or opened).</summary>
    public static string? Install(World world, string? tracePath)
    {
        string? failure = null;
        if (!string.IsNullOrEmpty(tracePath))
        {
            try { world.Trace.OpenFile(tracePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = e.Message;
            }
        }
        world.Log.Lines.Subscribe((level, message) =>
        {
            if (level != LogLevel.Error || !world.Trace.Enabled) return;
            world.Trace.Begin("error").Field("message", message).Write();
        });
        return failure;
    }
}
