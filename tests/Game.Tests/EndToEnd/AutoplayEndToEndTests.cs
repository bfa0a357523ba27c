/*
 * Lets the autoplay bot play real stages and judges the play by its trace events, save file and
 * analytics file. A test boots the game on a temporary folder, then calls RunUntilTrace for one
 * event after another. A later wait for the same kind of event yields a later one, so the waits
 * must follow the order in which the game writes them: stage built, goal result, result button,
 * next stage built. The events collected so far are then checked as a whole.
 */
using System.Text.Json;
using Strut.Content;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>Whole plays of the shipped stages by the autoplay bot, read back from the trace.</summary>
public class AutoplayEndToEndTests
{
    /// <summary>Frames one stage may take from its build to its result (the longest runs about 2600).</summary>
    private const int STAGE_FRAMES_MAX = 4000;

    /// <summary>
    /// A null stage leaves the choice to the game, which the first test expects to be stage 1.
    /// </summary>
    private static LaunchOptions Options(TempDir folder, LaunchOptions.AutoplayMode mode, int? stage = null)
        => new() { Autoplay = mode, SaveDir = folder.Path, Stage = stage };

    [Fact]
    public void AutoplayClearsEveryShippedStageInTurnAndWrapsFromTheLastToTheFirst()
    {
        // Declared before the game, so it is disposed after it: using variables are released in
        // reverse order, and the folder must outlast the game writing to it.
        using var folder = new TempDir("strut-e2e-");
        using var play = GameHarness.Boot(Options(folder, LaunchOptions.AutoplayMode.Play));

        var first = play.RunUntilTrace(e => Is(e, "stage_built"), STAGE_FRAMES_MAX);
        Assert.Equal("1", Text(first, "stage"));
        // Read after the first stage is built, when GameParam.Instance exists.
        int last = GameParam.Instance!.StageMax;
        Assert.True(last >= 5, $"{last} stages shipped");

        // One round runs from a stage's result to the building of the next. With five stages,
        // round 4 expects "5" and round 5 expects "1", so the wrap is checked without playing
        // stage 1 again.
        for (int stage = 1; stage <= last; stage++)
        {
            var result = play.RunUntilTrace(e => Is(e, "goal_result"), STAGE_FRAMES_MAX);
            // Assert.True is used for its message, which carries the raw result, drops and gates
            // needed to see why a stage failed.
            Assert.True(Text(result, "result") == "Success",
                $"stage {stage}: {result.GetRawText()}; drops {Describe(play.Events("money_dropped"))}; gates {Describe(play.Events("gate_passed"))}");
            Assert.Equal("Third", Text(result, "shirts"));
            Assert.Equal("Third", Text(result, "skirt"));

            var button = play.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);
            Assert.Equal("Next", Text(button, "button"));
            var built = play.RunUntilTrace(e => Is(e, "stage_built"), STAGE_FRAMES_MAX);
            Assert.Equal(stage == last ? "1" : (stage + 1).ToString(), Text(built, "stage"));
        }

        // Each stage raised the parts at its gates and went through every gate group it has.
        Assert.Empty(play.Events("money_dropped"));
        Assert.DoesNotContain(play.Events("goal_result"), e => Text(e, "result") != "Success");
    }

    [Fact]
    public void MoneyGateAndGoalLinesNameTheirRowAndTheGirlsPlaceOnTheCourse()
    {
        using var folder = new TempDir("strut-e2e-");
        using var play = GameHarness.Boot(Options(folder, LaunchOptions.AutoplayMode.Play, stage: 3));
        play.RunUntilTrace(e => Is(e, "goal_result"), STAGE_FRAMES_MAX);

        // Trace events name their table row by Id. ToDictionary throws on a duplicate, so the ids
        // within a stage must be unique.
        var rows = StageDataTable.Instance!.GetDataListFromStageId(3)!.ToDictionary(r => r.Id);
        float speed = play.Player.m_playerParam!.FrontMoveSpeed;
        StageObjectType TypeOf(JsonElement e) => (StageObjectType)rows[e.GetProperty("row").GetInt32()].ObjectType;
        // A row's place on the course is its Timing times the forward speed: a Timing of 2 at
        // speed 10 gives z 20. RowZ minus Z is therefore how far the row lies ahead of the girl.
        float RowZ(JsonElement e) => rows[e.GetProperty("row").GetInt32()].Timing * speed;
        float Z(JsonElement e) => e.GetProperty("z").GetSingle();

        var picked = play.Events("money_picked");
        // Assert.All passes on an empty list, so this makes sure there are pickups to check.
        Assert.NotEmpty(picked);
        // A pickup is touched by her or the chain ahead of her: never behind her, at most a chain's length ahead.
        Assert.All(picked, e => { Assert.Equal(StageObjectType.Money, TypeOf(e)); Assert.InRange(RowZ(e) - Z(e), -1.5f, 30f); });
        // Gate events may come when she is up to 4 units past the row, or while the row is still
        // up to 30 units ahead.
        Assert.All(play.Events("money_spent").Concat(play.Events("gate_passed")), e => { Assert.Equal(StageObjectType.Gate, TypeOf(e)); Assert.InRange(RowZ(e) - Z(e), -4f, 30f); });
        var result = Assert.Single(play.Events("goal_result"));
        Assert.Equal(StageObjectType.Goal, TypeOf(result));
        Assert.True(IsFinite(result.GetProperty("x").GetSingle()));
    }

    private static bool IsFinite(float v) => float.IsFinite(v);

    [Fact]
    public void IdlePlayNeverSteersFailsAndRetryReplaysTheSameStage()
    {
        using var folder = new TempDir("strut-e2e-");
        using var play = GameHarness.Boot(Options(folder, LaunchOptions.AutoplayMode.Idle, stage: 2));

        var built = play.RunUntilTrace(e => Is(e, "stage_built"), STAGE_FRAMES_MAX);
        Assert.Equal("2", Text(built, "stage"));
        float startX = float.NaN;
        bool ran = false;
        var result = play.RunUntilTrace(e =>
        {
            return Is(e, "goal_result");
        }, STAGE_FRAMES_MAX);
        // The state events are read back after the run, and one "Run" among them is enough to set
        // the flag.
        foreach (var e in play.Events("player_state")) ran |= Text(e, "state") == "Run";
        Assert.True(ran);
        Assert.Equal("Failed", Text(result, "result"));
        Assert.Equal("First", Text(result, "shirts"));

        var button = play.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);
        Assert.Equal("Retry", Text(button, "button"));
        var again = play.RunUntilTrace(e => Is(e, "stage_built"), STAGE_FRAMES_MAX);
        Assert.Equal("2", Text(again, "stage"));
        Assert.Equal(2, GameParam.Instance!.CurrentStage);

        // The replay starts at the start mark and runs straight ahead again: nobody steers.
        play.RunUntilTrace(e => Is(e, "player_state") && Text(e, "state") == "Run", STAGE_FRAMES_MAX);
        // Taken once the girl is running. The comparison 120 frames later has no tolerance,
        // because without steering nothing may change her X at all, while Z must have passed 30.
        startX = play.Player!.MyTransform.Position.X;
        play.Steps(120);
        Assert.Equal(startX, play.Player!.MyTransform.Position.X);
        Assert.True(play.Player!.MyTransform.Position.Z > 30f);
        // A failed stage must not count as a clear, so there is neither a save event nor a save
        // file.
        Assert.Empty(play.Events("save_written"));
        Assert.False(File.Exists(folder.SaveFile));
    }

    [Fact]
    public void FirstClearOfTheLastStageSendsOneLevelEventToEachServiceAndASecondClearOnlyCounts()
    {
        using var folder = new TempDir("strut-e2e-");
        // Must be the number of the last shipped stage. If stages are added, change it together
        // with the literal "5" in the analytics lines below.
        const int LAST = 5;

        using var play = GameHarness.Boot(Options(folder, LaunchOptions.AutoplayMode.Play, stage: LAST));
        var result = play.RunUntilTrace(e => Is(e, "goal_result"), STAGE_FRAMES_MAX * 2);
        Assert.Equal("Success", Text(result, "result"));
        // The save comes after the goal result and before the result button, so the waits stand in
        // that order and the files are read after the last of them.
        var saved = play.RunUntilTrace(e => Is(e, "save_written"), STAGE_FRAMES_MAX);
        Assert.Equal("1", Text(saved, "clearCount"));
        play.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);

        // The whole text is compared, so an extra field or different spacing in the save file
        // fails here.
        Assert.Equal("{\"clearCount\":1}", File.ReadAllText(folder.SaveFile));
        var sent = play.Events("analytics");
        Assert.Equal(2, sent.Count);
        var social = Assert.Single(sent, e => Text(e, "service") == "social");
        Assert.Equal("fb_mobile_level_achieved", Text(social, "name"));
        // The level travels as a string, hence the ToString on the expected side.
        Assert.Equal(LAST.ToString(), Param(social, "fb_level"));
        var attribution = Assert.Single(sent, e => Text(e, "service") == "attribution");
        Assert.Equal("af_level_achieved", Text(attribution, "name"));
        Assert.Equal(LAST.ToString(), Param(attribution, "af_level"));
        Assert.Equal("0", Param(attribution, "af_score"));
        var lines = File.ReadAllLines(folder.AnalyticsFile);
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.Contains("\"fb_mobile_level_achieved\"") && l.Contains("\"fb_level\":\"5\""));
        Assert.Contains(lines, l => l.Contains("\"af_level_achieved\"") && l.Contains("\"af_level\":\"5\"") && l.Contains("\"af_score\""));

        // A later launch clears the last stage again: the count rises to 2 and nothing is sent.
        using var again = GameHarness.Boot(Options(folder, LaunchOptions.AutoplayMode.Play, stage: LAST));
        // This game starts on the same folder, so it has to read the saved count of 1 to arrive at
        // 2. The analytics file must keep its two lines.
        Assert.Equal("Success", Text(again.RunUntilTrace(e => Is(e, "goal_result"), STAGE_FRAMES_MAX * 2), "result"));
        Assert.Equal("2", Text(again.RunUntilTrace(e => Is(e, "save_written"), STAGE_FRAMES_MAX), "clearCount"));
        again.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);
        Assert.Equal("{\"clearCount\":2}", File.ReadAllText(folder.SaveFile));
        Assert.Empty(again.Events("analytics"));
        Assert.Equal(2, File.ReadAllLines(folder.AnalyticsFile).Length);
    }

    /// <summary>
    /// Reads one parameter from either JSON shape: an object such as {"fb_level":"5"}, or an array
    /// of pairs such as [{"Key":"fb_level","Value":"5"}]. In an object, a value that is not a
    /// string comes back as its raw text, so 0 becomes "0". In an array, the value must be a string
    /// or null, since GetString throws on a number. A missing key gives null, which then fails the
    /// caller's comparison.
    /// </summary>
    private static string? Param(JsonElement e, string key)
    {
        var p = e.GetProperty("params");
        if (p.ValueKind == JsonValueKind.Object) return p.TryGetProperty(key, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()) : null;
        foreach (var item in p.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("Key", out var k) && k.GetString() == key)
                return item.GetProperty("Value").GetString();
        }
        return null;
    }

    /// <summary>
    /// Joins the raw JSON of the events for a failure message; an empty list gives an empty string.
    /// </summary>
    private static string Describe(List<JsonElement> events)
    {
        var parts = new List<string>();
        foreach (var e in events) parts.Add(e.GetRawText());
        return string.Join(" ", parts);
    }
}
