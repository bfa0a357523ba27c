/*
 * Runs several worlds and managers over one data folder and checks that their clears add up,
 * whether they overlap on threads, take turns with stale records, or meet a lock that is held. A
 * clear tries the folder's lock without waiting; when it is taken, the clear stays pending in
 * memory and is tried again on later frames, driven here by Steps. SaveBeforeExit is the last try
 * and may wait up to the lock's Timeout. HoldLock plays the other copy, and StoredCount reads the
 * file itself, so disk and memory can be compared.
 */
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

    /// <summary>
    /// Goes round the managers and throws when the file is missing or malformed, so a test must
    /// have a save on disk before calling it.
    /// </summary>
    private int StoredCount() => JsonDocument.Parse(File.ReadAllText(m_folder.SaveFile)).RootElement.GetProperty("clearCount").GetInt32();

    [Theory]
    [InlineData(2, 40)]
    [InlineData(4, 30)]
    [InlineData(8, 15)]
    public void ManagersClearingAtOnceEndWithTheTotalCountAndOneEvent(int copies, int clearsEach)
    {
        // Each thread writes only its own slot, so the array needs no lock; the failures list is
        // shared and does. Both are read after the joins.
        var social = new int[copies];
        var failures = new List<string>();
        // Holds each thread until all have built their services, so that the loops overlap instead
        // of running one after another.
        var start = new Barrier(copies);
        var threads = new Thread[copies];
        for (int c = 0; c < copies; c++)
        {
            // A for loop has one variable for all its rounds. Capturing c itself would let a
            // thread see a later value, even copies, which is past the end of the array.
            int copy = c;
            threads[c] = new Thread(() =>
            {
                // An exception that escapes a thread ends the whole test process, so it is turned
                // into text and asserted after the joins.
                try
                {
                    var sw = new ServiceWorld(m_folder);
                    var save = sw.MakeClearServices();
                    start.SignalAndWait();
                    for (int i = 0; i < clearsEach; i++)
                    {
                        save.LoadSaveData(); // as every play does
                        ServiceWorld.ClearLastStage(save);
                        sw.Steps(1); // a clear that met another copy's lock is tried again on later frames
                    }
                    save.SaveBeforeExit(); // and at the latest when the game ends
                    social[copy] = SocialSdk.Of(sw.W).Received.Count;
                    lock (failures) failures.AddRange(sw.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
                }
                catch (Exception e) { lock (failures) failures.Add(e.ToString()); }
            });
            threads[c].Start();
        }
        foreach (var t in threads) t.Join();

        Assert.Empty(failures);
        // For example 4 copies with 30 clears each must store 120; a lost update would leave
        // fewer.
        Assert.Equal(copies * clearsEach, StoredCount());
        // Which copy makes the first clear depends on timing, so only the sum over all copies is
        // fixed.
        Assert.Equal(1, social.Sum());
        var lines = File.ReadAllLines(m_folder.AnalyticsFile);
        Assert.Equal(new[] { "social", "attribution" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("service").GetString()));
        // Sorted because GetFiles promises no order. The exact list also shows that no temporary
        // file is left, while the lock file stays.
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

        // The other world was made and used last, so the early one is made current again before
        // its clear.
        early.W.MakeCurrent();
        ServiceWorld.ClearLastStage(earlySave);

        // The early copy loaded 0 and the other has stored 1 since. Writing its own record would
        // store 1 again; adding to what is on disk gives 2.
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
        // The stale record holds 0 and the file 5. The save must keep the larger count and also
        // bring the record in memory up to it.
        staleSave.SaveCurrentProgress();

        Assert.Equal(5, StoredCount());
        Assert.Equal(5, staleSave.SaveData.clearCount);
    }

    /// <summary>The data folder's lock as another copy of the game holds it.</summary>
    private FileStream HoldLock()
    {
        Directory.CreateDirectory(m_folder.Persistent);
        // FileShare.None keeps others from opening the file while the stream lives. The caller
        // owns the stream, and disposing it frees the lock.
        return new(Path.Combine(m_folder.Persistent, FolderLock.FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void AClearMeetingAnotherCopysLockNeverWaitsAndIsSavedOnALaterFrameOnceTheLockIsFree()
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        Directory.CreateDirectory(m_folder.Persistent);
        // A stored 0 gives StoredCount a file to read while the lock is held, and still makes the
        // next clear the first one.
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":0}");
        save.LoadSaveData();

        using (HoldLock())
        {
            var took = System.Diagnostics.Stopwatch.StartNew();
            ServiceWorld.ClearLastStage(save);
            Assert.True(took.ElapsedMilliseconds < 1000, $"the clear held its frame for {took.ElapsedMilliseconds} ms");
            // Frames that pass under the held lock may retry but must neither write nor drop the
            // clear: the disk stays at 0 and the save stays pending.
            sw.Steps(60);
            Assert.Equal(0, StoredCount());
            Assert.True(save.IsSavePending);
        }
        Assert.DoesNotContain(sw.Trace, l => l.Contains("save_written"));
        Assert.Equal(1, save.SaveData.clearCount);

        // One frame more than the retry interval, so a retry falls due however much of the
        // interval had already passed.
        sw.Steps(SaveDataManager.RETRY_FRAMES + 1);
        Assert.Equal(1, StoredCount());
        Assert.False(save.IsSavePending);
        Assert.Contains(sw.Trace, l => l.Contains("\"save_written\",\"clearCount\":1"));
        // The first clear's event went out when the save landed, once.
        Assert.Single(SocialSdk.Of(sw.W).Received);
        Assert.Equal(0, sw.Count(LogLevel.Error));

        save.LoadSaveData(); // the next play
        ServiceWorld.ClearLastStage(save);
        Assert.Equal(2, StoredCount());
        Assert.Single(SocialSdk.Of(sw.W).Received);
    }

    [Fact]
    public void AClearStillLockedOutAtExitGetsALastTryAndIsSavedWhenTheLockIsFreedMeanwhile()
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        // Must be well above the 200 ms for which the lock is still held below, or the last try
        // would give up too early.
        sw.W.Files.Lock.Timeout = TimeSpan.FromSeconds(5);
        save.LoadSaveData();
        // Not in a using, because the release thread disposes it while SaveBeforeExit is waiting.
        var holder = HoldLock();
        ServiceWorld.ClearLastStage(save);
        Assert.True(save.IsSavePending);

        // The other copy lets go a moment after this one starts to end.
        var release = new Thread(() => { Thread.Sleep(200); holder.Dispose(); });
        release.Start();
        // This call blocks until it gets the lock or times out, so the lock has to be freed from
        // another thread.
        SaveDataManager.SaveBeforeExit(sw.W);
        release.Join();

        Assert.Equal(1, StoredCount());
        Assert.Contains(sw.Trace, l => l.Contains("\"save_written\",\"clearCount\":1"));
        Assert.Equal(0, sw.Count(LogLevel.Error));
    }

    [Fact]
    public void AClearLockedOutToTheEndIsSaidOnceAsNotSaved()
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        // The lock is not freed before the exit calls, so a short timeout only keeps the test
        // quick.
        sw.W.Files.Lock.Timeout = TimeSpan.FromMilliseconds(50);
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":4}");
        save.LoadSaveData();

        using (HoldLock())
        {
            ServiceWorld.ClearLastStage(save);
            ServiceWorld.ClearLastStage(save);
            // Three retry intervals and then two exit calls give the message several chances to
            // repeat; the Single below allows it once.
            sw.Steps(SaveDataManager.RETRY_FRAMES * 3);
            SaveDataManager.SaveBeforeExit(sw.W);
            SaveDataManager.SaveBeforeExit(sw.W);
        }
        Assert.Equal(4, StoredCount());
        var error = Assert.Single(sw.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("2 clear(s) could not be saved", error);
        Assert.Contains("locked", error);
        // 4 loaded plus two clears is 6 in memory, while the disk still holds 4.
        Assert.Equal(6, save.SaveData.clearCount);

        save.LoadSaveData(); // the next play: the unsaved clears stay counted
        Assert.Equal(6, save.SaveData.clearCount);
        ServiceWorld.ClearLastStage(save);
        // The two kept clears and the new one land in one save: 4 + 2 + 1 = 7.
        Assert.Equal(7, StoredCount());
        // The stored count was already 4, so none of these clears is the first and no event is
        // due.
        Assert.Empty(SocialSdk.Of(sw.W).Received);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    public void ALockFileThatIsAFolderOrALinkIsSaidOnceAndTheClearKeptAndTriedAgain(string kind)
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        Directory.CreateDirectory(m_folder.Persistent);
        string lockPath = Path.Combine(m_folder.Persistent, FolderLock.FILE_NAME);
        // The link's target does not exist, so opening the lock through it with a creating mode
        // would make a file elsewhere.
        if (kind == "folder") Directory.CreateDirectory(lockPath);
        else File.CreateSymbolicLink(lockPath, Path.Combine(m_folder.Persistent, "elsewhere"));
        save.LoadSaveData();

        ServiceWorld.ClearLastStage(save);
        sw.Steps(SaveDataManager.RETRY_FRAMES * 3);
        ServiceWorld.ClearLastStage(save);
        SaveDataManager.SaveBeforeExit(sw.W);

        var error = Assert.Single(sw.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains(kind, error);
        // Guards the joined message against a sentence that keeps its full stop before a
        // semicolon.
        Assert.DoesNotContain(".;", error);
        // Without the lock nothing may be written, not even a first save where none exists yet.
        Assert.False(File.Exists(m_folder.SaveFile));

        // Mended while the game runs: the kept clears are saved on a later frame.
        if (kind == "folder") Directory.Delete(lockPath); else File.Delete(lockPath);
        ServiceWorld.ClearLastStage(save);
        // Two clears kept from before the repair plus the one just made.
        Assert.Equal(3, StoredCount());
    }

    [Fact]
    public void TemporaryFilesLeftByKilledWritersAreClearedAtTheNextSave()
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":2}");
        // Two forms of leftover, one with extra parts before .tmp and one plain; the next save
        // must remove both.
        File.WriteAllText(m_folder.SaveFile + ".4242.0123456789abcdef.tmp", "{\"clearCo");
        File.WriteAllText(m_folder.SaveFile + ".tmp", "{");
        var save = new ServiceWorld(m_folder).MakeSaveDataManager();
        save.LoadSaveData();

        save.AddClearAndSave(null);

        Assert.Equal(3, StoredCount());
        // The lock file is expected here: the save makes it and leaves it in place.
        Assert.Equal(new[] { "savedata.json", "savedata.lock" }, Directory.GetFiles(m_folder.Persistent).Select(Path.GetFileName).Order());
    }
}
