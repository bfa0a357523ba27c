/*
 * Writes replay files into a temporary folder and loads them with ReplayPlayer in this process.
 * Playing is a loop: TryBeginFrame gives the frame's time step or returns false at the end, and
 * FeedStep passes the input to the world. The tests cover memory use on a long file, a file cut
 * during play, header values that make Load return null with a reason, and a version mismatch that
 * Load lets through but Check reports.
 */
using System.Buffers.Binary;
using Strut.Desktop.Replay;
using Strut.Engine;

namespace Strut.Desktop.Tests.Replay;

/// <summary>Loading and feeding a replay: its memory does not grow with the file, and a file that changes under the play stops it in one line.</summary>
public sealed class ReplayPlayerTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-replayplayer-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>A replay of this build: one frame with a time step and a screen, then idle frames (one byte each), then the end mark.</summary>
    private string IdleReplay(string name, int idleFrames, bool finish = true)
    {
        string path = m_dir.Combine(name);
        string header = new ReplayHeader { Version = ReplayHeader.CurrentVersion() }.ToJson();
        // The writer is closed without Finish, so it leaves no end mark and more frames can be
        // appended by hand.
        using (var w = new ReplayWriter(path, header))
            w.Write(new ReplayFrame { Dt = 1f / 60f, Input = { Focused = true, ScreenWidth = 540, ScreenHeight = 960, Dpi = 96f } }, default);
        using (var s = new FileStream(path, FileMode.Append))
        {
            // A zero byte is one idle frame, so a new array, which is all zeros, serves as that
            // many frames.
            s.Write(new byte[idleFrames]);
            if (finish)
            {
                // The end mark is two 0x80 bytes and the frame count as a little-endian 32-bit
                // number. The count includes the first frame: a million idle frames give
                // 1,000,001.
                var end = new byte[6];
                end[0] = 0x80;
                end[1] = 0x80;
                BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(2), (uint)(idleFrames + 1));
                s.Write(end);
            }
        }
        return path;
    }

    [Fact]
    public void AMillionIdleFramesPlayInTheMemoryOfAFew()
    {
        const int IDLE = 1_000_000;
        string path = IdleReplay("long.rpl", IDLE);
        var world = new World(1);
        // Counting starts before Load, so reading the file is held to the same limit as playing
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var player = ReplayPlayer.Load(path, out var failure);
        Assert.True(player != null, failure);
        int fed = 0;
        float last = 0f;
        while (player.TryBeginFrame(world, out float dt)) { player.FeedStep(world); fed++; last = dt; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(IDLE + 1, player.FrameCount);
        Assert.Equal(IDLE + 1, fed);
        Assert.True(player.Finished);
        // Idle frames store no time step of their own: the one written with the first frame still
        // holds at the last.
        Assert.Equal(1f / 60f, last);
        // The file is about 1 MB; decoded whole it would be a hundred times that.
        Assert.True(allocated < 2 * 1024 * 1024, $"loading and playing allocated {allocated} bytes");
    }

    [Fact]
    public void AFileCutShortAfterItWasLoadedStopsThePlayInOneLine()
    {
        string path = IdleReplay("shrinks.rpl", 200_000);
        var world = new World(1);
        using var player = ReplayPlayer.Load(path, out var failure);
        Assert.True(player != null, failure);
        Assert.True(player.TryBeginFrame(world, out _));
        // Cut well past the reader's buffer, so the cut is met while playing.
        using (var s = new FileStream(path, FileMode.Open)) s.SetLength(s.Length - 4000);
        // Starts at one for the frame begun above, before the cut.
        int fed = 1;
        while (player.TryBeginFrame(world, out _)) { player.FeedStep(world); fed++; }
        // The cut takes the 6-byte end mark and 3,994 idle frames, leaving 196,007 of 200,001,
        // which is under the limit of 197,000.
        Assert.True(fed < 200_000 - 3000, $"{fed} frames fed");
        Assert.True(player.IsAtEnd);
        // A cut met during play is no exception: TryBeginFrame returns false, and the reason is
        // left in EndNote.
        Assert.Contains("the play stopped there", player.EndNote());
        Assert.DoesNotContain('\n', player.EndNote()!);
    }

    [Theory]
    [InlineData(0, "stage 0")]
    [InlineData(1, "a volume of 99")]
    [InlineData(2, "a volume of -1")]
    [InlineData(3, "leaves no room")]
    [InlineData(4, "leaves no room")]
    public void AHeaderValueTheOptionsWouldRefuseIsRefusedWhenLoaded(int kind, string why)
    {
        string path = m_dir.Combine("odd.rpl");
        var header = new ReplayHeader { Version = ReplayHeader.CurrentVersion() };
        switch (kind)
        {
            case 0: header.Stage = 0; break;
            case 1: header.Volume = 99; break;
            case 2: header.Volume = -1; break;
            case 3: header.SafeArea = new[] { 1_000_000_000, 0, 0, 0 }; break;
            case 4: header.SafeArea = new[] { 0, 9000, 0, 9000 }; break;
        }
        // No frame is written, but the file is finished properly, so the header value is the one
        // thing to refuse.
        using (var w = new ReplayWriter(path, header.ToJson())) w.Finish();
        Assert.Null(ReplayPlayer.Load(path, out var failure));
        Assert.Contains(why, failure);
        Assert.StartsWith("strut: --replay: ", failure);
        // The value came from the file, so the message must not blame an option the player never
        // typed.
        Assert.DoesNotContain("--stage", failure);
        Assert.DoesNotContain("--safe-area", failure);
    }

    [Fact]
    public void AVersionOfAnyLengthIsQuotedShortInOneLine()
    {
        string path = m_dir.Combine("long-version.rpl");
        string version = "x\n" + new string('v', 900_000);
        using (var w = new ReplayWriter(path, new ReplayHeader { Version = version }.ToJson())) w.Finish();
        using var player = ReplayPlayer.Load(path, out var failure);
        Assert.True(player != null, failure);
        // Another version does not stop Load; Check returns the complaint as a line of text.
        var line = player.Check(new World(1));
        Assert.NotNull(line);
        Assert.True(line.Length < 300, $"a {line.Length}-character line");
        Assert.DoesNotContain('\n', line);
        // The length is that of the whole version, "x" and a line break plus 900,000 letters,
        // though only a short piece is quoted.
        Assert.Contains("900002 characters", line);
    }
}
