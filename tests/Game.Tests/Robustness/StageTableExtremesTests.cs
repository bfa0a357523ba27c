/*
 * Runs the real game on hand-written stage object tables with odd rows. StartWithTable writes the
 * rows into a copy of the content and starts the game with the bot; the one theory takes its cases
 * from WildRows, waits for play to start, runs on for 900 frames and then checks exceptions,
 * transitions and errors.
 */
using System.Text;
using Strut.Content;
using static Strut.Testing.StageTables;

namespace Strut.Game.Tests.Robustness;

/// <summary>Stage object tables a designer could plausibly (or carelessly) write, under the real game.</summary>
public class StageTableExtremesTests
{
    private static GameHarness StartWithTable(IEnumerable<string> rows)
    {
        var g = new GameHarness(3, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, drainTrace: true, playerBuild: true);
        // Written before Start, so the game loads these rows and not the copied ones.
        g.WriteObjectTable(rows);
        return g.Start();
    }

    /// <summary>
    /// The first entry only labels failures. Places are passed as JSON text, which lets a row hold
    /// a quoted "NaN" or 3e38, a number still within float range.
    /// </summary>
    public static IEnumerable<object[]> WildRows() => new[]
    {
        new object[] { "unknown object types", new[] { Row(1, 0, "0", "0"), Row(2, 99, "3", "0.5"), Row(3, -7, "4", "0.5"), Row(4, 1, "20", "0.5") } },
        new object[] { "named non-numbers", new[] { Row(1, 0, "0", "0"), Row(2, 2, "\"NaN\"", "\"Infinity\""), Row(3, 4, "\"-Infinity\"", "\"NaN\""), Row(4, 1, "20", "0.5") } },
        new object[] { "a goal far beyond any course", new[] { Row(1, 0, "0", "0"), Row(2, 2, "2", "0.5"), Row(3, 1, "3e38", "0.5") } },
        new object[] { "negative and huge places", new[] { Row(1, 0, "0", "0"), Row(2, 2, "-50", "-1e30"), Row(3, 4, "1e7", "1e30"), Row(4, 1, "20", "0.5") } },
        new object[] { "no goal at all", new[] { Row(1, 0, "0", "0"), Row(2, 2, "2", "0.5"), Row(3, 3, "4", "0.5") } },
        new object[] { "two goals", new[] { Row(1, 1, "10", "0.5"), Row(2, 2, "2", "0.5"), Row(3, 1, "15", "0.5") } },
        new object[] { "rows for another stage only", new[] { Row(1, 0, "0", "0").Replace("\"StageId\":1", "\"StageId\":42") } },
        new object[] { "null rows", new[] { "null", Row(2, 2, "2", "0.5"), "null", Row(3, 1, "10", "0.5") } },
    };

    [Theory]
    [MemberData(nameof(WildRows))]
    public void OddRowsNeverThrowOutOfAFrameAndTheRunStarts(string what, string[] rows)
    {
        using var g = StartWithTable(rows);
        Assert.True(g.StepUntil(() => g.Reached("Game"), 600), what + ": " + g.Describe());
        g.Steps(900);
        Assert.True(g.ExceptionErrors().Count == 0, what + ": " + g.Describe());
        Assert.Empty(g.BadTransitions);
        // Errors are optional here, but one that is logged must be about a table row.
        Assert.All(g.Errors, e => Assert.Contains("StageDataTable row", e));
    }
}
