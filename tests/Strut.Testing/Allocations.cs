namespace Strut.Testing;

/// <summary>
/// Bytes this thread allocates between two reads, and whether a collection ran between them. A
/// collection made by any thread that lands between the reads can shift this thread's count by up
/// to one allocation quantum (seen: 7,768 and 7,920 bytes with nothing allocated), so a reading
/// taken across one tells nothing alone; a real allocation shows in the readings without one too.
/// </summary>
public readonly struct Allocations
{
    /// <summary>The most a collection's bookkeeping has been seen to shift a reading.</summary>
    public const long COLLECTION_SHIFT = 8 * 1024;

    private readonly long m_before;
    private readonly int m_collections;

    private Allocations(long before, int collections) { m_before = before; m_collections = collections; }

    public static Allocations Start() => new(GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));

    public long Bytes => GC.GetAllocatedBytesForCurrentThread() - m_before;

    public bool CollectedMeanwhile => GC.CollectionCount(0) != m_collections;

    /// <summary>Nonzero bytes that may be a collection's shift rather than an allocation.</summary>
    public bool MaybeShift(long bytes) => bytes > 0 && bytes < COLLECTION_SHIFT && CollectedMeanwhile;
}
