using CsCheck;
using Strut.Content.Bots;

namespace Strut.Game.Tests.Content.Bots;

/// <summary>The planner's longest pickup chain against the plain walk over every pair.</summary>
public class PickupChainTests
{
    private const float FORWARD = 20f, LATERAL = 6f, AT_ONCE = 1.2f;

    /// <summary>Every earlier spot (by depth, ties in the order added) tried for every spot.</summary>
    private static int ByEveryPair(IReadOnlyList<(float z, float x)> spots)
    {
        var order = Enumerable.Range(0, spots.Count).OrderBy(i => spots[i].z).ThenBy(i => i).ToArray();
        var best = new int[order.Length];
        int longest = 0;
        for (int a = 0; a < order.Length; a++)
        {
            var pa = spots[order[a]];
            int length = 1;
            for (int b = 0; b < a; b++)
            {
                var pb = spots[order[b]];
                float reach = (pa.z - pb.z) / FORWARD * LATERAL + AT_ONCE;
                if (MathF.Abs(pa.x - pb.x) <= reach && best[b] + 1 > length) length = best[b] + 1;
            }
            best[a] = length;
            longest = Math.Max(longest, length);
        }
        return longest;
    }

    private static int Fast(IReadOnlyList<(float z, float x)> spots)
    {
        var chain = new PickupChain();
        foreach (var (z, x) in spots) chain.Add(z, x);
        return chain.Longest(FORWARD, LATERAL, AT_ONCE);
    }

    // Lanes and depths on a coarse grid, so equal depths, equal lanes and reaches exactly at the edge all come up.
    private static readonly Gen<(float z, float x)> s_laned = Gen.Select(Gen.Int[0, 40], Gen.Int[0, 6], (z, lane) => (z * 0.25f, lane * 0.8f - 2.4f));
    private static readonly Gen<(float z, float x)> s_loose = Gen.Select(Gen.Float[-5f, 60f], Gen.Float[-4f, 4f], (z, x) => (z, x));

    [Fact]
    public void CountsTheSameAsTryingEveryPair()
    {
        s_laned.List[0, 120].Sample(spots => Assert.Equal(ByEveryPair(spots), Fast(spots)), iter: 1500);
        s_loose.List[0, 120].Sample(spots => Assert.Equal(ByEveryPair(spots), Fast(spots)), iter: 1500);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5000, 5000)] // one pile at one spot: every pickup from the one before
    public void APileAtOneSpotIsOneChain(int count, int expected)
    {
        var chain = new PickupChain();
        for (int i = 0; i < count; i++) chain.Add(10f, 0.5f);
        Assert.Equal(expected, chain.Longest(FORWARD, LATERAL, AT_ONCE));
    }

    [Fact]
    public void LanesTooFarApartAtOneDepthAreNotChained()
    {
        var chain = new PickupChain();
        chain.Add(5f, -3f);
        chain.Add(5f, 3f);
        chain.Add(5f, 0f);
        Assert.Equal(1, chain.Longest(FORWARD, LATERAL, AT_ONCE));
        // Far enough ahead, any lane is in reach of any other.
        chain.Add(5f + (6f - AT_ONCE) / LATERAL * FORWARD, 3f);
        Assert.Equal(2, chain.Longest(FORWARD, LATERAL, AT_ONCE));
    }

    [Fact]
    public void ReusedAfterClearCountsOnlyTheNewSpots()
    {
        var chain = new PickupChain();
        for (int i = 0; i < 300; i++) chain.Add(i, 0f);
        Assert.Equal(300, chain.Longest(FORWARD, LATERAL, AT_ONCE));
        chain.Clear();
        chain.Add(1f, 0f);
        chain.Add(1f, 4f);
        Assert.Equal(1, chain.Longest(FORWARD, LATERAL, AT_ONCE));
    }
}
