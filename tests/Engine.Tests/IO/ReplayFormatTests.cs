/*
 * Checks the recording format by writing frames through ReplayWriter and reading the bytes back
 * through ReplayFormat.Read. Most tests start from the same forty varied frames, then cut,
 * overwrite or alter them and look at what the reader gives: the frames, or a FormatException
 * whose message tells a cut file from garbage. The files live in a temporary directory that
 * Dispose deletes with its content.
 */
using System.Numerics;
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

public sealed class ReplayFormatTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-replayfmt-");
    /// <summary>
    /// This method hides the File class inside the type, which is why the tests spell out
    /// System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(m_dir.FullName, name);

    public void Dispose() => m_dir.Delete(true);

    /// <summary>
    /// Builds frames in which fields change at different indexes, so that runs of equal values and
    /// single changes both occur. The result is fixed, so two calls give equal recordings.
    /// </summary>
    private static ReplayFrame[] SomeFrames()
    {
        var frames = new ReplayFrame[40];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new ReplayFrame
            {
                Dt = i % 3 == 0 ? 1f / 60f : 0.013f + i * 0.0001f,
                Input = new InputSnapshot
                {
                    PointerHeld = i is > 5 and < 20,
                    PointerPressed = i == 6,
                    PointerReleased = i == 20,
                    PointerPosition = new Vector2(100 + (i < 20 ? i * 3.5f : 0), 480),
                    KeysDown = i is > 10 and < 14 ? KeySet.Of(Key.Left) | KeySet.Of(Key.KeyboardMenu) : default,
                    KeysPressed = i == 11 ? KeySet.Of(Key.Left) | KeySet.Of(Key.KeyboardMenu) : default,
                    PadPresent = i > 30,
                    PadAxisX = i > 32 ? -0.75f : 0f,
                    PadDown = i == 35 ? (PadButtons)4u : PadButtons.None,
                    PadPressed = i == 35 ? (PadButtons)4u : PadButtons.None,
                    Focused = i != 25,
                    Minimized = false,
                    ScreenWidth = i < 28 ? 540 : 600,
                    ScreenHeight = i < 28 ? 960 : 1000,
                    Dpi = i < 28 ? 96f : 144f,
                },
                Chars = i == 8 ? "ok\b" : null,
            };
            // Some drawn frames ran two steps, some none: a further step has the frame's time, an
            // idle frame the input left as it was (nothing pressed, nothing typed).
            if (i % 9 == 4)
            {
                frames[i].Kind = ReplayFrame.RecordKind.NextStep;
                // The frame before is already built, as the first such index is 4. Frame 13 would
                // have had 0.0143 of its own but takes the 1/60 of frame 12.
                frames[i].Dt = frames[i - 1].Dt;
            }
            else if (i % 9 == 7)
            {
                frames[i].Kind = ReplayFrame.RecordKind.IdleFrame;
                // Replaces the whole input computed above with that of the frame before, so
                // whatever this index would have changed is gone; frames 7, 16, 25 and 34 are of
                // this kind.
                frames[i].Input = frames[i - 1].Input;
                frames[i].Input.KeysPressed = default;
                frames[i].Input.PadPressed = PadButtons.None;
                frames[i].Chars = null;
            }
        }
        return frames;
    }

    /// <summary>
    /// The writer is disposed as the method returns, so a caller can read or measure the file at
    /// once. With finish false the file carries no end mark and reads back as not finished.
    /// </summary>
    private string Write(string name, ReplayFrame[] frames, bool finish, string header = "{\"seed\":1}")
    {
        string path = File(name);
        using var w = new ReplayWriter(path, header);
        foreach (var f in frames) w.Write(f, f.Chars);
        if (finish) w.Finish();
        return path;
    }

    [Fact]
    public void EveryFrameComesBackAsItWasWritten()
    {
        var frames = SomeFrames();
        var r = ReplayFormat.Read(Write("a.rpl", frames, finish: true));
        Assert.True(r.Finished);
        Assert.Equal("{\"seed\":1}", r.Header);
        Assert.Equal(frames.Length, r.Frames.Count);
        for (int i = 0; i < frames.Length; i++) Assert.Equal(frames[i], r.Frames[i]);
    }

    [Fact]
    public void AnIdleFrameIsOneByte()
    {
        var frames = new ReplayFrame[1000];
        for (int i = 0; i < frames.Length; i++) frames[i] = new ReplayFrame { Dt = 1f / 60f, Input = { Focused = true, ScreenWidth = 540, ScreenHeight = 960, Dpi = 96f } };
        // Both files hold the same header and first frame, so the difference in length is the cost
        // of the 999 repeated frames alone. Leaving them unfinished keeps the end mark out of the
        // sum.
        long one = new FileInfo(Write("one.rpl", frames[..1], finish: false)).Length;
        long all = new FileInfo(Write("all.rpl", frames, finish: false)).Length;
        Assert.Equal(frames.Length - 1, all - one);
    }

    [Fact]
    public void AFileCutAnywhereIsEitherWholeFramesOrRefusedAsCutInsideAFrame()
    {
        var frames = SomeFrames();
        var bytes = System.IO.File.ReadAllBytes(Write("cut.rpl", frames, finish: true));
        var boundaries = new HashSet<int>();
        // Writes the same header and frames a second time to learn the offset at which each frame
        // ends; the header must equal the default one of Write, or the offsets would not fit the
        // bytes under test.
        using (var w = new ReplayWriter(File("sizes.rpl"), "{\"seed\":1}"))
        {
            boundaries.Add((int)w.Length);
            foreach (var f in frames) { w.Write(f, f.Chars); boundaries.Add((int)w.Length); }
        }
        // The smallest offset was taken before any frame was written, so it is the end of the
        // header. Shorter cuts are not tried here.
        int headerEnd = boundaries.Min();
        // Stops one byte short of the whole file, which would read as finished.
        for (int n = headerEnd; n < bytes.Length; n++)
        {
            if (boundaries.Contains(n))
            {
                var r = ReplayFormat.Read(bytes.AsSpan(0, n));
                Assert.False(r.Finished);
                // One boundary belongs to the header, hence the minus one: a cut right after the
                // header gives 1 - 1 = 0 frames, a cut after the second frame 3 - 1 = 2.
                Assert.Equal(boundaries.Count(b => b <= n) - 1, r.Frames.Count);
            }
            else
            {
                // Cuts inside the end mark land here too, since the last boundary is the end of
                // the last frame.
                var e = Assert.Throws<ReplayFormat.FormatException>(() => ReplayFormat.Read(bytes.AsSpan(0, n)));
                Assert.Contains("is cut inside", e.Message);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void GarbageIsNotAReplay(int kind)
    {
        byte[] bytes = System.IO.File.ReadAllBytes(Write("g.rpl", SomeFrames(), finish: true));
        switch (kind)
        {
            // The fixed seed gives the same noise in every run.
            case 0: new Random(5).NextBytes(bytes); break;                  // noise
            case 1: bytes[0] = (byte)'X'; break;                             // another file's start
            case 2: bytes[^1] ^= 0x01; break;                                // the end mark's count is off
            case 3: Array.Resize(ref bytes, bytes.Length + 3); break;        // bytes after the end mark
        }
        // All four kinds must be refused with these words, not with the "is cut inside" of a
        // shortened file.
        var e = Assert.Throws<ReplayFormat.FormatException>(() => ReplayFormat.Read(bytes));
        Assert.Contains("is not a replay", e.Message);
    }

    [Theory]
    [InlineData(0, ReplayFrame.RecordKind.NextStep)]   // a further step of no frame
    [InlineData(8, ReplayFrame.RecordKind.NextStep)]   // a further step of a frame that ran none
    public void AStepOutOfItsFrameIsGarbage(int at, ReplayFrame.RecordKind kind)
    {
        var frames = SomeFrames();
        // Index 0 has no frame before it, and index 8 follows frame 7, which SomeFrames makes an
        // idle one; in both cases there is no step to continue.
        frames[at].Kind = kind;
        var e = Assert.Throws<ReplayFormat.FormatException>(() => ReplayFormat.Read(Write("kind.rpl", frames, finish: true)));
        // Messages count frames from one, so index 8 is reported as frame 9.
        Assert.Contains($"garbage at frame {at + 1}", e.Message);
    }

    [Fact]
    public void AFrameOfImpossibleValuesIsGarbage()
    {
        var frames = SomeFrames();
        // Set after SomeFrames has copied this time into frame 4, so the bad value stands in one
        // frame and the refusal must name that one.
        frames[3].Dt = float.NaN;
        var e = Assert.Throws<ReplayFormat.FormatException>(() => ReplayFormat.Read(Write("nan.rpl", frames, finish: true)));
        Assert.Contains("garbage at frame 4", e.Message);
    }

    [Fact]
    public void AnyChangeOfBytesReadsBackOrIsRefusedNeverAnythingElse()
    {
        byte[] valid = System.IO.File.ReadAllBytes(Write("fuzz.rpl", SomeFrames(), finish: true));
        // Up to six positions are drawn but six values every time, so values[i] exists for each
        // position. The length runs from nothing to the whole file, and a change beyond it has no
        // effect.
        Gen.Select(Gen.Int[0, valid.Length - 1].Array[1, 6], Gen.Byte.Array[6], Gen.Int[0, valid.Length])
            .Sample((at, values, length) =>
            {
                var bytes = (byte[])valid.Clone();
                for (int i = 0; i < at.Length; i++) bytes[at[i]] = values[i];
                // A refusal is as good as a result here; an exception of another type escapes the
                // catch and fails the sample.
                try { ReplayFormat.Read(bytes.AsSpan(0, length)); }
                catch (ReplayFormat.FormatException) { }
            }, iter: 5000);
    }
}
