using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Backends;

/// <summary>
/// The music's way to the device: a raylib audio stream whose device thread drains a ring the
/// game thread tops up once a frame, a little ahead. When the game stalls the ring runs dry and
/// the device plays silence; the music then goes on from where it stopped, not from where the
/// clock says. While paused the stream is paused and the ring is left as it is.
/// </summary>
public sealed unsafe class RaylibMusicStream : IDisposable
{
    /// <summary>How far ahead of the device the ring is kept: enough for a slow frame or two.</summary>
    public const float AHEAD_SECONDS = 0.15f;
    private const int RING = 1 << 14;

    // The device's callback carries no user pointer: one music stream per process.
    private static readonly short[] s_ring = new short[RING];
    private static long s_written;
    private static long s_read;

    private readonly short[] m_chunk = new short[RING];
    private AudioStream m_stream;
    private bool m_playing;
    private bool m_paused;

    private RaylibMusicStream(AudioStream stream) { m_stream = stream; }

    /// <summary>A stream on the open device, or null when raylib cannot make one.</summary>
    public static RaylibMusicStream? TryOpen()
    {
        // Without an open device raylib's audio lock is not made: make nothing.
        if (!IsAudioDeviceReady()) return null;
        var stream = LoadAudioStream(MusicVoice.SAMPLE_RATE, 16, 1);
        if (!IsAudioStreamValid(stream)) return null;
        Volatile.Write(ref s_read, 0);
        Volatile.Write(ref s_written, 0);
        SetAudioStreamCallback(stream, &Fill);
        return new RaylibMusicStream(stream);
    }

    /// <summary>Samples the ring holds that the device has not taken yet.</summary>
    public static int Buffered => (int)(Volatile.Read(ref s_written) - Volatile.Read(ref s_read));

    public void Pump(MusicVoice music, bool paused)
    {
        if (paused)
        {
            if (m_playing && !m_paused) PauseAudioStream(m_stream);
            m_paused = true;
            return;
        }
        int want = (int)(AHEAD_SECONDS * MusicVoice.SAMPLE_RATE) - Buffered;
        if (want > 0)
        {
            var chunk = m_chunk.AsSpan(0, Math.Min(want, RING - Buffered));
            music.Read(chunk);
            long w = s_written;
            for (int i = 0; i < chunk.Length; i++) s_ring[(w + i) & (RING - 1)] = chunk[i];
            Volatile.Write(ref s_written, w + chunk.Length);
        }
        if (!m_playing) { PlayAudioStream(m_stream); m_playing = true; }
        else if (m_paused) ResumeAudioStream(m_stream);
        m_paused = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var dest = new Span<short>(buffer, (int)frames);
        long r = s_read;
        int available = (int)Math.Min(Volatile.Read(ref s_written) - r, frames);
        for (int i = 0; i < available; i++) dest[i] = s_ring[(r + i) & (RING - 1)];
        // Run dry: silence, and the music waits for the game.
        if (available < dest.Length) dest.Slice(available).Clear();
        Volatile.Write(ref s_read, r + available);
    }

    public void Dispose()
    {
        if (!IsAudioStreamValid(m_stream)) return;
        StopAudioStream(m_stream);
        UnloadAudioStream(m_stream);
        m_stream = default;
    }
}
