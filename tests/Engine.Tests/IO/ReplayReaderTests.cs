/*
 * Compares the two ways through a ReplayReader: Scan, which counts frames, and TryRead, which
 * hands them out until there are no more. Both run over the same bytes, intact or cut and changed
 * at random, and must end in the same count and finished flag or in the same refusal. A second
 * test reads a short unfinished recording frame by frame to see what an idle frame takes over from
 * the one before it.
 */
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

/// <summary>The streaming reader: counting a file's frames (the check before a replay plays) agrees with reading them one by one.</summary>
public sealed class ReplayReaderTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-replayreader-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>A recording with idle runs between frames that change something, finished.</summary>
    private byte[] Recording()
    {
        string path = m_dir.Combine("r.rpl");
        using (var w = new ReplayWriter(path, "{}"))
        {
            for (int i = 0; i < 300; i++)
            {
                // The values change at different periods: the time for one frame in 50, the focus
                // for one in 90, the pointer every 40 frames (held from 40 to 79, free from 80 to
                // 119). The stretches between repeat the frame before.
                var f = new ReplayFrame { Dt = i % 50 == 0 ? 0.02f : 1f / 60f, Input = { Focused = i % 90 != 5, PointerHeld = i / 40 % 2 == 1, ScreenWidth = 540, ScreenHeight = 960, Dpi = 96f } };
                w.Write(f, i == 77 ? "ab" : default);
            }
            w.Finish();
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>What reading gives: the frame count and whether finished, or the refusal.</summary>
    private static string Outcome(byte[] bytes, int length, bool scan)
    {
        try
        {
            // The stream shows the first length bytes of the array, which cuts the recording
            // without copying it.
            using var r = new ReplayReader(new MemoryStream(bytes, 0, length, writable: false));
            int n;
            if (scan) n = r.Scan();
            else { n = 0; while (r.TryRead(out _)) n++; }
            return $"{n} {r.Finished}";
        }
        catch (ReplayFormat.FormatException e) { return e.Message; }
    }

    [Fact]
    public void CountingFramesAgreesWithReadingThemForAnyFileCutOrChanged()
    {
        byte[] valid = Recording();
        // Pins the result for the intact file; without it the comparison below would also pass if
        // both ways refused everything.
        Assert.Equal("300 True", Outcome(valid, valid.Length, scan: true));
        // No change at all is among the draws, so plain cuts are covered as well as altered bytes.
        Gen.Select(Gen.Int[0, valid.Length - 1].Array[0, 4], Gen.Byte.Array[4], Gen.Int[0, valid.Length])
            .Sample((at, values, length) =>
            {
                var bytes = (byte[])valid.Clone();
                for (int i = 0; i < at.Length; i++) bytes[at[i]] = values[i];
                Assert.Equal(Outcome(bytes, length, scan: false), Outcome(bytes, length, scan: true));
            }, iter: 3000);
    }

    [Fact]
    public void AnIdleFrameRepeatsTheFrameBeforeWithoutItsPresses()
    {
        string path = m_dir.Combine("keys.rpl");
        using (var w = new ReplayWriter(path, "{}"))
        {
            var pressed = new ReplayFrame { Dt = 1f / 60f, Input = { Focused = true, PointerPosition = new(3, 4) } };
            pressed.Input.KeysPressed.Add(Key.Enter);
            w.Write(pressed, "x");
            // Equal to the first frame but for the key press and the text, so nothing new is left
            // to record.
            w.Write(new ReplayFrame { Dt = 1f / 60f, Input = { Focused = true, PointerPosition = new(3, 4) } }, default);
        }
        using var r = ReplayReader.Open(path);
        Assert.True(r.TryRead(out var first));
        Assert.True(r.TryRead(out var idle));
        Assert.True(first.Input.KeysPressed.Has(Key.Enter));
        Assert.Equal("x", first.Chars);
        Assert.False(idle.Input.KeysPressed.Has(Key.Enter));
        Assert.Null(idle.Chars);
        Assert.Equal(first.Input.PointerPosition, idle.Input.PointerPosition);
        Assert.False(r.TryRead(out _));
        // Finish was not called, so the frames run out without an end mark: TryRead returns false
        // instead of throwing, and the flag stays false.
        Assert.False(r.Finished);
    }
}
