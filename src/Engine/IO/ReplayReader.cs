using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Strut.Engine;

/// <summary>
/// Reads a replay a frame at a time, so what it holds in memory does not grow with the file: an
/// idle frame is one byte on disk but a whole input snapshot once decoded. The header is read at
/// once; <see cref="TryRead"/> decodes the next record. Throws <see cref="ReplayFormat.FormatException"/>
/// for garbage or a file cut inside a frame, and the stream's own I/O exceptions.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    private const int BUFFER = 64 * 1024;

    private readonly Stream m_stream;
    private readonly byte[] m_buffer = new byte[BUFFER];
    private int m_at;
    private int m_end;
    private bool m_eof;
    private ReplayFrame m_frame = new() { Input = { Focused = true } };
    private char[] m_chars = Array.Empty<char>();

    /// <summary>Reads the file's start and header from the stream (which it then owns).</summary>
    public ReplayReader(Stream stream)
    {
        m_stream = stream;
        try { Header = ReadHeader(); }
        catch { stream.Dispose(); throw; }
    }

    /// <summary>The header text (UTF-8 JSON in a recording the game made).</summary>
    public string Header { get; }

    /// <summary>Frames read so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once the end record was read (the recording was finished, not cut).</summary>
    public bool Finished { get; private set; }

    /// <summary>Opens a replay file: only a regular file, at most <see cref="ReplayFormat.REPLAY_MAX_BYTES"/>; throws as the reader does.</summary>
    public static ReplayReader Open(string path)
    {
        var stream = BoundedRead.OpenRegular(path, ReplayFormat.REPLAY_MAX_BYTES, out var refused);
        if (stream == null) throw new IOException(refused.Describe());
        return new ReplayReader(stream);
    }

    private string ReadHeader()
    {
        int start = ReplayFormat.MAGIC.Length + 6;
        if (!Fill(start) || !m_buffer.AsSpan(m_at, ReplayFormat.MAGIC.Length).SequenceEqual(ReplayFormat.MAGIC))
            throw new ReplayFormat.FormatException("is not a replay");
        m_at += ReplayFormat.MAGIC.Length;
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(m_buffer.AsSpan(m_at));
        m_at += 2;
        if (format != ReplayFormat.FORMAT) throw new ReplayFormat.FormatException($"is a replay of format {format}; this game reads format {ReplayFormat.FORMAT}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(m_buffer.AsSpan(m_at));
        m_at += 4;
        if (length < 0 || length > ReplayFormat.MAX_HEADER) throw new ReplayFormat.FormatException("is not a replay (bad header)");
        var bytes = new byte[length];
        int got = 0;
        while (got < length)
        {
            if (!Fill(1)) throw new ReplayFormat.FormatException("is cut inside its header");
            int n = Math.Min(length - got, m_end - m_at);
            m_buffer.AsSpan(m_at, n).CopyTo(bytes.AsSpan(got));
            m_at += n;
            got += n;
        }
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new ReplayFormat.FormatException("is not a replay (bad header)"); }
    }

    /// <summary>
    /// The next frame, or false at the end of the file (after the end record, or cut between two
    /// frames: then <see cref="Finished"/> stays false). A frame's Chars is a fresh string when it
    /// typed any, else null; nothing else is allocated.
    /// </summary>
    public bool TryRead(out ReplayFrame frame)
    {
        frame = default;
        if (Finished || !Fill(1)) return false;
        int number = FrameCount + 1;
        byte flags = U8(number);
        if (flags == 0)
        {
            // An idle frame: the frame before, without its presses (it was checked when it was read).
            ref var same = ref m_frame;
            same.Input.KeysPressed = default;
            same.Input.PadPressed = PadButtons.None;
            same.Chars = null;
            FrameCount = number;
            frame = same;
            return true;
        }
        byte more = (flags & ReplayFormat.MORE) != 0 ? U8(number) : (byte)0;
        if ((more & ~(ReplayFormat.CHARS | ReplayFormat.IDLE_FRAME | ReplayFormat.NEXT_STEP | ReplayFormat.END)) != 0) throw Garbage(number);
        if (more == ReplayFormat.END && flags == ReplayFormat.MORE)
        {
            uint count = U32(number);
            if (count != FrameCount || Fill(1)) throw Garbage(number);
            Finished = true;
            return false;
        }
        if ((more & ReplayFormat.END) != 0) throw Garbage(number);

        ref var f = ref m_frame;
        var kind = (more & (ReplayFormat.IDLE_FRAME | ReplayFormat.NEXT_STEP)) switch
        {
            0 => ReplayFrame.RecordKind.Frame,
            ReplayFormat.IDLE_FRAME => ReplayFrame.RecordKind.IdleFrame,
            ReplayFormat.NEXT_STEP => ReplayFrame.RecordKind.NextStep,
            _ => throw Garbage(number),
        };
        // A further step follows a step and holds no time; an idle frame holds its time alone.
        if (kind == ReplayFrame.RecordKind.NextStep && ((flags & ReplayFormat.DT) != 0 || number == 1 || f.Kind == ReplayFrame.RecordKind.IdleFrame))
            throw Garbage(number);
        if (kind == ReplayFrame.RecordKind.IdleFrame && ((flags & ~(ReplayFormat.DT | ReplayFormat.MORE)) != 0 || (more & ReplayFormat.CHARS) != 0))
            throw Garbage(number);
        f.Kind = kind;
        if ((flags & ReplayFormat.DT) != 0) f.Dt = F32(number);
        if ((flags & ReplayFormat.POSITION) != 0)
        {
            float x = F32(number);
            f.Input.PointerPosition = new Vector2(x, F32(number));
        }
        if ((flags & ReplayFormat.BOOLS) != 0)
        {
            byte b = U8(number);
            if ((b & 0x80) != 0) throw Garbage(number);
            f.Input.PointerHeld = (b & ReplayFormat.HELD) != 0;
            f.Input.PointerPressed = (b & ReplayFormat.PRESSED) != 0;
            f.Input.PointerReleased = (b & ReplayFormat.RELEASED) != 0;
            f.Input.Focused = (b & ReplayFormat.FOCUSED) != 0;
            f.Input.Minimized = (b & ReplayFormat.MINIMIZED) != 0;
            f.Input.PadPresent = (b & ReplayFormat.PAD_PRESENT) != 0;
            f.Input.Stalled = (b & ReplayFormat.STALLED) != 0;
        }
        if ((flags & ReplayFormat.KEYS_DOWN) != 0) f.Input.KeysDown = new KeySet(U64(number), U64(number));
        f.Input.KeysPressed = (flags & ReplayFormat.KEYS_PRESSED) != 0 ? new KeySet(U64(number), U64(number)) : default;
        if ((flags & ReplayFormat.PAD) != 0)
        {
            f.Input.PadAxisX = F32(number);
            f.Input.PadDown = (PadButtons)U32(number);
            f.Input.PadPressed = (PadButtons)U32(number);
        }
        else f.Input.PadPressed = PadButtons.None;
        if ((flags & ReplayFormat.SCREEN) != 0)
        {
            f.Input.ScreenWidth = I32(number);
            f.Input.ScreenHeight = I32(number);
            f.Input.Dpi = F32(number);
        }
        f.Chars = null;
        if ((more & ReplayFormat.CHARS) != 0)
        {
            int n = U16(number);
            if (m_chars.Length < n) m_chars = new char[n];
            for (int i = 0; i < n; i++) m_chars[i] = (char)U16(number);
            f.Chars = new string(m_chars, 0, n);
        }
        if (!float.IsFinite(f.Dt) || f.Dt < 0f || f.Dt > ReplayFormat.MAX_DT || !float.IsFinite(f.Input.PointerPosition.X) || !float.IsFinite(f.Input.PointerPosition.Y)
            || !float.IsFinite(f.Input.PadAxisX) || f.Input.PadAxisX < -1f || f.Input.PadAxisX > 1f
            || f.Input.ScreenWidth < 0 || f.Input.ScreenHeight < 0 || f.Input.ScreenWidth > 1 << 16 || f.Input.ScreenHeight > 1 << 16
            || !float.IsFinite(f.Input.Dpi) || f.Input.Dpi < 0f)
            throw Garbage(number);
        FrameCount = number;
        frame = f;
        return true;
    }

    /// <summary>Reads to the end: the frame count and whether the end record is there (throws on garbage or a cut frame).</summary>
    public int Scan()
    {
        while (true)
        {
            // Runs of idle frames (one zero byte each) are counted where they lie in the buffer.
            int before = FrameCount;
            while (m_at < m_end && m_buffer[m_at] == 0) { m_at++; FrameCount++; }
            if (FrameCount != before) SettleIdle();
            if (!TryRead(out _)) return FrameCount;
        }
    }

    /// <summary>After idle frames counted in bulk, the last frame's presses are over, as an idle read would leave them.</summary>
    private void SettleIdle()
    {
        m_frame.Input.KeysPressed = default;
        m_frame.Input.PadPressed = PadButtons.None;
        m_frame.Chars = null;
    }

    private static ReplayFormat.FormatException Garbage(int frame) => new($"is not a replay (garbage at frame {frame})");

    /// <summary>Makes n bytes available at m_at; false when the file ends first.</summary>
    private bool Fill(int n)
    {
        if (m_end - m_at >= n) return true;
        if (m_eof) return false;
        int left = m_end - m_at;
        if (left > 0) Buffer.BlockCopy(m_buffer, m_at, m_buffer, 0, left);
        m_at = 0;
        m_end = left;
        while (m_end < n)
        {
            int got = m_stream.Read(m_buffer, m_end, m_buffer.Length - m_end);
            if (got <= 0) { m_eof = true; return false; }
            m_end += got;
        }
        return true;
    }

    private ReadOnlySpan<byte> Take(int n, int frame)
    {
        if (!Fill(n)) throw new ReplayFormat.FormatException($"is cut inside frame {frame}");
        var s = m_buffer.AsSpan(m_at, n);
        m_at += n;
        return s;
    }

    private byte U8(int frame) => Take(1, frame)[0];
    private ushort U16(int frame) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, frame));
    private uint U32(int frame) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, frame));
    private int I32(int frame) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, frame));
    private ulong U64(int frame) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, frame));
    private float F32(int frame) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, frame));

    public void Dispose() => m_stream.Dispose();
}
