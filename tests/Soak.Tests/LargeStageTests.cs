/*
 * Builds a generated stage of 5000 objects between a start and a goal, runs it in the game
 * harness, and checks that every row was built and that play goes on without errors. The fixed
 * random seed keeps the course the same on each run.
 */
using System.Globalization;
using Strut.Content;
using static Strut.Testing.StageTables;

namespace Strut.Soak.Tests;

/// <summary>A stage far longer than any shipped one, under the real game.</summary>
public class LargeStageTests
{
    [Fact]
    public void AFiveThousandRowStageBuildsAndTheRunStarts()
    {
        var random = new Random(5000);
        var rows = new List<string> { Row(1, 0, "0", "0.5") };
        for (int i = 0; i < 5000; i++)
        {
            // Next(3) gives 0 to 2, so types run from 2 to 4: money, gate or thorns.
            int type = 2 + random.Next(3);
            string timing = (1 + i * 0.05).ToString(CultureInfo.InvariantCulture);
            rows.Add(Row(i + 2, type, timing, random.NextDouble().ToString(CultureInfo.InvariantCulture)));
        }
        // The last object sits at 1 + 4999 × 0.05 = 250.95 and has id 5001, so the goal comes
        // after it with an unused id.
        rows.Add(Row(6000, 1, "260", "0.5"));
        using var g = new GameHarness(3, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, drainTrace: true, playerBuild: true);
        g.WriteObjectTable(rows);
        g.Start();

        string? built = null;
        Assert.True(g.StepUntil(() =>
        {
            // Checked on every step because the line shows up in one frame's trace only; ??= keeps
            // the first match.
            built ??= g.LastFrameTrace.FirstOrDefault(l => l.Contains("\"stage_built\""));
            return g.Reached("Game");
        }, 600), g.Describe());
        g.Steps(300);

        Assert.NotNull(built);
        int money = int.Parse(GameHarness.FieldOfNumber(built!, "money"));
        int gates = int.Parse(GameHarness.FieldOfNumber(built!, "gates"));
        int thorns = int.Parse(GameHarness.FieldOfNumber(built!, "thorns"));
        // Each gate row builds three gates, so dividing by 3 brings the count back to rows.
        Assert.Equal(5000, money + gates / 3 + thorns);
        Assert.Empty(g.Errors);
    }
}
