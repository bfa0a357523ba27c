using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Strut.Engine;

/// <summary>
/// The replay file: "STRUTRPL", a format number, a header (UTF-8 text, length first) and one
/// record per step (a drawn frame that ran no step gets one too: its time goes through the step
/// clock on replay as it did live). A record is a flags byte saying which parts differ from the
/// record before, then those parts, so an idle frame is one byte; a last record marks a finished recording and
/// repeats the frame count. Every record is whole or missing, which tells a file cut between two
/// frames (a crash) from one cut inside a frame or one that is not a replay at all.
/// </summary>
public static class ReplayFormat
{
    public const ushort FORMAT = 2;
    public static readonly byte[] MAGIC = "STRUTRPL"u8.ToArray();
    public const int MAX_HEADER = 1 << 20;

    internal const byte DT = 0x01, POSITION = 0x02, BOOLS = 0x04, KEYS_DOWN = 0x08, KEYS_PRESSED = 0x10, PAD = 0x20, SCREEN = 0x40, MORE = 0x80;
    internal const byte CHARS = 0x01, IDLE_FRAME = 0x02, NEXT_STEP = 0x04, END = 0x80;
    /// <summary>The longest frame time a record may hold (seconds).</summary>
    public const float MAX_DT = 3600f;
    internal const byte HELD = 0x01, PRESSED = 0x02, RELEASED = 0x04, FOCUSED = 0x08, MINIMIZED = 0x10, PAD_PRESENT = 0x20, STALLED = 0x40;

    /// <summary>Why a file cannot be played.</summary>
    public sealed class FormatException(string message) : Exception(message);

    /// <summary>A whole replay read into memory (tools and tests; a play streams it with <see cref="ReplayReader"/>).</summary>
    public sealed class Recording
    {
        public string Header = "";
        public readonly List<ReplayFrame> Frames = new();
        /// <summary>False when the file ends between two frames without the end record (a cut recording).</summary>
        public bool Finished;
    }

    internal static byte Bools(in ReplayFrame f)
        => (byte)((f.Input.PointerHeld ? HELD : 0) | (f.Input.PointerPressed ? PRESSED : 0) | (f.Input.PointerReleased ? RELEASED : 0)
                | (f.Input.Focused ? FOCUSED : 0) | (f.Input.Minimized ? MINIMIZED : 0) | (f.Input.PadPresent ? PAD_PRESENT : 0) | (f.Input.Stalled ? STALLED : 0));

    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Cap of a replay file: hours of play, far beyond any recording a run writes.</summary>
    public const long REPLAY_MAX_BYTES = 256 * BoundedRead.MIB;

    /// <summary>
    /// Reads a whole replay file; throws <see cref="FormatException"/> (garbage, or cut inside a frame) or an
    /// I/O exception, also for a pipe or a device in its place (never read, so never a hang).
    /// </summary>
    public static Recording Read(string path)
    {
        using var reader = ReplayReader.Open(path);
        return ReadAll(reader);
    }

    public static Recording Read(ReadOnlySpan<byte> data)
    {
        using var reader = new ReplayReader(new MemoryStream(data.ToArray(), writable: false));
        return ReadAll(reader);
    }

    private static Recording ReadAll(ReplayReader reader)
    {
        var r = new Recording { Header = reader.Header };
        while (reader.TryRead(out var f)) r.Frames.Add(f);
        r.Finished = reader.Finished;
        return r;
    }
}
