/*
 * Checks the save manager against real files in a temporary folder: the exact bytes a save writes,
 * what a load accepts, and what becomes of the file and the log when either goes wrong. Each test
 * plants a file or leaves the path empty, builds a ServiceWorld and a manager over the folder,
 * then loads, changes the count, saves or deletes. Outcomes are read from the record in memory,
 * the bytes on disk, and the world's Lines and Trace. A second world on the same folder plays the
 * next run of the game, which finds the count through the file.
 */
using System.Text;
using Strut.Engine;

namespace Strut.Game.Tests.Services;

public class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets its own folder and
    /// Dispose runs after it.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private ServiceWorld NewWorld() => new(m_folder);

    /// <summary>
    /// The folder is created first because File.WriteAllBytes does not make missing directories,
    /// and here no save has run yet to make it.
    /// </summary>
    private void WriteSaveFile(byte[] bytes)
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllBytes(m_folder.SaveFile, bytes);
    }

    private void WriteSaveFile(string text) => WriteSaveFile(new UTF8Encoding(false).GetBytes(text));

    [Theory]
    [InlineData(0, "{\"clearCount\":0}")]
    [InlineData(1, "{\"clearCount\":1}")]
    [InlineData(3, "{\"clearCount\":3}")]
    [InlineData(int.MaxValue, "{\"clearCount\":2147483647}")]
    public void SavedRecordIsTheExactCompactBytesAndLoadsBackInANewRun(int count, string expected)
    {
        var first = NewWorld();
        var manager = first.MakeSaveDataManager();
        manager.LoadSaveData();
        manager.SaveData.clearCount = count;
        manager.SaveCurrentProgress();

        // Compared as bytes because File.ReadAllText would drop a byte order mark unnoticed; stray
        // spaces or a final newline fail here too.
        Assert.Equal(Encoding.ASCII.GetBytes(expected), File.ReadAllBytes(m_folder.SaveFile));
        Assert.False(File.Exists(m_folder.SaveFile + ".tmp"));

        var second = NewWorld();
        var reloaded = second.MakeSaveDataManager();
        reloaded.LoadSaveData();
        Assert.Equal(count, reloaded.SaveData.clearCount);
        Assert.True(reloaded.IsSaveDataLoadComplate);
        Assert.Equal(0, second.Count(LogLevel.Warning) + second.Count(LogLevel.Error));
    }

    [Fact]
    public void FirstStartWithoutAFileLoadsZeroSilentlyAndCreatesNothing()
    {
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();
        manager.SaveData.clearCount = 4; // unsaved change: the load replaces it

        manager.LoadSaveData();

        Assert.Equal(0, manager.SaveData.clearCount);
        Assert.True(manager.IsSaveDataLoadComplate);
        // Loading must not make the folder; creating it is left to the first save.
        Assert.False(Directory.Exists(m_folder.Persistent));
        // Lines is checked whole, so even an information line would fail the test.
        Assert.Empty(sw.Lines);
    }

    /// <summary>
    /// Unknown members are skipped wherever they stand, and only a top-level clearCount is read:
    /// the 9 nested inside "other" gives 0.
    /// </summary>
    [Theory]
    [InlineData("{\"clearCount\":7,\"other\":1}", 7)]
    [InlineData("{\"other\":1,\"clearCount\":7}", 7)]
    [InlineData("{}", 0)]
    [InlineData("{\"other\":{\"clearCount\":9}}", 0)]
    [InlineData("  {\n  \"clearCount\" : 4\n}\n", 4)]
    [InlineData("\uFEFF{\"clearCount\":4}", 4)]
    [InlineData("{\"clearCount\":0}", 0)]
    public void AnyJsonObjectIsReadLeniently(string text, int expected)
    {
        WriteSaveFile(text);
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();

        manager.LoadSaveData();

        Assert.Equal(expected, manager.SaveData.clearCount);
        // A missing count is not an error. The bad files below also load as 0, so the absence of a
        // warning is what tells the two apart.
        Assert.Equal(0, sw.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Each row must load as 0 with one warning. Some rows are valid JSON but not an object (array,
    /// null, 3); others are objects whose count is not a whole number from 0 to int.MaxValue.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var data = new TheoryData<string, byte[]>();
        void Text(string label, string text) => data.Add(label, Encoding.UTF8.GetBytes(text));
        Text("empty", "");
        Text("blanks", "  \n ");
        Text("not json", "hello");
        Text("truncated", "{\"clearCount\":1");
        Text("truncated member", "{\"clearCo");
        Text("array", "[1,2]");
        Text("null", "null");
        Text("string", "\"text\"");
        Text("bare number", "3");
        Text("count as string", "{\"clearCount\":\"3\"}");
        Text("fraction", "{\"clearCount\":3.5}");
        Text("exponent", "{\"clearCount\":1e3}");
        Text("count null", "{\"clearCount\":null}");
        Text("count bool", "{\"clearCount\":true}");
        Text("count object", "{\"clearCount\":{}}");
        Text("huge", "{\"clearCount\":99999999999}");
        // 2147483648 is int.MaxValue + 1, the smallest count that no longer fits; 2147483647 still
        // loads in the round-trip test.
        Text("one past max", "{\"clearCount\":2147483648}");
        Text("negative", "{\"clearCount\":-1}");
        Text("min int", "{\"clearCount\":-2147483648}");
        // The brackets balance, so the depth is what strains the parser: unlimited recursion could
        // overflow the stack, which no catch block can handle.
        Text("deep nesting", new string('[', 5000) + new string(']', 5000));
        Text("trailing garbage", "{\"clearCount\":2}x");
        data.Add("nul bytes", new byte[] { 0, 0, 0, 0 });
        // An opening and a closing brace around FF and FE, two bytes that cannot occur in UTF-8.
        data.Add("invalid utf-8", new byte[] { 0x7B, 0xFF, 0xFE, 0x7D });
        var random = new byte[512];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(random);
        data.Add("random bytes", random);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadSaveFileLoadsAsZeroWithAWarningAndIsLeftAlone(string label, byte[] bytes)
    {
        WriteSaveFile(bytes);
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();
        // Starting from 5 shows that a failed load resets the record to 0 instead of leaving it as
        // it was.
        manager.SaveData.clearCount = 5;

        manager.LoadSaveData();

        // Assert.True is used because it takes a message, so a failure shows which row it was.
        Assert.True(manager.SaveData.clearCount == 0, label);
        Assert.True(manager.IsSaveDataLoadComplate);
        var warning = Assert.Single(sw.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(m_folder.SaveFile, warning.Text);
        Assert.Equal(bytes, File.ReadAllBytes(m_folder.SaveFile));
    }

    [Fact]
    public void AFolderInPlaceOfTheSaveFileLoadsAsZeroAndASaveReportsAnErrorWithoutThrowing()
    {
        // A directory can be neither read as a file nor replaced by one, so both the load and the
        // save fail without an injected port.
        Directory.CreateDirectory(m_folder.SaveFile);
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();

        manager.LoadSaveData();
        Assert.Equal(0, manager.SaveData.clearCount);
        Assert.Equal(1, sw.Count(LogLevel.Warning));

        manager.SaveData.AddClearCount();
        manager.SaveCurrentProgress();

        Assert.Equal(1, sw.Count(LogLevel.Error));
        Assert.True(Directory.Exists(m_folder.SaveFile));
        Assert.Equal(1, manager.SaveData.clearCount); // kept in memory
        Assert.DoesNotContain(sw.Trace, t => t.Contains("save_written"));
    }

    [Fact]
    public void AWriteThatFailsLeavesThePreviousFileIntact()
    {
        WriteSaveFile("{\"clearCount\":5}");
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();
        manager.LoadSaveData();
        // The temporary file cannot be made: the write fails before the save file is touched.
        sw.W.Files.Port = new FailingFilePort(FileStep.OpenWrite, times: 1);

        // The port fails only its first OpenWrite. This clear raises the count in memory from 5 to
        // 6, and the save after it uses up that one failure.
        manager.SaveData.AddClearCount();
        manager.SaveCurrentProgress();

        Assert.Equal("{\"clearCount\":5}", File.ReadAllText(m_folder.SaveFile));
        var error = Assert.Single(sw.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("previous save file is kept", error.Text);
        Assert.DoesNotContain(sw.Trace, t => t.Contains("save_written"));

        // Once the disk takes writes again the next save goes through.
        manager.SaveCurrentProgress();
        // The failed save kept 6 in memory, so saving again without a new clear writes 6, neither
        // the old 5 nor 7.
        Assert.Equal("{\"clearCount\":6}", File.ReadAllText(m_folder.SaveFile));
    }

    [Fact]
    public void AWriteInterruptedBeforeTheReplaceLeavesTheStoredCount()
    {
        // What a crash mid-write leaves: a partial temporary file beside the intact save file.
        WriteSaveFile("{\"clearCount\":2}");
        File.WriteAllText(m_folder.SaveFile + ".tmp", "{\"clearCo");
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();

        manager.LoadSaveData();
        // Getting 2 shows that the load reads the save file and ignores the partial temporary file
        // beside it.
        Assert.Equal(2, manager.SaveData.clearCount);

        manager.SaveData.AddClearCount();
        manager.SaveCurrentProgress();
        Assert.Equal("{\"clearCount\":3}", File.ReadAllText(m_folder.SaveFile));
        Assert.False(File.Exists(m_folder.SaveFile + ".tmp"));
    }

    [Fact]
    public void SavingCreatesThePersistentFolderAndTracesTheCount()
    {
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();
        manager.LoadSaveData();
        manager.SaveData.AddClearCount();
        manager.SaveData.AddClearCount();

        manager.SaveCurrentProgress();

        Assert.Equal("{\"clearCount\":2}", File.ReadAllText(m_folder.SaveFile));
        // The quotes in the search match the event name as a whole JSON string, and Single shows
        // that two clears followed by one save trace one line.
        var line = Assert.Single(sw.Trace, t => t.Contains("\"save_written\""));
        Assert.Contains("\"clearCount\":2", line);
    }

    [Fact]
    public void SaveFileLockTestAnswersTrueForAMissingOrHeldFileAndFalseForAFreeOne()
    {
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();
        // No file exists yet, and the answer is still true: a caller cannot take true to mean that
        // another process holds the file.
        Assert.True(manager.IsSaveFileLocked());

        manager.SaveCurrentProgress();
        Assert.False(manager.IsSaveFileLocked());

        // FileShare.None refuses any other open while this handle lives. The using ends with the
        // next statement, so the last check meets a free file.
        using (new FileStream(m_folder.SaveFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.True(manager.IsSaveFileLocked());
        Assert.False(manager.IsSaveFileLocked());
    }

    [Fact]
    public void DeleteSaveDataRemovesTheFileUnderTheApplicationDataFolderOnly()
    {
        // Same file name as the progress file but in another folder; DeleteSaveData must remove
        // this one and leave the progress file at 4.
        string appFile = Path.Combine(m_folder.Root, "app", "Resources", "savedata.json");
        Directory.CreateDirectory(Path.GetDirectoryName(appFile)!);
        File.WriteAllText(appFile, "{\"clearCount\":9}");
        WriteSaveFile("{\"clearCount\":4}");
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();

        manager.DeleteSaveData();
        manager.DeleteSaveData(); // nothing left to delete: still quiet

        Assert.False(File.Exists(appFile));
        Assert.Equal("{\"clearCount\":4}", File.ReadAllText(m_folder.SaveFile));
        Assert.Equal(0, sw.Count(LogLevel.Warning) + sw.Count(LogLevel.Error));
    }

    [Fact]
    public void DeletingTheProgressFileMakesTheNextLoadStartFromZero()
    {
        WriteSaveFile("{\"clearCount\":4}");
        File.WriteAllText(m_folder.SaveFile + ".tmp", "{");
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();

        Assert.True(manager.DeleteProgressFile());

        Assert.False(File.Exists(m_folder.SaveFile));
        Assert.False(File.Exists(m_folder.SaveFile + ".tmp"));
        manager.LoadSaveData();
        Assert.Equal(0, manager.SaveData.clearCount);
        // True means that no progress file remains, not that one was deleted by this call.
        Assert.True(manager.DeleteProgressFile()); // already gone
    }

    [Fact]
    public void RecordInMemoryIsNeverEmpty()
    {
        var sw = NewWorld();
        var manager = sw.MakeSaveDataManager();
        Assert.NotNull(manager.SaveData);
        // Assigning null must leave a usable record with count 0; the null! only silences the
        // compiler's nullable warning.
        manager.SaveData = null!;
        Assert.Equal(0, manager.SaveData.clearCount);
    }
}
