using System.Runtime;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>The collector held off for a course build: started, ended, and quiet when a collection ended it first.</summary>
[Collection(CollectionPauseTests.SERIAL)]
public class CollectionPauseTests
{
    public const string SERIAL = "collection pause";

    /// <summary>Alone, not beside other tests: a pause holds the whole process's collector off (tests that weigh the heap would feel it).</summary>
    [CollectionDefinition(SERIAL, DisableParallelization = true)]
    public sealed class Serial { }

    [Fact]
    public void APauseStartsAndEndsAndANestedOneDoesNot()
    {
        bool started = CollectionPause.Begin(32L << 20);
        try
        {
            if (!started) return; // another test's pause was on: nothing to see here
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            Assert.False(CollectionPause.Begin(32L << 20));
            CollectionPause.End(false); // a pause that never started ends nothing
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally { CollectionPause.End(started); }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void APauseAlreadyEndedByACollectionEndsQuietly()
    {
        bool started = CollectionPause.Begin(16L << 20);
        if (!started) return;
        GC.Collect();
        CollectionPause.End(started);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(CollectionPause.MIN_BYTES - 1)]
    public void ASmallBuildIsNotWorthAPause(long bytes) => Assert.False(CollectionPause.Begin(bytes));
}
