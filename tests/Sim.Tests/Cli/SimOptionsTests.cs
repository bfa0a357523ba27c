/*
 * Feeds argument arrays to the option parser, which returns the options or, on refusal, null with
 * a message in its out parameter.
 */
using Strut.Sim.Cli;

namespace Strut.Sim.Tests.Cli;

public class SimOptionsTests
{
    [Fact]
    public void TheDocumentedInterfaceParses()
    {
        // The seed's "-3" begins with a dash yet must be read as a value, not as another option.
        var o = SimOptions.Parse(new[] { "--stage", "2-4", "--plays", "50", "--personas", "casual,idle", "--seed", "-3", "--workers", "2", "--out", "o", "--shard", "3/4" }, out var error);
        Assert.True(o != null, error);
        Assert.Equal((2, 4), (o!.StageFrom, o.StageTo));
        Assert.Equal(50, o.Plays);
        Assert.Equal(new[] { "casual", "idle" }, o.Personas);
        Assert.Equal(-3, o.Seed);
        Assert.Equal(2, o.Workers);
        Assert.Equal((3, 4), o.Shard);

        // Merge takes a run of folders that stops at the next option, so "--out" is not swallowed
        // as a fourth.
        var m = SimOptions.Parse(new[] { "--merge", "a", "b", "c", "--out", "x" }, out error)!;
        Assert.Equal(new[] { "a", "b", "c" }, m.Merge);
        Assert.Equal("x", m.OutDir);
        // A single stage number is a range of one: "5" gives from 5 to 5.
        Assert.Equal((5, 5), (SimOptions.Parse(new[] { "--stage", "5" }, out _)!.StageFrom, SimOptions.Parse(new[] { "--stage", "5" }, out _)!.StageTo));
    }

    [Theory]
    [InlineData("--merge a --compare b c")]
    [InlineData("--replays r --shard 1/2")]
    [InlineData("--merge a --stage 1")]
    [InlineData("--compare a b --data d")]
    public void OptionsThatCannotGoTogetherAreRefused(string line)
    {
        Assert.Null(SimOptions.Parse(line.Split(' '), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
