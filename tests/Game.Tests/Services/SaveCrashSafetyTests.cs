using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>
/// A save that fails at any step of the write (folder, open, write, flush, replace) keeps the
/// count stored before it, on disk and for the next run.
/// </summary>
public class SaveCrashSafetyTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData(FileStep.CreateDirectory)]
    [InlineData(FileStep.OpenWrite)]
    [InlineData(FileStep.Write)]
    [InlineData(FileStep.FlushToDisk)]
    [InlineData(FileStep.Replace)]
    public void AFailureAtAnyStepKeepsTheStoredCount(FileStep step)
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":3}");

        var sw = new ServiceWorld(m_folder);
        var port = new FailingFilePort(step);
        sw.W.Files.Port = port;
        var manager = sw.MakeSaveDataManager();
        manager.LoadSaveData();
        Assert.Equal(3, manager.SaveData.clearCount);

        manager.SaveData.AddClearCount();
        manager.SaveCurrentProgress();

        Assert.Equal(1, port.Failures);
        Assert.Equal("{\"clearCount\":3}", File.ReadAllText(m_folder.SaveFile));
        Assert.Single(sw.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(sw.Trace, t => t.Contains("save_written"));

        // The next run still finds the count stored before the failed write.
        var next = new ServiceWorld(m_folder).MakeSaveDataManager();
        next.LoadSaveData();
        Assert.Equal(3, next.SaveData.clearCount);
        // And no temporary file is left beside it.
        Assert.Equal(new[] { "savedata.json" }, Directory.GetFiles(m_folder.Persistent, "savedata.json*").Select(Path.GetFileName));
    }
}
