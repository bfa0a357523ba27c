using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Strut.Engine;

/// <summary>What one frame of a play was given: its time step and the input the game saw.</summary>
public struct ReplayFrame
{
    public float Dt;
    /// <summary>The frame's input snapshot, the screen's size and density included.</summary>
    public InputSnapshot Input;
    /// <summary>Characters typed before the frame (read back only; the writer takes them apart).</summary>
    public string? Chars;
}

/// <summary>
/// The replay file: "STRUTRPL", a format number, a header (UTF-8 text, length first) and one
/// record per frame. A record is a flags byte saying which parts differ from the frame before,
/// then those parts, so an idle frame is one byte; a last record marks a finished recording and
/// repeats the frame count. Every record is whole or missing, which tells a file cut between two
/// frames (a crash) from one cut inside a frame or one that is not a replay at all.
/// </summary>
public static class ReplayFormat
{
    public const ushort FORMAT = 1;
    public static readonly byte[] MAGIC = "STRUTRPL"u8.ToArray();
    public const int MAX_HEADER = 1 << 20;

    internal const byte DT = 0x01, POSITION = 0x02, BOOLS = 0x04, KEYS_DOWN = 0x08, KEYS_PRESSED = 0x10, PAD = 0x20, SCREEN = 0x40, MORE = 0x80;
    internal const byte CHARS = 0x01, END = 0x80;
    internal const byte HELD = 0x01, PRESSED = 0x02, RELEASED = 0x04, FOCUSED = 0x08, MINIMIZED = 0x10, PAD_PRESENT = 0x20;

    /// <summary>Why a file cannot be played.</summary>
    public sealed class FormatException(string message) : Exception(message);

    /// <summary>A whole replay read into memory.</summary>
    public sealed class Recording
    {
        public string Header = "";
        public readonly List<ReplayFrame> Frames = new();
        /// <summary>False when the file ends between two frames without the end record (a cut recording).</summary>
        public bool Finished;
    }

    internal static byte Bools(in ReplayFrame f)
        => (byte)((f.Input.PointerHeld ? HELD : 0) | (f.Input.PointerPressed ? PRESSED : 0) | (f.Input.PointerReleased ? RELEASED : 0)
                | (f.Input.Focused ? FOCUSED : 0) | (f.Input.Minimized ? MINIMIZED : 0) | (f.Input.PadPresent ? PAD_PRESENT : 0));

    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Cap of a replay file: hours of play, far beyond any recording a run writes.</summary>
    public const long REPLAY_MAX_BYTES = 256 * BoundedRead.MIB;

    /// <summary>
    /// Reads a replay file; throws <see cref="FormatException"/> (garbage, or cut inside a frame) or an
    /// I/O exception, also for a pipe or a device in its place (never read, so never a hang).
    /// </summary>
    public static Recording Read(string path)
    {
        var read = BoundedRead.ReadAll(path, REPLAY_MAX_BYTES);
        if (!read.IsOk) throw new IOException(read.Describe());
        return Read(read.Bytes);
    }

    public static Recording Read(ReadOnlySpan<byte> data)
    {
        var r = new Recording();
        if (data.Length < MAGIC.Length + 6 || !data[..MAGIC.Length].SequenceEqual(MAGIC)) throw new FormatException("is not a replay");
        int at = MAGIC.Length;
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
        at += 2;
        if (format != FORMAT) throw new FormatException($"is a replay of format {format}; this game reads format {FORMAT}");
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        if (headerLength < 0 || headerLength > MAX_HEADER) throw new FormatException("is not a replay (bad header)");
        if (data.Length - at < headerLength) throw new FormatException("is cut inside its header");
        try { r.Header = new UTF8Encoding(false, true).GetString(data.Slice(at, headerLength)); }
        catch (DecoderFallbackException) { throw new FormatException("is not a replay (bad header)"); }
        at += headerLength;

        var f = new ReplayFrame { Input = { Focused = true } };
        while (at < data.Length)
        {
            int frame = r.Frames.Count + 1;
            var reader = new Reader(data, at, frame);
            byte flags = reader.U8();
            byte more = (flags & MORE) != 0 ? reader.U8() : (byte)0;
            if ((more & ~(CHARS | END)) != 0) throw Garbage(frame);
            if (more == END && flags == MORE)
            {
                uint count = reader.U32();
                if (count != r.Frames.Count || reader.At != data.Length) throw Garbage(frame);
                r.Finished = true;
                return r;
            }
            if ((more & END) != 0) throw Garbage(frame);

            if ((flags & DT) != 0) f.Dt = reader.F32();
            if ((flags & POSITION) != 0) f.Input.PointerPosition = new Vector2(reader.F32(), reader.F32());
            if ((flags & BOOLS) != 0)
            {
                byte b = reader.U8();
                if ((b & 0xC0) != 0) throw Garbage(frame);
                f.Input.PointerHeld = (b & HELD) != 0;
                f.Input.PointerPressed = (b & PRESSED) != 0;
                f.Input.PointerReleased = (b & RELEASED) != 0;
                f.Input.Focused = (b & FOCUSED) != 0;
                f.Input.Minimized = (b & MINIMIZED) != 0;
                f.Input.PadPresent = (b & PAD_PRESENT) != 0;
            }
            if ((flags & KEYS_DOWN) != 0) f.Input.KeysDown = reader.U64();
            f.Input.KeysPressed = (flags & KEYS_PRESSED) != 0 ? reader.U64() : 0;
            if ((flags & PAD) != 0)
            {
                f.Input.PadAxisX = reader.F32();
                f.Input.PadDown = (PadButtons)reader.U32();
                f.Input.PadPressed = (PadButtons)reader.U32();
            }
            else f.Input.PadPressed = PadButtons.None;
            if ((flags & SCREEN) != 0)
            {
                f.Input.ScreenWidth = reader.I32();
                f.Input.ScreenHeight = reader.I32();
                f.Input.Dpi = reader.F32();
            }
            f.Chars = null;
            if ((more & CHARS) != 0)
            {
                int n = reader.U16();
                var chars = new char[n];
                for (int i = 0; i < n; i++) chars[i] = (char)reader.U16();
                f.Chars = new string(chars);
            }
            if (!float.IsFinite(f.Dt) || f.Dt < 0f || f.Dt > 1f || !float.IsFinite(f.Input.PointerPosition.X) || !float.IsFinite(f.Input.PointerPosition.Y)
                || !float.IsFinite(f.Input.PadAxisX) || f.Input.PadAxisX < -1f || f.Input.PadAxisX > 1f
                || f.Input.ScreenWidth < 0 || f.Input.ScreenHeight < 0 || f.Input.ScreenWidth > 1 << 16 || f.Input.ScreenHeight > 1 << 16
                || !float.IsFinite(f.Input.Dpi) || f.Input.Dpi < 0f)
                throw Garbage(frame);
            r.Frames.Add(f);
            at = reader.At;
        }
        return r;
    }

    private static FormatException Garbage(int frame) => new($"is not a replay (garbage at frame {frame})");

    /// <summary>Reads one record's parts; running out of bytes means the file was cut inside the frame.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data, int at, int frame)
    {
        private readonly ReadOnlySpan<byte> m_data = data;
        public int At = at;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (m_data.Length - At < n) throw new FormatException($"is cut inside frame {frame}");
            var s = m_data.Slice(At, n);
            At += n;
            return s;
        }

        public byte U8() => Take(1)[0];
        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    }
}

/// <summary>
/// Writes a replay as the play goes: the header at once, then one record per frame, each handed
/// to the operating system before the next frame (a crash leaves every frame played so far).
/// Writing a frame allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private const int MAX_RECORD = 64;
    private readonly FileStream m_stream;
    private readonly byte[] m_buffer = new byte[MAX_RECORD];
    private byte[] m_chars = new byte[256];
    private ReplayFrame m_previous = new() { Input = { Focused = true } };
    private int m_count;
    private bool m_finished;

    /// <summary>Creates (or replaces) the file and writes its header; throws the I/O exception when it cannot.</summary>
    public ReplayWriter(string path, string header)
    {
        m_stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 4096);
        var text = Encoding.UTF8.GetBytes(header);
        Span<byte> head = stackalloc byte[ReplayFormat.MAGIC.Length + 6];
        ReplayFormat.MAGIC.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[ReplayFormat.MAGIC.Length..], ReplayFormat.FORMAT);
        BinaryPrimitives.WriteInt32LittleEndian(head[(ReplayFormat.MAGIC.Length + 2)..], text.Length);
        m_stream.Write(head);
        m_stream.Write(text);
        m_stream.Flush();
    }

    public int FrameCount => m_count;
    public long Length => m_stream.Length;

    /// <summary>Appends one frame (its Chars field is ignored: the typed characters come apart) and flushes.</summary>
    public void Write(in ReplayFrame f, ReadOnlySpan<char> typed)
    {
        var b = m_buffer.AsSpan();
        int at = 1;
        byte flags = 0, more = 0;
        ref readonly var p = ref m_previous;
        if (!ReplayFormat.Same(f.Dt, p.Dt)) { flags |= ReplayFormat.DT; Put(b, ref at, f.Dt); }
        if (!ReplayFormat.Same(f.Input.PointerPosition.X, p.Input.PointerPosition.X) || !ReplayFormat.Same(f.Input.PointerPosition.Y, p.Input.PointerPosition.Y))
        {
            flags |= ReplayFormat.POSITION;
            Put(b, ref at, f.Input.PointerPosition.X);
            Put(b, ref at, f.Input.PointerPosition.Y);
        }
        byte bools = ReplayFormat.Bools(f);
        if (bools != ReplayFormat.Bools(p)) { flags |= ReplayFormat.BOOLS; b[at++] = bools; }
        if (f.Input.KeysDown != p.Input.KeysDown) { flags |= ReplayFormat.KEYS_DOWN; BinaryPrimitives.WriteUInt64LittleEndian(b[at..], f.Input.KeysDown); at += 8; }
        if (f.Input.KeysPressed != 0) { flags |= ReplayFormat.KEYS_PRESSED; BinaryPrimitives.WriteUInt64LittleEndian(b[at..], f.Input.KeysPressed); at += 8; }
        if (!ReplayFormat.Same(f.Input.PadAxisX, p.Input.PadAxisX) || f.Input.PadDown != p.Input.PadDown || f.Input.PadPressed != PadButtons.None)
        {
            flags |= ReplayFormat.PAD;
            Put(b, ref at, f.Input.PadAxisX);
            BinaryPrimitives.WriteUInt32LittleEndian(b[at..], (uint)f.Input.PadDown); at += 4;
            BinaryPrimitives.WriteUInt32LittleEndian(b[at..], (uint)f.Input.PadPressed); at += 4;
        }
        if (f.Input.ScreenWidth != p.Input.ScreenWidth || f.Input.ScreenHeight != p.Input.ScreenHeight || !ReplayFormat.Same(f.Input.Dpi, p.Input.Dpi))
        {
            flags |= ReplayFormat.SCREEN;
            BinaryPrimitives.WriteInt32LittleEndian(b[at..], f.Input.ScreenWidth); at += 4;
            BinaryPrimitives.WriteInt32LittleEndian(b[at..], f.Input.ScreenHeight); at += 4;
            Put(b, ref at, f.Input.Dpi);
        }
        int charBytes = 0;
        if (typed.Length > 0)
        {
            more |= ReplayFormat.CHARS;
            int n = Math.Min(typed.Length, ushort.MaxValue);
            if (m_chars.Length < 2 + n * 2) m_chars = new byte[2 + n * 2];
            BinaryPrimitives.WriteUInt16LittleEndian(m_chars, (ushort)n);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteUInt16LittleEndian(m_chars.AsSpan(2 + i * 2), typed[i]);
            charBytes = 2 + n * 2;
        }
        if (more != 0) flags |= ReplayFormat.MORE;
        b[0] = flags;
        if (more != 0)
        {
            // The second flags byte goes right after the first.
            b.Slice(1, at - 1).CopyTo(b[2..]);
            b[1] = more;
            at++;
        }
        m_stream.Write(b[..at]);
        if (charBytes > 0) m_stream.Write(m_chars.AsSpan(0, charBytes));
        m_stream.Flush();
        m_previous = f;
        m_count++;
    }

    private static void Put(Span<byte> b, ref int at, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b[at..], v);
        at += 4;
    }

    /// <summary>Marks the recording as finished (a file without the mark was cut short).</summary>
    public void Finish()
    {
        if (m_finished) return;
        m_finished = true;
        Span<byte> end = stackalloc byte[6];
        end[0] = ReplayFormat.MORE;
        end[1] = ReplayFormat.END;
        BinaryPrimitives.WriteUInt32LittleEndian(end[2..], (uint)m_count);
        m_stream.Write(end);
        m_stream.Flush();
    }

    public void Dispose() => m_stream.Dispose();
}
