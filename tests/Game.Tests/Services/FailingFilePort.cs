using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>The file port steps a failure can be injected at.</summary>
public enum FileStep { ReadAll, CreateDirectory, OpenWrite, Write, FlushToDisk, Replace }

/// <summary>
/// The real file system, except that one step throws (a write step first writes half its bytes),
/// every time or only the first <see cref="Times"/> times.
/// </summary>
internal sealed class FailingFilePort : IFilePort
{
    private readonly FileStep m_failAt;

    public FailingFilePort(FileStep failAt, int times = int.MaxValue)
    {
        m_failAt = failAt;
        Times = times;
    }

    public int Times { get; set; }
    public int Failures { get; private set; }
    /// <summary>What the injected failure is (an I/O error unless set); a read reports its message instead of throwing.</summary>
    public Func<FileStep, Exception> Make { get; set; } = step => new IOException($"injected failure at {step}");

    private void Fail(FileStep step)
    {
        if (step != m_failAt || Failures >= Times) return;
        Failures++;
        throw Make(step);
    }

    public FileReadResult ReadAll(string path, long maxBytes)
    {
        try { Fail(FileStep.ReadAll); }
        catch (Exception e) { return new FileReadResult(FileReadStatus.IoError, path, detail: e.Message); }
        return SystemFilePort.Instance.ReadAll(path, maxBytes);
    }
    public void CreateDirectory(string path) { Fail(FileStep.CreateDirectory); SystemFilePort.Instance.CreateDirectory(path); }
    public Stream OpenWrite(string path) { Fail(FileStep.OpenWrite); return SystemFilePort.Instance.OpenWrite(path); }
    public void Write(Stream stream, ReadOnlySpan<byte> bytes)
    {
        if (m_failAt == FileStep.Write && Failures < Times) stream.Write(bytes[..(bytes.Length / 2)]);
        Fail(FileStep.Write);
        SystemFilePort.Instance.Write(stream, bytes);
    }
    public void FlushToDisk(Stream stream) { Fail(FileStep.FlushToDisk); SystemFilePort.Instance.FlushToDisk(stream); }
    public void Replace(string source, string destination) { Fail(FileStep.Replace); SystemFilePort.Instance.Replace(source, destination); }
}
