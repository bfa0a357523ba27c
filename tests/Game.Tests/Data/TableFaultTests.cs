/*
 * Checks that a mistake in a data table is reported in plain words with its place. Each Case makes
 * a broken copy of the shipped object table in memory, mostly by editing its third row, and the
 * main theory parses that text with DataTableImport and compares the fault's wording, row, member
 * and line. Further tests cover the exact column, faults from the file loader, and a full game
 * launch, where the log and the message shown to the player must differ.
 */
using System.Text.RegularExpressions;
using Strut.Content;
using Strut.Testing;

namespace Strut.Game.Tests.Data;

/// <summary>
/// The shipped stage object table broken the ways a designer breaks it by hand, one case a row:
/// the fault is said in words (never the parser's), at the row and member, and at a line of the
/// file that holds the mistake.
/// </summary>
public class TableFaultTests
{
    private static readonly string s_shipped = File.ReadAllText(Path.Combine(Checkout.Root, "src", "Content", "Resources", "DataTable", "StageDataTable.json"));

    /// <summary>The third row's object as the shipped file writes it ("Id": 3 ... "PosX": 0.5).</summary>
    private static readonly Regex s_row3 = new("\\{\\s*\"Id\": 3,[^}]*\\}", RegexOptions.None, TimeSpan.FromSeconds(1));

    /// <summary>
    /// Edits the first match only and leaves the rest of the table as shipped. An edit is a plain
    /// text replacement, so if the shipped row no longer holds the searched words it changes
    /// nothing; the NotEqual check in the theory catches that.
    /// </summary>
    private static string Row3(Func<string, string> edit) => s_row3.Replace(s_shipped, m => edit(m.Value), 1);

    /// <summary>
    /// What must match the fault's words exactly. Row counts from 1, with 0 for a fault that
    /// belongs to no row, and Field is null where no member is named. InRow3 decides whether the
    /// reported line is checked too.
    /// </summary>
    public sealed record Case(string Name, Func<string> Break, string What, int Row, string? Field, bool InRow3)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Break is a function, so a text is only made when its test runs. The cut-short case keeps the
    /// 8 characters of "Id": 3, and ends right after the comma. InRow3 is false where the line is
    /// not checked, as for the name written twice, though its row and member still are.
    /// </summary>
    private static readonly Case[] s_cases =
    {
        new("a number left out", () => Row3(r => r.Replace("\"Timing\": 1.1", "\"Timing\": ")), "a number is missing", 3, "Timing", true),
        new("a whole number left out", () => Row3(r => r.Replace("\"StageId\": 1", "\"StageId\": ")), "a whole number is missing", 3, "StageId", true),
        new("a word for a number", () => Row3(r => r.Replace("\"Timing\": 1.1", "\"Timing\": one")), "unexpected text \"one\" where a number should be", 3, "Timing", true),
        new("a number in quotes", () => Row3(r => r.Replace("\"Timing\": 1.1", "\"Timing\": \"1.1\"")), "Timing should be a number, not \"1.1\"", 3, "Timing", true),
        new("true for a number", () => Row3(r => r.Replace("\"PosX\": 0.5", "\"PosX\": true")), "PosX should be a number, not \"true\"", 3, "PosX", true),
        new("a fraction for a whole number", () => Row3(r => r.Replace("\"ObjectType\": 2", "\"ObjectType\": 2.5")), "ObjectType should be a whole number, not 2.5", 3, "ObjectType", true),
        new("a comma left out", () => Row3(r => r.Replace("\"Timing\": 1.1,", "\"Timing\": 1.1")), "a comma is missing between two values", 3, null, true),
        new("a comma too many", () => Row3(r => r.Replace("\"PosX\": 0.5", "\"PosX\": 0.5,")), "a comma too many before a } or ]", 3, null, true),
        new("a name without quotes", () => Row3(r => r.Replace("\"PosX\"", "PosX")), "a name is not in double quotes", 3, null, true),
        new("a colon left out", () => Row3(r => r.Replace("\"Timing\": 1.1", "\"Timing\" 1.1")), "a colon (:) is missing after a name", 3, null, true),
        new("a quote left open", () => Row3(r => r.Replace("\"PosX\": 0.5", "\"PosX: 0.5")), "a text in quotes is not closed", 3, null, true),
        new("a name written twice", () => Row3(r => r.Replace("\"PosX\": 0.5", "\"PosX\": 0.1, \"PosX\": 0.5")), "the name \"PosX\" is written twice in one row", 3, "PosX", false),
        new("a row that is a number", () => Row3(_ => "5"), "a row should be a { } with its values", 3, null, true),
        new("the file cut short", () => s_shipped[..(s_shipped.IndexOf("\"Id\": 3,", StringComparison.Ordinal) + 8)], "the file ends too soon: a closing } or ] is missing", 3, null, false),
        new("text after the end", () => s_shipped + "\n}", "unexpected text after the table's closing }", 0, null, false),
        new("a list for the table", () => "[1, 2, 3]", "the file should be one { } holding \"Elements\": [ rows ]", 0, null, false),
        new("no rows", () => s_shipped.Replace("\"Elements\"", "\"Rows\""), "there is no \"Elements\": [ ] list of rows", 0, null, false),
        new("an empty file", () => "  \n", "the file is empty", 0, null, false),
    };

    /// <summary>
    /// Only names go to the test runner: it can list and serialise strings, but not the functions
    /// inside a Case.
    /// </summary>
    public static TheoryData<string> Cases() => new(s_cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenTableIsSaidInWordsAtItsRowMemberAndLine(string name)
    {
        // Single throws when two cases share a name, so names must be unique.
        var c = s_cases.Single(k => k.Name == name);
        string text = c.Break();
        Assert.NotEqual(s_shipped, text);

        // A failed parse gives two accounts: why, in the parser's terms for the log, and fault, in
        // words for the person editing the table.
        Assert.False(DataTableImport.TryParseText<StageDataTable.Table>(text, static t => t.Elements, out _, out string why, out var fault));
        Assert.NotNull(fault);
        Assert.Equal(c.What, fault!.What);
        Assert.Equal(c.Row, fault.Row);
        Assert.Equal(c.Field, fault.Field);
        // The parser's own words are for the log only.
        Assert.DoesNotContain("JSON", fault.What);
        Assert.DoesNotContain("Path", fault.What);
        Assert.NotEqual("", why);
        if (c.InRow3)
        {
            // A range is used because the parser may notice a mistake later than it was made: a
            // missing comma only shows when the next name begins, which can be a line further
            // down.
            var (first, last) = LinesOfRow3(text);
            Assert.InRange(fault.Line, first, last);
            Assert.True(fault.Column > 0, name + ": no column");
        }
    }

    [Fact]
    public void TheColumnIsWhereTheValueIsMissing()
    {
        string text = Row3(r => r.Replace("\"Timing\": 1.1", "\"Timing\": "));
        DataTableImport.TryParseText<StageDataTable.Table>(text, static t => t.Elements, out _, out _, out var fault);
        // Line counts from 1, hence the - 1. The exact comparison below also relies on the shipped
        // file using bare \n line ends.
        string line = text.Split('\n')[fault!.Line - 1];
        Assert.Equal("   \"Timing\": ,", line);
        // The fault points at the comma found where the number should be: three spaces, "Timing",
        // a colon and a space take 13 characters, so the comma is at column 14.
        Assert.Equal(line.IndexOf(',') + 1, fault.Column);
        Assert.Equal("row 3, Timing (line 21, column 14)", fault.Where);
    }

    /// <summary>
    /// The loader quotes a path in most of its messages; OfFile must turn each one into words that
    /// leave the path out.
    /// </summary>
    [Theory]
    [InlineData("\"/data/DataTable/StageDataTable.json\" is not a regular file", "the file is not a regular file")]
    [InlineData("\"/data/DataTable/StageDataTable.json\" is larger than 16 MB", "the file is larger than 16 MB")]
    [InlineData("\"DataTable/StageDataTable\" was not found", "the file is not there")]
    [InlineData("is empty", "the file is empty")]
    public void ALoaderFaultIsSaidWithoutThePath(string loaderWhy, string what)
        => Assert.Equal(what, TableFault.OfFile(loaderWhy).What);

    [Fact]
    public void AStageParameterTableBrokenAtLaunchIsShownInWordsWhileTheLogKeepsTheParsersLine()
    {
        // copyContent gives the harness its own content, so the table overwritten below is not the
        // shipped one. The file must be broken before Start, since the tables are read at launch.
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, playerBuild: true);
        string file = g.ContentFile("DataTable/StageParamTable");
        string good = File.ReadAllText(file);
        // IndexOf finds the first match, which is in row 1, and the slices around it swap just
        // that one value.
        int at = good.IndexOf("\"SkirtClearLevel\": 6", StringComparison.Ordinal);
        File.WriteAllText(file, good[..at] + "\"SkirtClearLevel\": \"six\"" + good[(at + "\"SkirtClearLevel\": 6".Length)..]);
        g.Start();
        // The game must still reach "Game", because a broken parameter table costs only the clear
        // levels.
        Assert.True(g.StepUntil(() => g.Reached("Game"), 900), g.Describe());

        Assert.Contains("\"six\" is not a whole number (row 1, $.Elements[0].SkirtClearLevel)", g.W.Log.LastError);
        string shown = g.W.Log.ShownError!;
        // The expected text stops before the line number, so the layout of the shipped file can
        // change without breaking this test.
        Assert.StartsWith("StageParamTable.json, row 1, SkirtClearLevel (line ", shown);
        Assert.Contains(": SkirtClearLevel should be a whole number, not \"six\". The stages play without their clear levels.", shown);
        Assert.DoesNotContain("$.", shown);
        Assert.Null(DataFaultPanel.Of(g.W)!.Shown); // the stages play: no card over them
    }

    /// <summary>The first and last lines (from 1) of the third row's object in a broken text.</summary>
    private static (int First, int Last) LinesOfRow3(string text)
    {
        int start = text.IndexOf("\"Id\": 3,", StringComparison.Ordinal);
        // The text must still contain the fourth row. Without it IndexOf gives -1 and AsSpan
        // throws, so a case that cuts the row away needs InRow3 false.
        int end = text.IndexOf("\"Id\": 4,", StringComparison.Ordinal);
        if (start < 0) start = text.IndexOf("\"Id\": 2,", StringComparison.Ordinal); // the row itself replaced
        // Counts the line breaks before the position and adds 1, so a position on the first line
        // gives 1.
        int LineOf(int at) => text.AsSpan(0, at).Count('\n') + 1;
        return (LineOf(start), LineOf(end));
    }
}
