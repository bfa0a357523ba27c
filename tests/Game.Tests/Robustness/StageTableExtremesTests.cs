using System.Globalization;
using System.Text;
using Strut.Content;

namespace Strut.Game.Tests.Robustness;

/// <summary>Stage object tables a designer could plausibly (or carelessly) write, under the real game.</summary>
public class StageTableExtremesTests
{
    private static string Row(int id, int type, string timing, string posX)
        => $"{{\"Id\":{id},\"StageId\":1,\"ObjectType\":{type},\"Timing\":{timing},\"PosX\":{posX}}}";

    private static GameHarness StartWithTable(IEnumerable<string> rows)
    {
        var g = new GameHarness(3, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, drainTrace: true, playerBuild: true);
        File.WriteAllText(g.ContentFile("DataTable/StageDataTable"), "{\"Elements\":[" + string.Join(",", rows) + "]}");
        return g.Start();
    }

    [Fact]
    public void A_five_thousand_row_stage_builds_and_the_run_starts()
    {
        var random = new Random(5000);
        var rows = new List<string> { Row(1, 0, "0", "0.5") };
        for (int i = 0; i < 5000; i++)
        {
            int type = 2 + random.Next(3);
            string timing = (1 + i * 0.05).ToString(CultureInfo.InvariantCulture);
            rows.Add(Row(i + 2, type, timing, random.NextDouble().ToString(CultureInfo.InvariantCulture)));
        }
        rows.Add(Row(6000, 1, "260", "0.5"));
        using var g = StartWithTable(rows);

        string? built = null;
        Assert.True(g.StepUntil(() =>
        {
            built ??= g.LastFrameTrace.FirstOrDefault(l => l.Contains("\"stage_built\""));
            return g.Reached("Game");
        }, 600), g.Describe());
        g.Steps(300);

        Assert.NotNull(built);
        int money = int.Parse(GameHarness.FieldOfNumber(built!, "money"));
        int gates = int.Parse(GameHarness.FieldOfNumber(built!, "gates"));
        int thorns = int.Parse(GameHarness.FieldOfNumber(built!, "thorns"));
        Assert.Equal(5000, money + gates / 3 + thorns);
        Assert.Empty(g.Errors);
    }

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
    public void Odd_rows_never_throw_out_of_a_frame_and_the_run_starts(string what, string[] rows)
    {
        using var g = StartWithTable(rows);
        Assert.True(g.StepUntil(() => g.Reached("Game"), 600), what + ": " + g.Describe());
        g.Steps(900);
        Assert.True(g.ExceptionErrors().Count == 0, what + ": " + g.Describe());
        Assert.Empty(g.BadTransitions);
        Assert.All(g.Errors, e => Assert.Contains("StageDataTable row", e));
    }
}
