/*
 * Checks what a clear of the last stage sends and saves, using files in a temporary folder. Run
 * builds a world with the SDK objects, the save manager and the stage parameters, and
 * ClearLastStage then reloads the save and counts one clear. Calling Run again in the same test
 * acts as a relaunch, because the new world reads the files the earlier one left behind.
 */
using Analytics;
using Strut.Engine;
using Strut.Game.Tests.Services;

namespace Strut.Game.Tests.Flow;

/// <summary>
/// The main loop's count of last-stage clears with the real services: the event goes out on the
/// first clear only, the count rises and is saved every time.
/// </summary>
public class LastStageClearTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not share a folder, while the runs
    /// within one test do.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>A play of the last stage that ends in a clear: the record is reloaded as every play starts, then the main loop counts the clear.</summary>
    private static void ClearLastStage(World world)
    {
        SaveDataManager.Instance!.LoadSaveData();
        GameMain.CountLastStageClear(world);
    }

    private ServiceWorld Run(bool socialFails = false)
    {
        var sw = new ServiceWorld(m_folder);
        // Must be set before Load, which is when the SDK objects are created.
        SocialSdk.Of(sw.W).FailInitialization = socialFails;
        sw.Load("Game", w =>
        {
            w.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>();
            w.CreateNode("AppsFlyerObject").AddComponent<AttributionSdkObject>();
            w.CreateNode("SaveDataManager").AddComponent<SaveDataManager>();
            var p = w.CreateNode("GameParam").AddComponent<GameParam>();
            // Start stage and last stage are both 5, so play begins on the last stage and the
            // event reports level "5".
            p.m_startStage = 5;
            p.m_stageMax = 5;
        });
        return sw;
    }

    [Fact]
    public void FirstClearSendsOneEventToEachServiceAndWritesOneThenLaterClearsOnlyCount()
    {
        var sw = Run();
        ClearLastStage(sw.W);

        Assert.Equal("{\"clearCount\":1}", File.ReadAllText(m_folder.SaveFile));
        Assert.Single(SocialSdk.Of(sw.W).Received);
        Assert.Equal("5", AttributionSdk.Of(sw.W).Received.Single().Param("af_level"));

        ClearLastStage(sw.W);
        Assert.Equal("{\"clearCount\":2}", File.ReadAllText(m_folder.SaveFile));
        Assert.Single(SocialSdk.Of(sw.W).Received);

        var relaunched = Run();
        ClearLastStage(relaunched.W);
        Assert.Equal("{\"clearCount\":3}", File.ReadAllText(m_folder.SaveFile));
        // The saved count was already 2, so this clear is not a first one even though the process
        // is new.
        Assert.Empty(SocialSdk.Of(relaunched.W).Received);
        // The first clear wrote one line for each of the two services; the later clears added
        // none.
        Assert.Equal(2, File.ReadAllLines(m_folder.AnalyticsFile).Length);
        var saved = relaunched.Trace.FindAll(t => t.Contains("\"save_written\""));
        Assert.Contains("\"clearCount\":3", Assert.Single(saved));
    }

    [Fact]
    public void ARefusedFirstEventIsNotTriedAgainButTheCountIsSaved()
    {
        var sw = Run(socialFails: true);
        ClearLastStage(sw.W);

        Assert.Equal("{\"clearCount\":1}", File.ReadAllText(m_folder.SaveFile));
        // A failed social SDK also keeps the event from the attribution service, and no analytics
        // file is created.
        Assert.Empty(AttributionSdk.Of(sw.W).Received);
        Assert.False(File.Exists(m_folder.AnalyticsFile));

        var relaunched = Run();
        ClearLastStage(relaunched.W);
        // The saved count of 1 decides this, not whether the event ever went out: with working
        // services it is still not sent.
        Assert.Empty(SocialSdk.Of(relaunched.W).Received);
        Assert.Equal("{\"clearCount\":2}", File.ReadAllText(m_folder.SaveFile));
    }

    [Fact]
    public void ABadSaveFileCountsAsAFirstClear()
    {
        Directory.CreateDirectory(m_folder.Persistent);
        // The JSON breaks off after the colon, so it cannot be parsed. The count then starts from
        // zero and the clear saves 1.
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":");
        var sw = Run();

        ClearLastStage(sw.W);

        Assert.Single(SocialSdk.Of(sw.W).Received);
        Assert.Equal("{\"clearCount\":1}", File.ReadAllText(m_folder.SaveFile));
    }
}
