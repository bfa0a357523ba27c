/*
 * Pins the interval around a clear rate and the test for whether two rates differ, using known
 * numbers.
 */
using Strut.Sim.Report;

namespace Strut.Sim.Tests.Report;

public class WilsonTests
{
    /// <summary>
    /// With no plays nothing is known, so the interval is the whole range 0 to 1 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(987, 1000, 0.9779, 0.9924)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void TheIntervalMatchesTheWilsonScoreFormula(int clears, int plays, double low, double high)
    {
        var (l, h) = Wilson.Interval(clears, plays);
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    /// <summary>
    /// Six points over 1000 plays differ and two do not; twenty points over 10 plays are still
    /// noise, and a side without plays never differs.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 560, 1000, true)]
    [InlineData(500, 1000, 520, 1000, false)]
    [InlineData(5, 10, 7, 10, false)]
    [InlineData(0, 0, 7, 10, false)]
    public void TwoRatesDifferBeyondNoiseOnlyWhenTheTestSaysSo(int ca, int pa, int cb, int pb, bool differ)
        => Assert.Equal(differ, Wilson.Differ(ca, pa, cb, pb));
}
