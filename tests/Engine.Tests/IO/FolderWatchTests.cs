using Strut.Engine;

namespace Strut.Engine.Tests.IO;

public sealed class FolderWatchTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-watch-");

    public void Dispose() => m_dir.Delete(true);

    [Fact]
    public void ABurstOfChangesToOneFileComesOutOnceAfterItSettles()
    {
        long now = 0;
        using var watch = new FolderWatch(m_dir.FullName, ".json", settleSeconds: 0.3, clock: () => now);
        string file = Path.Combine(m_dir.FullName, "DataTable", "StageDataTable.json");
        watch.Touch(file);
        now = 200;
        watch.Touch(file);
        now = 450;
        Assert.False(watch.TryTake(out _));
        now = 500;
        Assert.True(watch.TryTake(out var taken));
        Assert.Equal("DataTable/StageDataTable.json", taken);
        Assert.False(watch.TryTake(out _));
    }

    [Fact]
    public void AFileWrittenInTheFolderIsReported()
    {
        Directory.CreateDirectory(Path.Combine(m_dir.FullName, "Params"));
        using var watch = new FolderWatch(m_dir.FullName, ".json", settleSeconds: 0.05);
        File.WriteAllText(Path.Combine(m_dir.FullName, "Params", "PlayerParam.json"), "{}");
        File.WriteAllText(Path.Combine(m_dir.FullName, "Params", "notes.txt"), "x");
        string? taken = null;
        for (int i = 0; i < 100 && taken == null; i++)
        {
            Thread.Sleep(20);
            if (watch.TryTake(out var t)) taken = t;
        }
        Assert.Equal("Params/PlayerParam.json", taken);
    }
}
