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

    public enum Step { CreateDirectory, OpenWrite, Write, FlushToDisk, Replace }

    /// <summary>The real file system, except that one step throws (a write step first writes half its bytes).</summary>
    private sealed class FailingPort : IFilePort
    {
        private readonly Step m_failAt;
        public FailingPort(Step failAt) { m_failAt = failAt; }
        public int Failures { get; private set; }

        private void Fail(Step step)
        {
            if (step != m_failAt) return;
            Failures++;
            throw new IOException($"injected failure at {step}");
        }

        public void CreateDirectory(string path) { Fail(Step.CreateDirectory); SystemFilePort.Instance.CreateDirectory(path); }
        public Stream OpenWrite(string path) { Fail(Step.OpenWrite); return SystemFilePort.Instance.OpenWrite(path); }
        public void Write(Stream stream, ReadOnlySpan<byte> bytes)
        {
            if (m_failAt == Step.Write) stream.Write(bytes[..(bytes.Length / 2)]);
            Fail(Step.Write);
            SystemFilePort.Instance.Write(stream, bytes);
        }
        public void FlushToDisk(Stream stream) { Fail(Step.FlushToDisk); SystemFilePort.Instance.FlushToDisk(stream); }
        public void Replace(string source, string destination) { Fail(Step.Replace); SystemFilePort.Instance.Replace(source, destination); }
    }

    [Theory]
    [InlineData(Step.CreateDirectory)]
    [InlineData(Step.OpenWrite)]
    [InlineData(Step.Write)]
    [InlineData(Step.FlushToDisk)]
    [InlineData(Step.Replace)]
    public void AFailureAtAnyStepKeepsTheStoredCount(Step step)
    {
        Directory.CreateDirectory(m_folder.Persistent);
        File.WriteAllText(m_folder.SaveFile, "{\"clearCount\":3}");

        var sw = new ServiceWorld(m_folder);
        var port = new FailingPort(step);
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
    }
}
