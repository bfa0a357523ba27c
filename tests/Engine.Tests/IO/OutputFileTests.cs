/*
 * Checks how an output file is opened for writing, with a named pipe and with a regular file as
 * the target. A temporary folder holds the target of each test and goes away on Dispose. Opening a
 * pipe can block, so the pipe tests run it inside a ten-second limit, which turns a hang into a
 * failure.
 */
using System.Diagnostics;
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

/// <summary>Opening the trace or a recording: a pipe nobody reads is refused at once, one with a reader is written.</summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-outputfile-");

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void APipeThatNobodyReadsIsRefusedWithoutAHang()
    {
        string fifo = m_dir.Combine("fifo");
        SpecialFiles.MakeFifo(fifo);
        IOException? refused = null;
        SpecialFiles.WithinSeconds(10, () => refused = Assert.ThrowsAny<IOException>(() => OutputFile.Create(fifo)), "opening a pipe with no reader");
        Assert.Contains("nobody reads", refused!.Message);
    }

    [Fact]
    public async Task APipeWithAReaderGetsEveryLine()
    {
        string fifo = m_dir.Combine("fifo");
        SpecialFiles.MakeFifo(fifo);
        // cat copies the pipe to its own output, so what arrived can be counted after it exits.
        using var cat = Process.Start(new ProcessStartInfo("cat", fifo) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Starts before the writing, so cat's output is drained while the lines go in.
        var read = cat.StandardOutput.ReadToEndAsync();
        SpecialFiles.WithinSeconds(10, () =>
        {
            // The reader opens its end when it starts: try until it has.
            FileStream? s = null;
            // At most 200 tries with 20 ms of sleep after a refusal, about 4 seconds, which stays
            // inside the limit of 10.
            for (int i = 0; i < 200 && s == null; i++)
            {
                try { s = OutputFile.Create(fifo); }
                catch (IOException) { Thread.Sleep(20); }
            }
            Assert.NotNull(s);
            // Leaving the using closes the writing end, which gives cat its end of file; without
            // that the wait below would time out.
            using (s) for (int i = 0; i < 2000; i++) s.Write(System.Text.Encoding.ASCII.GetBytes($"line {i}\n"));
        }, "writing into a pipe with a reader");
        Assert.True(cat.WaitForExit(10_000));
        Assert.Equal(2000, (await read).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void ARegularFileIsCreatedAndThenTruncated()
    {
        string path = m_dir.Combine("trace.jsonl");
        // Longer than what is written next, so a file opened without truncation would keep the old
        // tail.
        File.WriteAllText(path, "an older and longer text");
        using (var s = OutputFile.Create(path)) s.Write("new"u8);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.ThrowsAny<IOException>(() => OutputFile.Create(m_dir.Combine("missing/x")));
    }
}
