using System.Text.Json;
using Analytics;
using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>
/// Several save managers on one data folder (each with its own world, on threads as copies of
/// the game would be): every clear is counted, the stored count never goes down, and the first
/// clear's event goes out once. The same with real processes is in the soak suite.
/// </summary>
public class SaveSharedFolderTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private int StoredCount() => JsonDocument.Parse(File.ReadAllText(m_folder.SaveFile)).RootElement.GetProperty("clearCount").GetInt32();

    [Theory]
    [InlineData(2, 40)]
    [InlineData(4, 30)]
    [InlineData(8, 15)]
    public void ManagersClearingAtOnceEndWithTheTotalCountAndOneEvent(int copies, int clearsEach)
    {
        var social = new int[copies];
        var failures = new List<string>();
        var start = new Barrier(copies);
        var threads = new Thread[copies];
        for (int c = 0; c < copies; c++)
        {
            int copy = c;
            threads[c] = new Thread(() =>
            {
                try
                {
                    var sw = new ServiceWorld(m_folder);
                    var save = sw.MakeClearServices();
                    start.SignalAndWait();
                    for (int i = 0; i < clearsEach; i++)
                    {
                        save.LoadSaveData(); // as every play does
                        ServiceWorld.ClearLastStage(save);
                    }
                    social[copy] = SocialSdk.Of(sw.W).Received.Count;
                    lock (failures) failures.AddRange(sw.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
                }
                catch (Exception e) { lock (failures) failures.Add(e.ToString()); }
            });
            threads[c].Start();
        }
        foreach (var t in threads) t.Join();

        Assert.Empty(failures);
        Assert.Equal(copies * clearsEach, StoredCount());
        Assert.Equal(1, social.Sum());
        var lines = File.ReadAllLines(m_folder.AnalyticsFile);
        Assert.Equal(new[] { "social", "attribution" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("service").GetString()));
        Assert.Equal(new[] { "analytics.jsonl", "savedata.json", "savedata.lock" }, Directory.GetFiles(m_folder.Persistent).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ACopyThatLoadedBeforeAnotherClearedAddsToThatClearAndSendsNothing()
    {
        var early = new ServiceWorld(m_folder);
        var earlySave = early.MakeClearServices();
        earlySave.LoadSaveData();
        var other = new ServiceWorld(m_folder);
        var otherSave = other.MakeClearServices();
        otherSave.LoadSaveData();
        ServiceWorld.ClearLastStage(otherSave);

        early.W.MakeCurrent();
        ServiceWorld.ClearLastStage(earlySave);

        Assert.Equal(2, StoredCount());
        Assert.Equal(2, earlySave.SaveData.clearCount);
        Assert.Single(SocialSdk.Of(other.W).Received);
        Assert.Empty(SocialSdk.Of(early.W).Received);
    }

    [Fact]
    public void WritingALowerRecordNeverLowersTheStoredCount()
    {
        var stale = new ServiceWorld(m_folder);
        var staleSave = stale.MakeSaveDataManager();
        staleSave.LoadSaveData();
        var other = new ServiceWorld(m_folder);
        var otherSave = other.MakeSaveDataManager();
        otherSave.SaveData.clearCount = 5;
        otherSave.SaveCurrentProgress();

        stale.W.MakeCurrent();
        staleSave.SaveCurrentProgress();

        Assert.Equal(5, StoredCount());
        Assert.Equal(5, staleSave.SaveData.clearCount);
    }

    [Fact]
    public void AFolderLockedBeyondTheTimeoutKeepsTheClearForTheNextSave()
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        sw.W.Files.Lock.Timeout = TimeSpan.FromMilliseconds(50);
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":4}");
        save.LoadSaveData();

        using (new FileStream(Path.Combine(m_folder.Persistent, FolderLock.FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            ServiceWorld.ClearLastStage(save);
            Assert.Equal(4, StoredCount());
            Assert.Contains("locked", Assert.Single(sw.Lines, l => l.Level == LogLevel.Error).Text);
        }
        Assert.Equal(5, save.SaveData.clearCount);

        save.LoadSaveData(); // the next play: the unsaved clear stays counted
        Assert.Equal(5, save.SaveData.clearCount);
        ServiceWorld.ClearLastStage(save);
        Assert.Equal(6, StoredCount());
        Assert.Empty(SocialSdk.Of(sw.W).Received);
    }

    [Fact]
    public void TemporaryFilesLeftByKilledWritersAreClearedAtTheNextSave()
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":2}");
        File.WriteAllText(m_folder.SaveFile + ".4242.0123456789abcdef.tmp", "{\"clearCo");
        File.WriteAllText(m_folder.SaveFile + ".tmp", "{");
        var save = new ServiceWorld(m_folder).MakeSaveDataManager();
        save.LoadSaveData();

        save.AddClearAndSave(null);

        Assert.Equal(3, StoredCount());
        Assert.Equal(new[] { "savedata.json", "savedata.lock" }, Directory.GetFiles(m_folder.Persistent).Select(Path.GetFileName).Order());
    }
}
