using System.Text;
using Strut.Content;

namespace Strut.Game.Tests.Robustness;

/// <summary>
/// Every file the game reads from disk, broken in many seeded ways, under the real game with
/// the bot playing: nothing throws out of a frame, each error line names the file, and the
/// game does what a broken file of that kind calls for.
/// </summary>
public class DiskFuzzTests
{
    private const string STAGE_DATA = "DataTable/StageDataTable";
    private const string STAGE_PARAM = "DataTable/StageParamTable";

    /// <summary>Mutations whose result does not depend on the seed need one case only.</summary>
    private static int SeedsOf(Mutation m) => m is Mutation.Empty or Mutation.NullDocument or Mutation.ArrayRoot or Mutation.Folder ? 1 : 3;

    /// <summary>Every mutation of one file, with its seeds.</summary>
    public static IEnumerable<object[]> ContentCases()
    {
        foreach (Mutation m in Enum.GetValues<Mutation>())
            for (int seed = 1; seed <= SeedsOf(m); seed++)
                yield return new object[] { m, seed };
    }

    /// <summary>One file broken every way; one class a file, so the files' plays run side by side.</summary>
    public abstract class ContentFile(string resourcePath)
    {
        [Theory]
        [MemberData(nameof(ContentCases), MemberType = typeof(DiskFuzzTests))]
        public void ABrokenContentFileIsReportedByNameAndNeverThrowsOutOfAFrame(Mutation mutation, int seed) => Broken(resourcePath, mutation, seed);
    }

    public sealed class StageDataTableFile() : ContentFile(STAGE_DATA);
    public sealed class StageParamTableFile() : ContentFile(STAGE_PARAM);
    public sealed class PlayerParamFile() : ContentFile("Params/PlayerParam");
    public sealed class MoneyParamFile() : ContentFile("Params/MoneyParam");
    public sealed class StageParamFile() : ContentFile("Params/StageParam");
    public sealed class EvolutionParamFile() : ContentFile("Params/EvolutionParam");
    public sealed class PanelParamFile() : ContentFile("Params/PanelParam");

    private static GameHarness PlayWithBroken(string resourcePath, Mutation mutation, int seed)
    {
        var g = new GameHarness(seed, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, copyContent: true, drainTrace: true, playerBuild: true);
        string file = g.ContentFile(resourcePath);
        Mutator.WriteBroken(file, mutation, File.ReadAllBytes(file), seed * 7919 + (int)mutation);
        g.Start();
        // Far enough for the loop to load, fade in, start the run and play a few seconds of it.
        int gameAt = -1;
        for (int i = 0; i < 900; i++)
        {
            g.Step();
            if (gameAt < 0 && g.Reached("Game")) gameAt = g.FrameCount;
            if (gameAt > 0 && g.FrameCount - gameAt >= 240) break;
        }
        return g;
    }

    private static void Broken(string resourcePath, Mutation mutation, int seed)
    {
        using var g = PlayWithBroken(resourcePath, mutation, seed);
        string name = Path.GetFileName(resourcePath);

        Assert.True(g.ExceptionErrors().Count == 0, "exception reached the frame boundary: " + g.Describe());
        Assert.True(g.BadTransitions.Count == 0, string.Join(", ", g.BadTransitions));
        // Each error names the file, or the table rows a broken value left without a place.
        Assert.All(g.Errors, e => Assert.True(e.Contains(name) || e.Contains("StageDataTable row"), e));

        if (resourcePath == STAGE_DATA)
        {
            var table = g.W.FindFirst<StageDataTable>()!;
            if (!table.IsLoadComplete)
            {
                // A stage object table that does not load holds the loop in its loading state.
                Assert.Equal("LoadWait", g.LastMainState);
                Assert.NotEmpty(g.Errors);
            }
            else Assert.True(g.Reached("Game"), g.Describe());
        }
        else
        {
            // Any other file: logged, and play goes on.
            Assert.True(g.Reached("Game"), g.Describe());
            if (resourcePath == STAGE_PARAM && !g.W.FindFirst<StageParamTable>()!.IsLoadComplete)
                Assert.NotEmpty(g.Errors);
        }
        if (mutation is Mutation.Truncated or Mutation.RandomBytes or Mutation.Empty or Mutation.NullDocument
            or Mutation.ArrayRoot or Mutation.Folder or Mutation.DeepNesting)
            // Never parses as the intended document: an error (or, for the optional panel colours, a warning) names it.
            Assert.Contains(g.Errors.Concat(g.Warnings), l => l.Contains(name));
    }

    public static IEnumerable<object[]> SaveCases()
    {
        foreach (Mutation m in Enum.GetValues<Mutation>())
            for (int seed = 1; seed <= SeedsOf(m) + 2; seed++)
                yield return new object[] { m, seed };
    }

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void ABrokenSaveFileLoadsAsZeroAndIsLeftAsItWas(Mutation mutation, int seed)
    {
        using var g = new GameHarness(seed, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, drainTrace: true, playerBuild: true);
        var good = Encoding.ASCII.GetBytes("{\"clearCount\":3}");
        Mutator.WriteBroken(g.SaveFile, mutation, good, seed * 104729 + (int)mutation);
        byte[]? before = File.Exists(g.SaveFile) ? File.ReadAllBytes(g.SaveFile) : null;
        g.Start();

        Assert.True(g.StepUntil(() => g.Reached("Game"), 600), g.Describe());
        g.Steps(60);

        int count = g.W.FindFirst<SaveDataManager>()!.SaveData.clearCount;
        Assert.Empty(g.Errors);
        switch (mutation)
        {
            case Mutation.VeryLong:
                // Megabytes of padding: beyond the size cap of a save, so it counts as unreadable (kept, not used).
                Assert.Equal(0, count);
                break;
            case Mutation.FlippedBytes:
                // A flip may still leave a well-formed record (another digit, a blank); then it counts.
                Assert.True(count == 0 || Encoding.Latin1.GetString(before!).Contains(count.ToString()), $"count {count}");
                break;
            default:
                Assert.Equal(0, count);
                break;
        }
        if (before != null) Assert.Equal(before, File.ReadAllBytes(g.SaveFile));
        else Assert.True(Directory.Exists(g.SaveFile));
    }

    [Fact]
    public void AFolderInPlaceOfATableInTheDataFolderIsReportedAndHoldsTheLoop()
    {
        using var dataDir = new TempDir("strut-robust-data-");
        Mutator.WriteBroken(dataDir.Combine(STAGE_DATA + ".json"), Mutation.Folder, Array.Empty<byte>(), 1);
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play, DataDir = dataDir.Path }, drainTrace: true, playerBuild: true).Start();
        g.Steps(300);
        Assert.Empty(g.ExceptionErrors());
        Assert.Equal("LoadWait", g.LastMainState);
        Assert.Contains(g.Errors, e => e.Contains("StageDataTable") && e.Contains("folder"));
    }
}
