/*
 * Runs the simulator's entry point in-process and checks what a caller can observe: the exit code,
 * the two output streams and the files written. Every test goes through Run, which hands
 * Program.Run its own writers, so nothing depends on the real console. Between them the tests pin
 * exit 0 for a finished run, 1 for unplayable data, 2 for bad options or an incomplete merge, and
 * 3 for a missed expectation.
 */
using Strut.Sim.Report;

namespace Strut.Sim.Tests;

/// <summary>The simulator's command line as a script or CI sees it: exit codes and the lines it prints.</summary>
public class ProgramTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void AMissedExpectationExitsThreeAndNamesTheStage()
    {
        using var data = new TempDir("strut-sim-");
        using var out_ = new TempDir("strut-sim-out-");
        TestCourses.Write(data, TestCourses.NoMoney());
        // With two plays and no clears the idle rate is 0, below the minimum of 0.5, so this one
        // bound must miss.
        string expect = data.Write("expect.json", "[{\"stage\":1,\"persona\":\"idle\",\"min\":0.5}]");

        var (code, stdout, stderr) = Run("--data", data.Path, "--plays", "2", "--personas", "idle", "--out", out_.Path, "--expect", expect, "--progress=off");

        Assert.Equal(3, code);
        Assert.Contains("stage 1: idle cleared 0", stderr);
        // Trim removes the final newline first; without it Split would yield an empty second
        // element and Assert.Single would fail.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains("idle", stdout);
        Assert.True(File.Exists(out_.Combine(ReportFiles.REPORT)));
        Assert.True(File.Exists(out_.Combine(ReportFiles.MapFile(1))));
        Assert.True(File.Exists(out_.Combine(ReportFiles.CLEAR_RATES)));
    }

    [Theory]
    [InlineData("--plays", "0")]
    [InlineData("--stage", "3-1")]
    [InlineData("--shard", "5/4")]
    [InlineData("--workers", "x")]
    [InlineData("--frobnicate")]
    [InlineData("--compare", "a")]
    [InlineData("--merge")]
    [InlineData("--stage", "9")]
    [InlineData("--personas", "nobody")]
    public void ABadOptionIsOneLineAndExitTwo(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("strut-sim: ", stderr);
    }

    [Fact]
    public void DataThatCannotBePlayedExitsOne()
    {
        using var data = new TempDir("strut-sim-");
        // A start and one money row, with no gate and no goal: the options themselves are valid,
        // so the failure comes from the data and gives 1, not 2.
        TestCourses.Write(data, new[] { (TestCourses.START, 0f, 0.5f), (TestCourses.MONEY, 1f, 0.5f) });
        var (code, _, stderr) = Run("--data", data.Path, "--plays", "1", "--personas", "expert", "--out", data.Combine("out"), "--progress=off");
        Assert.Equal(1, code);
        Assert.Contains("cannot be played", stderr);
    }

    [Fact]
    public void MergingAnIncompleteSetOfShardsSaysWhichAreMissing()
    {
        using var data = new TempDir("strut-sim-");
        TestCourses.Write(data, TestCourses.NoMoney());
        // This run must succeed first, because its output folder is the merge's only input; having
        // shard 2 of 3 leaves 1 and 3 to be named.
        Assert.Equal(0, Run("--data", data.Path, "--plays", "2", "--personas", "idle", "--shard", "2/3", "--out", data.Combine("s2"), "--progress=off").Code);
        var (code, _, stderr) = Run("--merge", data.Combine("s2"), "--out", data.Combine("all"));
        Assert.Equal(2, code);
        Assert.Contains("shards 1, 3 of 3 are missing", stderr);
    }
}
