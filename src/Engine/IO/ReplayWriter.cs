using System.Buffers.Binary;
using System.Text;

namespace Strut.Engine;

/// <summary>
/// Writes a replay as the play goes: the header at once, then one record per step (and per drawn frame that ran none), each handed
/// to the operating system before the next frame (a crash leaves every frame played so far).
/// Writing a frame allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private const int MAX_RECORD = 96;
    private readonly FileStream m_stream;
    private readonly byte[] m_buffer = new byte[MAX_RECORD];
    private byte[] m_chars = new byte[256];
    private ReplayFrame m_previous = new() { Input = { Focused = true } };
    private int m_count;
    private bool m_finished;

    /// <summary>Creates (or replaces) the file and writes its header; throws the I/O exception when it cannot.</summary>
    public ReplayWriter(string path, string header)
    {
        m_stream = OutputFile.Create(path);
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
        if (f.Kind != ReplayFrame.RecordKind.NextStep && !ReplayFormat.Same(f.Dt, p.Dt)) { flags |= ReplayFormat.DT; Put(b, ref at, f.Dt); }
        if (f.Kind == ReplayFrame.RecordKind.IdleFrame)
        {
            // No step took any input: the record holds the frame's time alone.
            WriteRecord(b, at, flags, ReplayFormat.IDLE_FRAME, 0);
            m_previous.Dt = f.Dt;
            m_previous.Kind = f.Kind;
            return;
        }
        if (f.Kind == ReplayFrame.RecordKind.NextStep) more |= ReplayFormat.NEXT_STEP;
        if (!ReplayFormat.Same(f.Input.PointerPosition.X, p.Input.PointerPosition.X) || !ReplayFormat.Same(f.Input.PointerPosition.Y, p.Input.PointerPosition.Y))
        {
            flags |= ReplayFormat.POSITION;
            Put(b, ref at, f.Input.PointerPosition.X);
            Put(b, ref at, f.Input.PointerPosition.Y);
        }
        byte bools = ReplayFormat.Bools(f);
        if (bools != ReplayFormat.Bools(p)) { flags |= ReplayFormat.BOOLS; b[at++] = bools; }
        if (f.Input.KeysDown != p.Input.KeysDown) { flags |= ReplayFormat.KEYS_DOWN; Put(b, ref at, f.Input.KeysDown); }
        if (!f.Input.KeysPressed.IsEmpty) { flags |= ReplayFormat.KEYS_PRESSED; Put(b, ref at, f.Input.KeysPressed); }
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
        WriteRecord(b, at, flags, more, charBytes);
        float dt = m_previous.Dt;
        m_previous = f;
        // A further step holds no time: the frame's stays the one to compare with.
        if (f.Kind == ReplayFrame.RecordKind.NextStep) m_previous.Dt = dt;
    }

    private void WriteRecord(Span<byte> b, int at, byte flags, byte more, int charBytes)
    {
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
        m_count++;
    }

    private static void Put(Span<byte> b, ref int at, KeySet keys)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(b[at..], keys.Low);
        BinaryPrimitives.WriteUInt64LittleEndian(b[(at + 8)..], keys.High);
        at += 16;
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
