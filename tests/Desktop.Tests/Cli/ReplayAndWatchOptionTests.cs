/*
 * Puts command lines for recording, replaying and watching through CommandLine.Parse and checks
 * either the options it fills or the usage error it returns. The rule behind the refusals is that
 * a replay brings its own seed, stage, autoplay and safe area, and that watching stays off during
 * a recording or replay.
 */
using Strut.Desktop.Cli;

namespace Strut.Desktop.Tests.Cli;

/// <summary>The command line of replays and the data watch: what goes together and what is refused.</summary>
public class ReplayAndWatchOptionTests
{
    private static CommandLine.Result Parse(string line) => CommandLine.Parse(line.Split(' '));

    [Fact]
    public void AReplayPlaysHeadlessWithoutAFrameCountAndARecordTakesItsFile()
    {
        // No --frames is given: the replay is enough for a headless run to be accepted.
        var r = Parse("--headless --replay play.rpl --trace t.jsonl");
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal("play.rpl", r.Options!.ReplayPath);
        // Uses the "=" form of a value, where the line above separates it by a space.
        var rec = Parse("--autoplay --seed 4 --record=out.rpl");
        Assert.True(rec.ShouldRun, rec.Message);
        Assert.Equal("out.rpl", rec.Options!.RecordPath);
    }

    [Theory]
    [InlineData("--watch", true)]
    [InlineData("--watch=off", false)]
    public void WatchIsAskedForOrTurnedOff(string line, bool on)
    {
        var r = Parse(line);
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(on, r.Options!.Watch);
    }

    /// <summary>
    /// Each line is refused whole, even when its options are valid alone: "--seed 3" fails only
    /// beside --replay. The last two cases are a bad value and a missing one.
    /// </summary>
    [Theory]
    [InlineData("--record a.rpl --replay b.rpl", "do not go together")]
    [InlineData("--record a.rpl --watch", "--watch is off while recording")]
    [InlineData("--replay a.rpl --watch", "--watch is off")]
    [InlineData("--replay a.rpl --seed 3", "--seed comes from the replay")]
    [InlineData("--replay a.rpl --stage 2", "--stage comes from the replay")]
    [InlineData("--replay a.rpl --autoplay", "--autoplay comes from the replay")]
    [InlineData("--replay a.rpl --safe-area 1,2,3,4", "--safe-area comes from the replay")]
    [InlineData("--watch=sometimes", "--watch")]
    [InlineData("--record", "--record needs a value")]
    public void OptionsThatWouldChangeARecordedOrReplayedPlayAreRefused(string line, string why)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.Equal(CommandLine.EXIT_USAGE, r.ExitCode);
        Assert.Contains(why, r.Message);
    }
}
