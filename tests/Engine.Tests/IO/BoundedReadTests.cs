/*
 * Pins down which paths a capped read accepts and which status it gives for the rest: too large,
 * missing, folder, not regular or not text. Tests write real files, links and pipes into a
 * temporary folder, read them through BoundedRead and compare the status, the content and
 * sometimes the description. Reads that could block go through WithinSeconds, which puts a time
 * limit on them. The last test runs the same cap through the file port.
 */
using System.Text;
using Strut.Engine;
using Strut.Testing;

namespace Strut.Engine.Tests.IO;

/// <summary>The one whole-file read: regular files under a cap only, and never a hang.</summary>
public sealed class BoundedReadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and fixed names such as f.bin can't collide.
    /// </summary>
    private readonly TempDir m_temp = new("strut-read-");
    private string Dir => m_temp.Path;

    public void Dispose() => m_temp.Dispose();

    private string FileOf(string name, byte[] bytes)
    {
        string path = Path.Combine(Dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A read that blocks fails the test instead of hanging the suite.</summary>
    private static FileReadResult WithinSeconds(Func<FileReadResult> read)
    {
        // The lambda hands its result out through this captured local, as the helper it runs in
        // takes an action without a return value.
        FileReadResult result = default;
        SpecialFiles.WithinSeconds(10, () => result = read(), "the read");
        return result;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(100_000)]
    public void ARegularFileUpToTheCapIsReadWhole(int size)
    {
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on every run, so a failure can be repeated.
        // The largest case equals the cap, which shows the cap itself is still allowed.
        new Random(size).NextBytes(bytes);
        var r = BoundedRead.ReadAll(FileOf("f.bin", bytes), maxBytes: 100_000);
        Assert.Equal(FileReadStatus.Ok, r.Status);
        Assert.Equal(bytes, r.Bytes);
    }

    [Fact]
    public void AFileOneByteOverTheCapIsRefusedWithItsPathAndTheCap()
    {
        // One byte over is the smallest size that must be refused; the message has to name the
        // file and show the cap in readable units.
        string path = FileOf("big.json", new byte[BoundedRead.PARAMETER_MAX_BYTES + 1]);
        var r = BoundedRead.ReadAll(path, BoundedRead.PARAMETER_MAX_BYTES);
        Assert.Equal(FileReadStatus.TooLarge, r.Status);
        Assert.Null(r.Bytes);
        Assert.Contains(path, r.Describe());
        Assert.Contains("1 MB", r.Describe());
    }

    [Fact]
    public void MissingAndFolderAreToldApart()
    {
        Assert.Equal(FileReadStatus.Missing, BoundedRead.ReadAll(Path.Combine(Dir, "none.json"), 10).Status);
        // A missing parent folder raises a different exception in .NET than a missing file, yet
        // both must come out as Missing.
        Assert.Equal(FileReadStatus.Missing, BoundedRead.ReadAll(Path.Combine(Dir, "no", "such.json"), 10).Status);
        Assert.Equal(FileReadStatus.Folder, BoundedRead.ReadAll(Dir, 10).Status);
    }

    [Fact]
    public void ANamedPipeWithoutAWriterIsRefusedAtOnce()
    {
        string fifo = Path.Combine(Dir, "savedata.json");
        SpecialFiles.MakeFifo(fifo);
        // Opening a pipe for reading normally blocks until a writer turns up, so the refusal has
        // to come without such an open.
        var r = WithinSeconds(() => BoundedRead.ReadAll(fifo, BoundedRead.SAVE_MAX_BYTES));
        Assert.Equal(FileReadStatus.NotRegular, r.Status);
        Assert.Contains(fifo, r.Describe());
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    [InlineData("/dev/urandom")]
    public void ADeviceOrALinkToOneIsNeverRead(string device)
    {
        // The link has an ordinary file name, so only what it points to can give the device away.
        // The description must name the link, the path the caller asked for.
        string link = Path.Combine(Dir, "StageDataTable.json");
        SpecialFiles.LinkTo(link, device);
        Assert.Equal(FileReadStatus.NotRegular, WithinSeconds(() => BoundedRead.ReadAll(device, BoundedRead.TABLE_MAX_BYTES)).Status);
        var r = WithinSeconds(() => BoundedRead.ReadAll(link, BoundedRead.TABLE_MAX_BYTES));
        Assert.Equal(FileReadStatus.NotRegular, r.Status);
        Assert.Contains(link, r.Describe());
    }

    [Fact]
    public void ALinkToARegularFileIsFollowed()
    {
        string target = FileOf("real.json", Encoding.UTF8.GetBytes("{}"));
        string link = Path.Combine(Dir, "link.json");
        File.CreateSymbolicLink(link, target);
        // Links as such aren't refused: the status depends on the target, here two bytes under a
        // cap of ten.
        var r = BoundedRead.ReadText(link, 10);
        Assert.Equal(FileReadStatus.Ok, r.Status);
        Assert.Equal("{}", r.Text);
    }

    [Fact]
    public void ADanglingLinkReadsAsMissing()
    {
        string link = Path.Combine(Dir, "dangling.json");
        File.CreateSymbolicLink(link, Path.Combine(Dir, "gone.json"));
        Assert.Equal(FileReadStatus.Missing, BoundedRead.ReadAll(link, 10).Status);
    }

    /// <summary>
    /// In order: a byte order mark is dropped from the text; multi-byte characters survive; a zero
    /// byte is refused although it is valid UTF-8; and 0xC3 opens a two-byte sequence that 0x28
    /// can't continue, so it is refused instead of replaced.
    /// </summary>
    public static IEnumerable<object[]> TextCases() => new[]
    {
        new object[] { new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, FileReadStatus.Ok, "{}" },
        new object[] { Encoding.UTF8.GetBytes("ステージ"), FileReadStatus.Ok, "ステージ" },
        new object[] { new byte[] { (byte)'{', 0, (byte)'}' }, FileReadStatus.NotText, null! },
        new object[] { new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }, FileReadStatus.NotText, null! },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void TextReadsAreStrictUtf8WithoutTheByteOrderMark(byte[] bytes, FileReadStatus status, string? text)
    {
        var r = BoundedRead.ReadText(FileOf("t.json", bytes), 100);
        Assert.Equal(status, r.Status);
        Assert.Equal(text, r.Text);
    }

    [Fact]
    public void TheFilePortReadsThroughTheSameBounds()
    {
        IFilePort port = SystemFilePort.Instance;
        // Eleven bytes sit just over a cap of 10 and exactly on a cap of 11, so the two reads
        // check both sides of the limit.
        string path = FileOf("s.json", new byte[11]);
        Assert.Equal(FileReadStatus.TooLarge, port.ReadAll(path, 10).Status);
        Assert.Equal(FileReadStatus.Ok, port.ReadAll(path, 11).Status);
    }
}
