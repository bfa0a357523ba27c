using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Strut.Content;
using Strut.Testing;

namespace Strut.Game.Tests.Robustness;

/// <summary>
/// Bad data and hostile files, one case a row, under the real game with the bot playing: each
/// case ends within its frame budget (a hang fails the test instead of stalling the suite), says
/// what is wrong in one line naming the file (the error shown on screen), and behaves as bad
/// content of its kind should: a bad stage object table holds the loading state, any other bad
/// file plays on without it, and a stage whose run can never end says why.
/// </summary>
public class BadDataFuzzTests
{
    private const string STAGE_DATA = "DataTable/StageDataTable";
    private const string STAGE_PARAM = "DataTable/StageParamTable";
    /// <summary>Frames a case may take: well past the end of a normal run of stage 1 (about 1300 frames).</summary>
    private const int BUDGET = 2400;
    private const int WALL_SECONDS = 120;

    public enum Outcome
    {
        /// <summary>The run starts and its goal can be reached.</summary>
        Plays,
        /// <summary>The main loop stays in its loading state.</summary>
        HoldsLoading,
        /// <summary>The run starts but can never reach a goal (the one line says why).</summary>
        RunsWithoutEnd,
    }

    /// <summary>One case: how the files are broken, the one line it must give (null: none) and what the game then does.</summary>
    internal sealed record Case(string Name, Action<GameHarness> Break, string? Line, Outcome Outcome, bool LineIsWarning = false)
    {
        public override string ToString() => Name;
    }

    /// <summary>The cases by the kind of bad data, one class each, so the kinds run side by side.</summary>
    private static readonly Dictionary<string, Case[]> s_groups = new()
    {
        [nameof(ParameterFiles)] = new Case[]
        {
            // A key written twice: the file is bad as a whole (its asset keeps the values on construction), the scene is built.
            new("duplicate key in PlayerParam", g => DuplicateFirstKey(g, "Params/PlayerParam"), "PlayerParam.json\" is not a valid parameter file: the key \"m_frontMoveSpeed\" is written twice in $", Outcome.Plays),
            new("duplicate key in MoneyParam", g => DuplicateFirstKey(g, "Params/MoneyParam"), "MoneyParam.json\" is not a valid parameter file: the key \"m_gaugeValue\" is written twice in $", Outcome.Plays),
            new("duplicate key in StageParam", g => DuplicateFirstKey(g, "Params/StageParam"), "StageParam.json\" is not a valid parameter file: the key \"m_moneyOffsetWidth\" is written twice in $", Outcome.Plays),
            new("duplicate key in EvolutionParam", g => DuplicateFirstKey(g, "Params/EvolutionParam"), "EvolutionParam.json\" is not a valid parameter file: the key \"m_clearStepData\" is written twice in $", Outcome.Plays),
            new("duplicate key in PanelParam", g => DuplicateFirstKey(g, "Params/PanelParam"), "PanelParam.json\" is not a valid parameter file: the key \"m_shirtsColor\" is written twice in $", Outcome.Plays),
            new("duplicate key inside a curve key", g => Edit(g, "Params/MoneyParam", t => Regex.Replace(t, "\"time\"\\s*:", "\"time\": 0, \"time\":", RegexOptions.None, TimeSpan.FromSeconds(1))), "the key \"time\" is written twice in $.m_", Outcome.Plays),

            // Speeds no run can use: one line naming the file and the member, and the value on construction plays.
            new("a forward speed of 0", g => Speed(g, "m_frontMoveSpeed", "0"), "PlayerParam.json: m_frontMoveSpeed 0 is not above 0", Outcome.Plays),
            new("a forward speed of -20", g => Speed(g, "m_frontMoveSpeed", "-20"), "PlayerParam.json: m_frontMoveSpeed -20 is not above 0", Outcome.Plays),
            new("a slide speed of 1e308", g => Speed(g, "m_slideMoveSpeed", "1e308"), "PlayerParam.json: m_slideMoveSpeed", Outcome.Plays),
            new("a slide speed of Infinity", g => Speed(g, "m_slideMoveSpeed", "\"Infinity\""), "PlayerParam.json: m_slideMoveSpeed Infinity is not a finite number", Outcome.Plays),
            new("a slide speed of 2e6", g => Speed(g, "m_slideMoveSpeed", "2e6"), "PlayerParam.json: m_slideMoveSpeed 2000000 is beyond 1e6 in size", Outcome.Plays),
        },
        [nameof(OddFiles)] = new Case[]
        {
            // Pipes and device links in place of a file: refused before a byte is read.
            new("pipe for the stage object table", g => SpecialFiles.MakeFifo(g.ContentFile(STAGE_DATA)), "StageDataTable.json\" is not a regular file", Outcome.HoldsLoading),
            new("pipe for the stage parameter table", g => SpecialFiles.MakeFifo(g.ContentFile(STAGE_PARAM)), "StageParamTable.json\" is not a regular file", Outcome.Plays),
            new("pipe for a parameter file", g => SpecialFiles.MakeFifo(g.ContentFile("Params/PlayerParam")), "PlayerParam.json\" is not a regular file", Outcome.Plays),
            new("pipe for the save file", g => SpecialFiles.MakeFifo(g.SaveFile), "savedata.json\" is not a regular file", Outcome.Plays, LineIsWarning: true),
            new("/dev/zero for the stage object table", g => SpecialFiles.LinkTo(g.ContentFile(STAGE_DATA), "/dev/zero"), "StageDataTable.json\" is not a regular file", Outcome.HoldsLoading),
            new("/dev/zero for a parameter file", g => SpecialFiles.LinkTo(g.ContentFile("Params/MoneyParam"), "/dev/zero"), "MoneyParam.json\" is not a regular file", Outcome.Plays),
            new("/dev/urandom for the panel colours", g => SpecialFiles.LinkTo(g.ContentFile("Params/PanelParam"), "/dev/urandom"), "PanelParam.json\" is not a regular file", Outcome.Plays),
            // The save is a file of the game's own: a link in its place is refused before any read.
            new("/dev/zero for the save file", g => SpecialFiles.LinkTo(g.SaveFile, "/dev/zero"), "savedata.json\" is a link", Outcome.Plays, LineIsWarning: true),

            // Size caps: tables 16 MB, parameter and save files 1 MB (padded with blanks, so the text itself is good).
            new("stage object table over 16 MB", g => Pad(g.ContentFile(STAGE_DATA), 16 * 1024 * 1024 + 1), "StageDataTable.json\" is larger than 16 MB", Outcome.HoldsLoading),
            new("parameter file over 1 MB", g => Pad(g.ContentFile("Params/StageParam"), 1024 * 1024 + 1), "StageParam.json\" is larger than 1 MB", Outcome.Plays),
            new("save file over 1 MB", g => { File.WriteAllText(g.SaveFile, "{\"clearCount\":3}"); Pad(g.SaveFile, 1024 * 1024 + 1); }, "savedata.json\" is larger than 1 MB", Outcome.Plays, LineIsWarning: true),
        },
        [nameof(Tables)] = new Case[]
        {
            // Rows.
            new("PosX NaN and Infinity on pickups and thorns", g => PlaceAcross(g, "\"NaN\"", "\"Infinity\"", "\"-Infinity\""), "StageDataTable row(s) have no place on the course and were skipped", Outcome.Plays),
            new("int members written as 2.0", g => Edit(g, STAGE_DATA, t => Regex.Replace(t, "(\"(?:Id|StageId|ObjectType)\"\\s*:\\s*)(-?\\d+)(?=\\s*[,}\\n])", "$1$2.0", RegexOptions.None, TimeSpan.FromSeconds(5))), null, Outcome.Plays),
            new("an int member with a real fraction", g => Edit(g, STAGE_DATA, t => ReplaceNth(t, "\"ObjectType\": 2,", "\"ObjectType\": 2.5,", 3)), "2.5 is not a whole number (row ", Outcome.HoldsLoading),
            new("null rows in the stage parameter table", g => Edit(g, STAGE_PARAM, t => t.Replace("\"Elements\": [", "\"Elements\": [ null, null,")), null, Outcome.Plays),

            // Tables of the wrong shape.
            new("a table without Elements", g => Edit(g, STAGE_DATA, t => t.Replace("\"Elements\"", "\"Rows\"")), "StageDataTable.json\" has no \"Elements\" array", Outcome.HoldsLoading),
            new("rows whose members are misspelt", g => Edit(g, STAGE_DATA, t => t.Replace("\"StageId\"", "\"stageId\"")), "stage 1 has no StageDataTable rows, so there is no goal: the run cannot end", Outcome.RunsWithoutEnd),

            // Runs that can never reach a goal.
            new("no goal row on the stage", g => DropGoalRows(g, stageId: 1), "stage 1 has no goal (no StageDataTable row of ObjectType 1 with a place on the course): the run cannot end", Outcome.RunsWithoutEnd),

            // Table rows the loader can read but should not take without a word.
            new("a key written twice in a stage object row", g => Edit(g, STAGE_DATA, t => ReplaceNth(t, "\"PosX\":", "\"PosX\": 0.1, \"PosX\":", 2)), "StageDataTable.json\" is not valid table JSON: the key \"PosX\" is written twice in $.Elements[1] (row 2)", Outcome.HoldsLoading),
            new("a key written twice in a stage parameter row", g => Edit(g, STAGE_PARAM, t => ReplaceNth(t, "\"StageId\":", "\"StageId\": 1, \"StageId\":", 1)), "StageParamTable.json\" is not valid table JSON: the key \"StageId\" is written twice in $.Elements[0] (row 1)", Outcome.Plays),
            new("a row of an unknown ObjectType", g => Edit(g, STAGE_DATA, t => ReplaceNth(t, "\"ObjectType\": 2,", "\"ObjectType\": 99,", 3)), "has ObjectType 99, not one of 0 to 4; it places nothing", Outcome.Plays, LineIsWarning: true),
        },
        [nameof(SafeAreas)] = new Case[]
        {
            // Safe areas: large insets shrink the screens but keep them on the screen and playable.
            new("large safe-area insets", g => Inset(g, (100, 300, 100, 300)), null, Outcome.Plays),
            new("safe-area insets beyond the screen", g => Inset(g, (int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)), null, Outcome.Plays),
        },
    };

    private static readonly Case[] s_cases = s_groups.Values.SelectMany(g => g).ToArray();

    private static void Speed(GameHarness g, string member, string value)
        => Edit(g, "Params/PlayerParam", t => Regex.Replace(t, $"\"{member}\"\\s*:\\s*[0-9.]+", $"\"{member}\": {value}", RegexOptions.None, TimeSpan.FromSeconds(1)));

    public static IEnumerable<object[]> Cases(string group) => s_groups[group].Select(c => new object[] { c.Name });

    /// <summary>Parameter files with a key twice or a speed no run can use.</summary>
    public sealed class ParameterFiles
    {
        [Theory]
        [MemberData(nameof(Cases), nameof(ParameterFiles), MemberType = typeof(BadDataFuzzTests))]
        public void EachCaseSaysWhatIsWrongInOneLineAndBehavesAsItsKindOfBadDataShould(string name) => Check(name);
    }

    /// <summary>Pipes, devices and files too large in place of the game's files.</summary>
    public sealed class OddFiles
    {
        [Theory]
        [MemberData(nameof(Cases), nameof(OddFiles), MemberType = typeof(BadDataFuzzTests))]
        public void EachCaseSaysWhatIsWrongInOneLineAndBehavesAsItsKindOfBadDataShould(string name) => Check(name);
    }

    /// <summary>Table rows and tables of the wrong shape, and stages that can never end.</summary>
    public sealed class Tables
    {
        [Theory]
        [MemberData(nameof(Cases), nameof(Tables), MemberType = typeof(BadDataFuzzTests))]
        public void EachCaseSaysWhatIsWrongInOneLineAndBehavesAsItsKindOfBadDataShould(string name) => Check(name);
    }

    /// <summary>Safe areas that leave little or nothing of the screen.</summary>
    public sealed class SafeAreas
    {
        [Theory]
        [MemberData(nameof(Cases), nameof(SafeAreas), MemberType = typeof(BadDataFuzzTests))]
        public void EachCaseSaysWhatIsWrongInOneLineAndBehavesAsItsKindOfBadDataShould(string name) => Check(name);
    }

    private static void Check(string name)
    {
        var c = s_cases.Single(k => k.Name == name);
        GameHarness? game = null;
        bool pickedUp = false;
        int builds = 0;
        try
        {
            SpecialFiles.WithinSeconds(WALL_SECONDS, () =>
            {
                var g = game = new GameHarness(7, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, playerBuild: true);
                c.Break(g);
                g.Start();
                int gameAt = -1;
                for (int i = 0; i < BUDGET; i++)
                {
                    g.Step();
                    foreach (var line in g.LastFrameTrace)
                    {
                        if (line.Contains("\"event\":\"money_picked\"")) pickedUp = true;
                        if (line.Contains("\"event\":\"stage_built\"")) builds++;
                    }
                    if (gameAt < 0 && g.Reached("Game")) gameAt = g.FrameCount;
                    // A playable run is followed until it is judged; the others play on to the budget.
                    if (c.Outcome == Outcome.Plays && g.Reached("Goal")) break;
                }
            }, c.Name);

            var g = game!;
            Assert.True(g.ExceptionErrors().Count == 0, c.Name + ": exception reached the frame boundary: " + g.Describe());
            Assert.True(g.BadTransitions.Count == 0, c.Name + ": " + string.Join(", ", g.BadTransitions));

            // The one line.
            if (c.Line == null) Assert.True(g.Errors.Count == 0, c.Name + ": " + g.Describe());
            else if (c.LineIsWarning)
            {
                Assert.Single(g.Warnings, w => w.Contains(c.Line));
                Assert.Empty(g.Errors);
            }
            else
            {
                var error = Assert.Single(g.Errors);
                Assert.True(error.Contains(c.Line), $"{c.Name}: \"{error}\" does not say \"{c.Line}\"");
                // What the window shows: over the game the error strip; over a held start the card, in words.
                if (c.Outcome == Outcome.HoldsLoading)
                {
                    var card = Assert.IsType<TableFault>(DataFaultPanel.Of(g.W)?.Shown);
                    Assert.Contains(Path.GetFileName(card.File), error);
                    Assert.DoesNotContain(card.What, new[] { "", "the file is not a valid table" });
                    Assert.Null(g.W.Log.LastError);
                }
                else Assert.Equal(error, g.W.Log.LastError);
            }

            switch (c.Outcome)
            {
                case Outcome.HoldsLoading:
                    Assert.Equal("LoadWait", g.LastMainState);
                    Assert.False(g.W.FindFirst<StageDataTable>()!.IsLoadComplete);
                    break;
                case Outcome.Plays:
                    Assert.True(g.Reached("Goal"), c.Name + ": the run did not reach its goal: " + g.Describe());
                    Assert.True(pickedUp, c.Name + ": no money was picked up on the way");
                    break;
                case Outcome.RunsWithoutEnd:
                    Assert.True(g.Reached("Game"), c.Name + ": " + g.Describe());
                    Assert.False(g.Reached("Goal"), c.Name + ": " + g.Describe());
                    Assert.Equal(1, builds); // the stage is built once, as its rows say
                    break;
            }
        }
        finally { game?.Dispose(); }
    }

    [Fact]
    public void ADuplicatedKeyLeavesItsAssetAtTheValuesOnConstruction()
    {
        using var g = new GameHarness(7, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, playerBuild: true);
        // The designers' file sets a slower start; the key written twice makes the whole file void.
        Edit(g, "Params/PlayerParam", t => Regex.Replace(t, "\"m_frontMoveSpeed\"\\s*:\\s*[0-9.]+", "\"m_frontMoveSpeed\": 12, \"m_slideMoveSpeed\": 9, \"m_frontMoveSpeed\": 13", RegexOptions.None, TimeSpan.FromSeconds(1)));
        g.Start();
        Assert.True(g.StepUntil(() => g.Reached("Game"), BUDGET), g.Describe());
        var param = g.Player.m_playerParam!;
        var fresh = new PlayerParam();
        Assert.Equal(fresh.FrontMoveSpeed, param.FrontMoveSpeed);
        Assert.Equal(fresh.SlideMoveSpeed, param.SlideMoveSpeed);
        Assert.Contains("m_frontMoveSpeed", Assert.Single(g.Errors));
    }

    [Fact]
    public void WithNullRowsTheLastStageIsTheCountOfRealRows()
    {
        using var g = new GameHarness(7, new LaunchOptions { Stage = 6 }, copyContent: true, playerBuild: true);
        int rows = JsonNode.Parse(File.ReadAllText(g.ContentFile(STAGE_PARAM)))!["Elements"]!.AsArray().Count;
        Edit(g, STAGE_PARAM, t => t.Replace("\"Elements\": [", "\"Elements\": [ null,"));
        g.Options.Stage = rows + 1;
        g.Start();
        Assert.True(g.StepUntil(() => GameContent.TryGetExitRequest(g.W, out _, out _), 120), g.Describe());
        GameContent.TryGetExitRequest(g.W, out int code, out string? message);
        Assert.Equal(2, code);
        Assert.Contains(rows.ToString(), message);
        Assert.Equal(rows, g.W.FindFirst<StageParamTable>()!.GetMaxStage());
    }

    // ---- how files are broken ----

    private static void Inset(GameHarness g, (int L, int T, int R, int B) insets)
    {
        g.W.Screen.SafeInsets = insets;
        g.W.Screen.SetResolution(g.W.Screen.Width, g.W.Screen.Height);
    }

    private static void Edit(GameHarness g, string resourcePath, Func<string, string> edit)
    {
        string file = g.ContentFile(resourcePath);
        string before = File.ReadAllText(file);
        string after = edit(before);
        if (after == before) throw new InvalidOperationException($"the edit changed nothing in {resourcePath}");
        File.WriteAllText(file, after);
    }

    /// <summary>Writes the file's first member once more at the front, with its own value.</summary>
    private static void DuplicateFirstKey(GameHarness g, string resourcePath)
        => Edit(g, resourcePath, t =>
        {
            var first = JsonNode.Parse(t)!.AsObject().First();
            int open = t.IndexOf('{');
            return t[..(open + 1)] + $"\"{first.Key}\": {first.Value!.ToJsonString()}," + t[(open + 1)..];
        });

    /// <summary>Pads a file with trailing blanks to exactly size bytes.</summary>
    private static void Pad(string file, int size)
    {
        var bytes = File.ReadAllBytes(file);
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write);
        stream.Write(bytes);
        stream.Write(Encoding.ASCII.GetBytes(new string(' ', size - bytes.Length)));
    }

    /// <summary>Gives the first few stage 1 pickups and thorns non-finite places across the course.</summary>
    private static void PlaceAcross(GameHarness g, params string[] values)
        => Edit(g, STAGE_DATA, t =>
        {
            var doc = JsonNode.Parse(t)!;
            var rows = doc["Elements"]!.AsArray();
            int k = 0;
            foreach (var row in rows)
            {
                if (k >= values.Length) break;
                if (row!["StageId"]!.GetValue<int>() != 1) continue;
                int type = row["ObjectType"]!.GetValue<int>();
                if (type is not (2 or 4)) continue;
                row["PosX"] = JsonNode.Parse(values[k++]);
            }
            return doc.ToJsonString();
        });

    private static void DropGoalRows(GameHarness g, int stageId)
        => Edit(g, STAGE_DATA, t =>
        {
            var doc = JsonNode.Parse(t)!;
            var rows = doc["Elements"]!.AsArray();
            for (int i = rows.Count - 1; i >= 0; i--)
                if (rows[i]!["StageId"]!.GetValue<int>() == stageId && rows[i]!["ObjectType"]!.GetValue<int>() == 1) rows.RemoveAt(i);
            return doc.ToJsonString();
        });

    private static string ReplaceNth(string text, string what, string with, int n)
    {
        int at = -1;
        for (int i = 0; i < n; i++)
        {
            at = text.IndexOf(what, at + 1, StringComparison.Ordinal);
            if (at < 0) return text;
        }
        return text[..at] + with + text[(at + what.Length)..];
    }
}
