/*
 * Runs LogSink against a real temporary folder. Each test attaches a sink to a World, logs through
 * world.Log rather than through the sink, and reads back the files and the two writers that take
 * the place of stdout and stderr. A run ends when its sink is disposed, so a test that plays
 * several runs closes one before it opens the next. The nested classes at the end replace the
 * console and the disk with ones that throw, to show that logging carries on and counts what it
 * lost.
 */
using Strut.Desktop.App;
using Strut.Engine;

namespace Strut.Desktop.Tests.App;

/// <summary>
/// The log file: one per process (the owner writes strut.log and keeps the previous run's), a cap,
/// links refused, and a failing disk or console that never stops the game.
/// </summary>
public class LogSinkTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-log-");
    /// <summary>
    /// xUnit makes a new instance for each test case, so these start empty; sinks made within one
    /// test share them, and line counts cover all its runs.
    /// </summary>
    private readonly StringWriter m_out = new(), m_err = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Not created here: tests that plant something in it make it first, and the others rely on the
    /// sink to create it.
    /// </summary>
    private string Folder => Path.Combine(m_dir.Path, "data");
    private string In(string name) => Path.Combine(Folder, name);

    private LogSink Sink(World world) => new(world, Folder, m_out, m_err);

    [Fact]
    public void TheOwnerKeepsThePreviousRunsLogAndACopyBesideItWritesItsOwn()
    {
        var first = new World();
        // Run one has to be closed first; while its sink is open, the next one would be a copy
        // beside it and not the owner.
        using (var run1 = Sink(first)) first.Log.Info("run one");
        var world = new World();
        var other = new World();

        // The order decides the roles: the first sink opened is the owner. Both live in one
        // process, so ownership goes by the sink and not by the process id.
        using var owner = Sink(world);
        using var beside = Sink(other);
        world.Log.Info("run two");
        other.Log.Info("beside");

        Assert.True(owner.IsOwner);
        Assert.False(beside.IsOwner);
        Assert.Equal(In($"strut.{Environment.ProcessId}.log"), beside.FilePath);
        Assert.Contains("run one", File.ReadAllText(In("strut.log.1")));
        // Both sinks are still open, so these lines must reach the file without waiting for
        // Dispose.
        Assert.Contains("run two", ReadShared(In("strut.log")));
        Assert.DoesNotContain("beside", ReadShared(In("strut.log")));
        Assert.Contains("beside", ReadShared(beside.FilePath!));
    }

    [Fact]
    public void APreviousLogThatIsAFolderIsNamedAndTheLogGoesOnAfterThePreviousRuns()
    {
        // A folder under this name blocks the move of the previous log, so later runs add to
        // strut.log instead of starting it afresh.
        Directory.CreateDirectory(In("strut.log.1"));
        for (int run = 1; run <= 3; run++)
        {
            var w = new World();
            // Disposed at the end of each pass, so every run finds the ownership free and gets
            // strut.log again.
            using var sink = Sink(w);
            Assert.Equal(In("strut.log"), sink.FilePath);
            w.Log.Info($"run {run}");
        }
        string log = File.ReadAllText(In("strut.log"));
        Assert.Contains("run 1", log);
        Assert.Contains("run 3", log);
        Assert.Contains("strut.log.1\" is a folder", m_err.ToString());
        // Run 1 finds no earlier log to move and so has nothing to report. The info lines go to
        // m_out and do not disturb the count.
        Assert.Equal(2, m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // runs 2 and 3
    }

    [Fact]
    public void ALogThatIsAFolderIsNamedAndTheRunLogsToAFileOfItsOwn()
    {
        Directory.CreateDirectory(In("strut.log"));
        var w = new World();
        using (var sink = Sink(w))
        {
            Assert.Equal(In($"strut.{Environment.ProcessId}.log"), sink.FilePath);
            w.Log.Info("logged");
        }
        Assert.Contains("logged", File.ReadAllText(In($"strut.{Environment.ProcessId}.log")));
        string err = m_err.ToString();
        Assert.Contains("strut.log\" is a folder", err);
        Assert.DoesNotContain("already exists", err);
    }

    [Fact]
    public void AtTheWarningLevelTheConsoleHearsWarningsAndErrorsAndTheFileEverything()
    {
        var w = new World();
        // The level limits the console only. Warnings and errors go to the error writer, which
        // leaves the output writer empty.
        using (var sink = new LogSink(w, Folder, m_out, m_err, LogLevel.Warning))
        {
            w.Log.Info("chatter");
            w.Log.Warning("careful");
            w.Log.Error("broken");
        }
        Assert.Equal("", m_out.ToString());
        Assert.Equal(new[] { "warning: careful", "error: broken" }, m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        string log = File.ReadAllText(In("strut.log"));
        Assert.Contains("info: chatter", log);
        Assert.Contains("warning: careful", log);
        Assert.Contains("error: broken", log);
    }

    [Fact]
    public void OnlyOnePreviousLogIsKept()
    {
        // Run 2 moves run 1's log to strut.log.1, then run 3 puts run 2's there in its place, so
        // run 1's is gone.
        for (int run = 1; run <= 3; run++)
        {
            var w = new World();
            using var sink = Sink(w);
            w.Log.Info($"run {run}");
        }
        Assert.Contains("run 2", File.ReadAllText(In("strut.log.1")));
        Assert.Contains("run 3", File.ReadAllText(In("strut.log")));
        // The lock file outlasts the sinks. GetFiles promises no order, hence the sort.
        Assert.Equal(new[] { "strut.log", "strut.log.1", "strut.log.lock" }, Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TheOwnerKeepsOnlyTheNewestLogsOfCopiesThatHaveEnded()
    {
        Directory.CreateDirectory(Folder);
        // Ids far above any running process's; the oldest has the lowest write time.
        var ended = Enumerable.Range(0, 7).Select(i => In($"strut.{999_990_000 + i}.log")).ToList();
        // The files are written within moments of each other, so their times are set by hand: file
        // 0 is ten minutes old, file 6 four.
        for (int i = 0; i < ended.Count; i++)
        {
            File.WriteAllText(ended[i], "ended " + i);
            File.SetLastWriteTimeUtc(ended[i], DateTime.UtcNow.AddMinutes(i - 10));
        }
        // Starts like a copy's log but ends in .keep, so the clean-up must match the whole name
        // and not just its beginning.
        string running = In($"strut.{Environment.ProcessId}.log.keep");
        File.WriteAllText(running, "not a copy's log");

        var w = new World();
        using (Sink(w)) { }

        // If the constant were 3, Skip(4) would expect files 4, 5 and 6 to remain. It has to stay
        // below 7, or the test sees no deletion.
        Assert.Equal(ended.Skip(7 - LogSink.ENDED_COPY_LOGS_KEPT), ended.Where(File.Exists));
        Assert.True(File.Exists(running));
    }

    [Fact]
    public void TheFileStopsAtItsCapWithOneClosingLine()
    {
        var w = new World();
        using (var sink = Sink(w))
        {
            // The 500 messages alone come to over 11,000 characters, well past this cap.
            sink.MaxBytes = 4000;
            for (int i = 0; i < 500; i++) w.Log.Info($"line {i} of a long play");
        }
        var text = File.ReadAllText(In("strut.log"));
        // The lower bound shows that the cap is nearly used up; the extra 200 leaves room for the
        // closing line.
        Assert.InRange(text.Length, 3000, 4000 + 200);
        Assert.EndsWith("later lines are dropped\n", text);
        Assert.Equal(500, m_out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // the console still gets every line
    }

    [Theory]
    [InlineData("strut.log")]
    [InlineData("strut.log.1")]
    public void ALinkInPlaceOfALogFileIsRefusedAndNotFollowed(string name)
    {
        Directory.CreateDirectory(Folder);
        string outside = Path.Combine(m_dir.Path, "outside.txt");
        File.WriteAllText(outside, "outside");
        // The strut.log.1 case needs a previous log to move onto the link. In the other case the
        // name must stay free, or the link could not be created.
        if (name != "strut.log") File.WriteAllText(In("strut.log"), "previous");
        File.CreateSymbolicLink(In(name), outside);
        var w = new World();

        using (var sink = Sink(w))
        {
            w.Log.Error("a line");
            // Unlike a folder in the way, a link leads to no file under another name: the run has
            // no log file at all.
            Assert.Null(sink.FilePath);
        }

        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.Contains("strut: error: no log file", m_err.ToString());
        Assert.Contains("link", m_err.ToString());
        Assert.Contains("error: a line", m_err.ToString()); // the console still has it
    }

    [Fact]
    public void AFailingConsoleIsCountedAndSaidOnceInTheFile()
    {
        var w = new World();
        using (var sink = new LogSink(w, Folder, new FailingWriter(), new FailingWriter()))
        {
            w.Log.Info("one");
            w.Log.Error("two");
            w.Log.Warning("three");
            // One failure for each line: the sink goes on trying the console after the first.
            Assert.Equal(3, sink.ConsoleFailures);
        }
        var lines = File.ReadAllLines(In("strut.log"));
        Assert.Single(lines, l => l.Contains("console cannot be written"));
        Assert.Contains(lines, l => l.EndsWith("error: two"));
    }

    [Fact]
    public void AFailingDiskIsCountedSaidOnceOnTheConsoleAndNeverThrows()
    {
        var w = new World();
        // No using here, because Dispose is part of what is tested: it must not throw, and it
        // writes the closing count.
        var sink = new LogSink(w, new FailingStream(), "full.log", m_out, m_err);
        for (int i = 0; i < 5; i++) w.Log.Info("line " + i);
        sink.Dispose();

        // Five lines, five failures: the stream also throws on flush and on close, but those do
        // not add to the count.
        Assert.Equal(5, sink.FileFailures);
        var errors = m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, errors.Length); // the first failure, and the count at the end
        Assert.Contains("cannot be written", errors[0]);
        Assert.Contains("5 log lines", errors[1]);
    }

    private static string ReadShared(string path)
    {
        // The sink still holds the file open for writing, so the reader has to allow other
        // writers; File.ReadAllText does not.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>A console whose every write fails, as a full or closed stdout does.</summary>
    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's other overloads end up here by default, so they fail too.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    /// <summary>A disk that is full: every write and the final flush fail.</summary>
    private sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
        /// <summary>
        /// Closing fails as well, so whoever owns this stream has to catch that.
        /// </summary>
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }
}
