/*
 * Runs whole command lines through CommandLine.Parse and checks the Result it gives back. An
 * accepted line must fill Options with the play-from request or the edit flag and stage; a refused
 * one must carry the usage exit code and a one-line message. Nothing is launched and the tests
 * share no state.
 */
using Strut.Desktop.Cli;

namespace Strut.Desktop.Tests.Cli;

/// <summary>The editor's options: --edit and the plays it starts with --play-from.</summary>
public class EditorOptionTests
{
    /// <summary>
    /// Splits at each single space, so a value in these lines cannot hold a space, and a doubled
    /// space would pass an empty argument.
    /// </summary>
    private static CommandLine.Result Parse(string line) => CommandLine.Parse(line.Split(' '));

    [Theory]
    [InlineData("--play-from 9.5", 9.5f, 0, 0f, 0f, 0f)]
    [InlineData("--play-from 3,12", 3f, 12, 0f, 0f, 0f)]
    [InlineData("--play-from=0,500,6,3.5,0", 0f, 500, 6f, 3.5f, 0f)]
    public void APlayFromGivesTheTimingMoneyAndLevels(string line, float t, int money, float shirts, float skirt, float heels)
    {
        var r = Parse(line);
        Assert.True(r.ShouldRun, r.Message);
        // Values left out count as 0: "9.5" gives money 0 and levels 0, 0, 0.
        Assert.Equal(new Strut.Content.Editor.PlayFrom.Request(t, money, shirts, skirt, heels), r.Options!.PlayFrom);
    }

    /// <summary>
    /// The range cases sit one past the limit: 501 for money, 7 for shirts. Three values are
    /// refused because the levels come all together or not at all.
    /// </summary>
    [Theory]
    [InlineData("--play-from -1", "is not a number from 0")]
    [InlineData("--play-from NaN", "is not a number")]
    [InlineData("--play-from 1,501", "is not a number from 0 to 500")]
    [InlineData("--play-from 1,2.5", "is not a whole number")]
    [InlineData("--play-from 1,2,7,0,0", "is not a number from 0 to 6")]
    [InlineData("--play-from 1,2,3", "is not T, T,MONEY or T,MONEY,SHIRTS,SKIRT,HEELS")]
    [InlineData("--play-from 2 --record a.rpl", "--play-from does not go with --record")]
    [InlineData("--edit --headless --frames 3", "--edit opens the editor's window")]
    [InlineData("--edit --replay a.rpl", "--edit opens the editor's window")]
    [InlineData("--edit=1", "--edit takes no value")]
    public void BadEditorOptionsAreOneLine(string line, string expected)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.Equal(CommandLine.EXIT_USAGE, r.ExitCode);
        Assert.Contains(expected, r.Message);
        Assert.DoesNotContain('\n', r.Message!);
    }

    [Fact]
    public void EditTakesAStageAndADataFolder()
    {
        var r = Parse("--edit --stage 3 --data d");
        Assert.True(r.ShouldRun, r.Message);
        Assert.True(r.Options!.Edit);
        Assert.Equal(3, r.Options.Stage);
    }
}
