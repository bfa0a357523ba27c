using System.Runtime;
using Strut.Engine;

namespace Strut.Sim.Play;

/// <summary>
/// Keeps the collector off while the workers play. Every play builds a world that lives while it
/// is played, so with many workers each collection finds as many worlds alive and copies them all
/// on into the older generations (60 plays of stage 5 on 15 workers: 11 collections, 10 of them of
/// the older generation, stopping every worker for 40 % of the run; on one worker a collection finds
/// one world). A pause is asked for the plays left at what the largest play so far allocated
/// (capped: the garbage of that many plays is held until then); when the runtime ends it (more was
/// allocated than asked) and collects, the next worker to finish a play asks again. Plays larger
/// than the cap are left to the collector.
/// </summary>
public sealed class PlayPause
{
    /// <summary>What a play is taken to allocate until one allocated more (stage 5: 2.5 MB).</summary>
    public const long BYTES_PER_PLAY = 4L << 20;
    /// <summary>The most held at once.</summary>
    public const long MAX_BYTES = 256L << 20;

    private long m_perPlay = BYTES_PER_PLAY;
    private int m_started;

    /// <summary>Pauses started so far (for tests and benchmarks).</summary>
    public int Started => Volatile.Read(ref m_started);

    /// <summary>Notes what one play allocated (on its worker's thread).</summary>
    public void Played(long bytes)
    {
        long seen = Volatile.Read(ref m_perPlay);
        while (bytes > seen)
        {
            long was = Interlocked.CompareExchange(ref m_perPlay, bytes, seen);
            if (was == seen) break;
            seen = was;
        }
    }

    /// <summary>Asks for a pause for the plays left, unless one is on (this one, or a build's).</summary>
    public void Renew(int playsLeft)
    {
        long perPlay = Volatile.Read(ref m_perPlay);
        if (playsLeft <= 0 || perPlay > MAX_BYTES || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        if (CollectionPause.Begin(Math.Min(MAX_BYTES, playsLeft * perPlay))) Interlocked.Increment(ref m_started);
    }

    /// <summary>Ends the pause that is on, once the plays are done.</summary>
    public void End()
    {
        if (Started > 0) CollectionPause.End(true);
    }
}
