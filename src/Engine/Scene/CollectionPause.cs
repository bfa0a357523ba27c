using System.Runtime;

namespace Strut.Engine;

/// <summary>
/// Holds the garbage collector off while a stretch of work allocates what will nearly all survive
/// (a course being built): each collection in between would only copy the growing course from one
/// generation to the next. Asked for the bytes the stretch is expected to allocate (capped); if it
/// allocates more, or another thread does, the runtime collects as usual and the pause is over.
/// Nested or concurrent pauses (worlds built side by side) simply do not start.
/// </summary>
public static class CollectionPause
{
    /// <summary>Below this a pause is not worth its start (the runtime may collect once to make room).</summary>
    public const long MIN_BYTES = 8L << 20;
    /// <summary>
    /// The most asked for: more would only make the runtime reserve memory that may never be used.
    /// A stage of a hundred thousand money allocates about 380 MB, nearly all of which survives.
    /// </summary>
    public const long MAX_BYTES = 480L << 20;

    /// <summary>Starts a pause for about this many bytes; true when one started (pass it to <see cref="End"/>).</summary>
    public static bool Begin(long bytes)
    {
        if (bytes < MIN_BYTES || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try { return GC.TryStartNoGCRegion(Math.Min(bytes, MAX_BYTES), disallowFullBlockingGC: true); }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (InvalidOperationException) { return false; } // another thread's pause is on
    }

    /// <summary>Ends a pause <see cref="Begin"/> started, unless a collection has already ended it.</summary>
    public static void End(bool started)
    {
        if (!started || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // a collection ended it between the check and here
    }
}
