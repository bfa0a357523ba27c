/*
 * Puts corrupt, unreadable, oversized or linked things where the save and its neighbours belong,
 * and checks what a clear then does to them. Each test plants its obstacle and loads. It then adds
 * a clear, directly through AddClearAndSave or through ServiceWorld.ClearLastStage, which also
 * drives the events the social service receives. The load has to come first, because the later
 * clear depends on what it found. Afterwards the planted bytes, the .bad file beside the save and
 * the logged errors show whether anything was lost, replaced or written through a link.
 */
using System.Text;
using Analytics;
using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>
/// What stands at the save's path decides what a clear may write: a save that cannot be read is
/// never overwritten, a save that holds no record is kept aside first, links are never followed,
/// and the count stops at its largest value instead of wrapping.
/// </summary>
public class SaveHostileFileTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// There is one such path, so a later bad save takes the place of an earlier one.
    /// </summary>
    private string BadFile => m_folder.SaveFile + ".bad";
    /// <summary>
    /// The target for planted links. It lies directly under Root, so any change to it shows that a
    /// write followed a link.
    /// </summary>
    private string Outside => Path.Combine(m_folder.Root, "outside.txt");

    private void WriteSave(byte[] bytes)
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllBytes(m_folder.SaveFile, bytes);
    }

    /// <summary>
    /// From 2147483646 the first clear reaches int.MaxValue and the second must hold it; from
    /// 2147483647 both must hold. A wrap would store -2147483648, which the next run would reject
    /// as a bad save and load as 0.
    /// </summary>
    [Theory]
    [InlineData(2147483646, 2147483647)]
    [InlineData(2147483647, 2147483647)]
    public void TheCountSaturatesAndTheNextRunStillLoadsIt(int stored, int expected)
    {
        // Doubled braces stand for literal ones in an interpolated string, so this writes
        // {"clearCount":2147483646} for the first row.
        WriteSave(Encoding.ASCII.GetBytes($"{{\"clearCount\":{stored}}}"));
        var save = new ServiceWorld(m_folder).MakeSaveDataManager();
        save.LoadSaveData();

        save.AddClearAndSave(null);
        save.AddClearAndSave(null);

        Assert.Equal($"{{\"clearCount\":{expected}}}", File.ReadAllText(m_folder.SaveFile));
        var next = new ServiceWorld(m_folder).MakeSaveDataManager();
        next.LoadSaveData();
        Assert.Equal(expected, next.SaveData.clearCount);
    }

    public enum Unreadable { IoError, AccessDenied, Folder, Link, Oversized }

    /// <summary>Makes the save unreadable one way; returns what must stay untouched (the file, or the link's target).</summary>
    private string Plant(Unreadable kind, ServiceWorld sw)
    {
        // A valid record of 3, so a load that got through the obstacle would show: three clears
        // would then end at 6 instead of 3.
        var stored = Encoding.ASCII.GetBytes("{\"clearCount\":3}");
        switch (kind)
        {
            case Unreadable.IoError:
                WriteSave(stored);
                // No limit is given, so each read fails for the whole test, while writes still
                // reach the real file system and an overwrite would be noticed.
                sw.W.Files.Port = new FailingFilePort(FileStep.ReadAll);
                return m_folder.SaveFile;
            case Unreadable.AccessDenied:
                // Tests run as root, where permissions cannot make a file unreadable: inject it.
                WriteSave(stored);
                // The port catches the exception and returns an IoError result with its message,
                // so this case differs from the one above in the message only.
                sw.W.Files.Port = new FailingFilePort(FileStep.ReadAll) { Make = _ => new UnauthorizedAccessException("injected: access denied") };
                return m_folder.SaveFile;
            case Unreadable.Folder:
                Directory.CreateDirectory(m_folder.SaveFile);
                return m_folder.SaveFile;
            case Unreadable.Link:
                File.WriteAllBytes(Outside, stored);
                Directory.CreateDirectory(m_folder.Persistent);
                // The link points to a readable, valid record, so only the refusal to follow links
                // keeps it from loading. The target is returned because that is where a write
                // through the link would land.
                File.CreateSymbolicLink(m_folder.SaveFile, Outside);
                return Outside;
            default:
                // One byte over the limit. Spaces after the record keep it valid JSON, so size is
                // the only reason to refuse it.
                var big = new byte[BoundedRead.SAVE_MAX_BYTES + 1];
                stored.CopyTo(big, 0);
                Array.Fill(big, (byte)' ', stored.Length, big.Length - stored.Length);
                WriteSave(big);
                return m_folder.SaveFile;
        }
    }

    /// <summary>
    /// File.Exists is false for a directory, so the Folder case compares null with null; the test
    /// checks separately that the directory is still there.
    /// </summary>
    private static byte[]? Snapshot(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    [Theory]
    [InlineData(Unreadable.IoError)]
    [InlineData(Unreadable.AccessDenied)]
    [InlineData(Unreadable.Folder)]
    [InlineData(Unreadable.Link)]
    [InlineData(Unreadable.Oversized)]
    public void ASaveThatCannotBeReadIsNeverOverwrittenAndTheGameSaysSoOnce(Unreadable kind)
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        // Planted before the first load, with the snapshot taken at once, so it holds the state no
        // manager has touched.
        string kept = Plant(kind, sw);
        var before = Snapshot(kept);

        // Each round loads again as a new play does. The count still reaches 3, so a failed load
        // must not drop unsaved clears, and the single error and warning show that later rounds do
        // not repeat them.
        for (int play = 0; play < 3; play++)
        {
            save.LoadSaveData();
            ServiceWorld.ClearLastStage(save);
        }

        Assert.Equal(SaveDataManager.FileState.Unreadable, save.LastFileState);
        Assert.Equal(3, save.SaveData.clearCount); // played on from 0
        Assert.Equal(before, Snapshot(kept));
        if (kind == Unreadable.Folder) Assert.True(Directory.Exists(m_folder.SaveFile));
        var error = Assert.Single(sw.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("progress will not be saved", error.Text);
        Assert.Single(sw.Lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(sw.Trace, t => t.Contains("save_written"));
        Assert.False(File.Exists(BadFile));
        Assert.Empty(SocialSdk.Of(sw.W).Received); // what the file holds is unknown: no first clear to report
    }

    [Fact]
    public void ClearsMadeWhileTheSaveCouldNotBeReadAreAddedOnceItCan()
    {
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeSaveDataManager();
        WriteSave(Encoding.ASCII.GetBytes("{\"clearCount\":3}"));
        // The first two reads fail and later ones reach the disk, where 3 is still stored.
        sw.W.Files.Port = new FailingFilePort(FileStep.ReadAll, times: 2);
        save.LoadSaveData();
        save.AddClearAndSave(null);
        Assert.Equal("{\"clearCount\":3}", File.ReadAllText(m_folder.SaveFile));

        save.LoadSaveData(); // the disk answers again
        save.AddClearAndSave(null);

        // 3 stored, plus the clear kept from the failed spell, plus the new one, makes 5.
        // Forgetting the kept clear would give 4.
        Assert.Equal("{\"clearCount\":5}", File.ReadAllText(m_folder.SaveFile));
    }

    /// <summary>
    /// None of these is empty, since an empty save has nothing worth keeping and is treated
    /// differently. A count of -1 is valid JSON and still counts as no record.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptSaves() => new()
    {
        { "not json", Encoding.ASCII.GetBytes("hello") },
        { "truncated", Encoding.ASCII.GetBytes("{\"clearCount\":1") },
        { "negative", Encoding.ASCII.GetBytes("{\"clearCount\":-1}") },
        { "string count", Encoding.ASCII.GetBytes("{\"clearCount\":\"7\"}") },
        { "invalid utf-8", new byte[] { 0x7B, 0xFF, 0xFE, 0x7D } },
    };

    [Theory]
    [MemberData(nameof(CorruptSaves))]
    public void ASaveThatHoldsNoRecordIsKeptAsideBeforeTheFirstWrite(string label, byte[] bytes)
    {
        WriteSave(bytes);
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        save.LoadSaveData();
        Assert.Equal(bytes, File.ReadAllBytes(m_folder.SaveFile)); // loading alone touches nothing

        ServiceWorld.ClearLastStage(save);

        Assert.True(File.Exists(BadFile), label);
        Assert.Equal(bytes, File.ReadAllBytes(BadFile));
        Assert.Equal("{\"clearCount\":1}", File.ReadAllText(m_folder.SaveFile));
        Assert.Single(SocialSdk.Of(sw.W).Received); // a fresh record: the first clear

        // The latest bad save is the one kept.
        var later = Encoding.ASCII.GetBytes("later garbage");
        // The .bad path is already taken by the first bad save, so this also checks that an
        // existing file there does not stop the second from being kept.
        WriteSave(later);
        save.LoadSaveData();
        ServiceWorld.ClearLastStage(save);
        Assert.Equal(later, File.ReadAllBytes(BadFile));
    }

    [Fact]
    public void AnEmptySaveIsReplacedWithoutKeepingAnythingAside()
    {
        // Zero bytes hold nothing to lose, so the save is replaced directly and no .bad file may
        // appear.
        WriteSave(Array.Empty<byte>());
        var save = new ServiceWorld(m_folder).MakeSaveDataManager();
        save.LoadSaveData();
        save.AddClearAndSave(null);
        Assert.Equal("{\"clearCount\":1}", File.ReadAllText(m_folder.SaveFile));
        Assert.False(File.Exists(BadFile));
    }

    [Fact]
    public void ABadSaveThatCannotBeKeptAsideIsNotReplaced()
    {
        WriteSave(Encoding.ASCII.GetBytes("garbage"));
        // A directory on the .bad path blocks keeping the save aside. The clear must then give up
        // its write, because going on would destroy the only copy.
        Directory.CreateDirectory(BadFile);
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeSaveDataManager();
        save.LoadSaveData();

        save.AddClearAndSave(null);

        Assert.Equal("garbage", File.ReadAllText(m_folder.SaveFile));
        Assert.Contains("kept as it is", Assert.Single(sw.Lines, l => l.Level == LogLevel.Error).Text);
    }

    public enum Planted { SaveBad, Analytics, Lock, OldTemp }

    [Theory]
    [InlineData(Planted.SaveBad)]
    [InlineData(Planted.Analytics)]
    [InlineData(Planted.Lock)]
    [InlineData(Planted.OldTemp)]
    public void ALinkPlantedInTheDataFolderIsNeverWrittenThrough(Planted planted)
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(Outside, "outside");
        // Only this case needs a corrupt save, because the .bad path comes into use only when
        // there is a save to keep aside.
        if (planted == Planted.SaveBad) File.WriteAllText(m_folder.SaveFile, "garbage");
        string link = planted switch
        {
            Planted.SaveBad => BadFile,
            Planted.Analytics => m_folder.AnalyticsFile,
            Planted.Lock => Path.Combine(m_folder.Persistent, FolderLock.FILE_NAME),
            _ => m_folder.SaveFile + ".tmp",
        };
        File.CreateSymbolicLink(link, Outside);
        var sw = new ServiceWorld(m_folder);
        var save = sw.MakeClearServices();
        save.LoadSaveData();

        ServiceWorld.ClearLastStage(save);

        Assert.Equal("outside", File.ReadAllText(Outside));
        // A link at the old temporary name must leave the target alone without an error about a
        // link; the other three places must each log one.
        bool refused = planted != Planted.OldTemp;
        Assert.Equal(refused, sw.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("link")));
    }
}
