using Strut.Engine;
using V = Strut.Content.Sound.MusicSynth.Voice;

namespace Strut.Content.Sound;

/// <summary>
/// The game's music, synthesised once per process on a pool thread: a calm title loop, a
/// running loop with a beat, and two short endings played once after "Clear" or "Miss" (a soft
/// cadence, not a second fanfare). Until they are made, asking for one starts the work and
/// gives null; the director asks again each frame.
/// </summary>
public static class GameMusic
{
    public const string TITLE = "TitleTune";
    public const string RUN = "RunTune";
    public const string CLEAR_ENDING = "ClearEnding";
    public const string MISS_ENDING = "MissEnding";

    /// <summary>How loud the tunes are made: under the effects, which peak at 0.5 to 0.65.</summary>
    private const float PEAK = 0.42f;

    private sealed class Set
    {
        public AudioClip Title = null!, Run = null!, ClearEnding = null!, MissEnding = null!;
    }

    private static Set? s_set;
    private static int s_started;

    /// <summary>Starts the synthesis on a pool thread if it has not started; returns at once.</summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { Volatile.Write(ref s_set, Make()); }
            // A failure leaves the game without music, never without a game.
            catch (Exception) { }
        }, null);
    }

    /// <summary>Whether the tunes are made.</summary>
    public static bool IsReady => Volatile.Read(ref s_set) != null;

    /// <summary>The tune by name once made (the work is started by the first ask), else null.</summary>
    public static AudioClip? TryGet(string name)
    {
        var set = Volatile.Read(ref s_set);
        if (set == null) { Warm(); return null; }
        return name switch
        {
            TITLE => set.Title,
            RUN => set.Run,
            CLEAR_ENDING => set.ClearEnding,
            MISS_ENDING => set.MissEnding,
            _ => null,
        };
    }

    /// <summary>Waits (up to timeout) for the tunes; for tests and tools.</summary>
    public static bool WaitReady(TimeSpan timeout)
    {
        Warm();
        var until = DateTime.UtcNow + timeout;
        while (!IsReady && DateTime.UtcNow < until) Thread.Sleep(5);
        return IsReady;
    }

    private static Set Make() => new()
    {
        Title = Title(),
        Run = Run(),
        ClearEnding = ClearEnding(),
        MissEnding = MissEnding(),
    };

    // Chords as (bass, three chord tones), midi numbers.
    private static readonly int[] C = { 36, 60, 64, 67 };
    private static readonly int[] AM = { 45, 57, 60, 64 };
    private static readonly int[] F = { 41, 57, 60, 65 };
    private static readonly int[] G = { 43, 55, 59, 62 };

    private static AudioClip Title()
    {
        int[][] bars = { C, AM, F, G, C, AM, F, G };
        var s = new MusicSynth(bars.Length * 4, 96f, loop: true);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            float b = bar * 4;
            for (int k = 1; k < 4; k++) s.Note(b, 4f, chord[k], V.Pad, 0.16f);
            s.Note(b, 1.8f, chord[0] + 12, V.Bass, 0.5f);
            s.Note(b + 2, 1.8f, chord[0] + 12, V.Bass, 0.4f);
            // A slow broken chord an octave up.
            for (int e = 0; e < 8; e++)
                s.Note(b + e * 0.5f, 0.5f, chord[1 + (e % 3)] + 12, V.Pluck, e % 2 == 0 ? 0.22f : 0.15f);
        }
        float[,] melody =
        {
            { 0, 1, 76 }, { 1, 1, 79 }, { 2, 2, 84 },
            { 4, 1, 83 }, { 5, 1, 81 }, { 6, 2, 76 },
            { 8, 1, 77 }, { 9, 1, 81 }, { 10, 2, 84 },
            { 12, 1, 83 }, { 13, 1, 79 }, { 14, 2, 74 },
            { 16, 1, 76 }, { 17, 1, 79 }, { 18, 1, 84 }, { 19, 1, 86 },
            { 20, 2, 88 }, { 22, 1, 84 }, { 23, 1, 81 },
            { 24, 1, 81 }, { 25, 1, 79 }, { 26, 2, 77 },
            { 28, 2, 74 }, { 30, 2, 79 },
        };
        Melody(s, melody, 0.3f);
        return s.ToClip(TITLE, PEAK);
    }

    private static AudioClip Run()
    {
        int[][] bars = { AM, F, C, G, AM, F, C, G };
        var s = new MusicSynth(bars.Length * 4, 128f, loop: true);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            float b = bar * 4;
            for (int beat = 0; beat < 4; beat++)
            {
                s.Note(b + beat, 0.3f, 40, V.Kick, 0.7f);
                s.Note(b + beat + 0.5f, 0.1f, 90, V.Hat, 0.16f);
            }
            for (int e = 0; e < 8; e++)
            {
                s.Note(b + e * 0.5f, 0.42f, chord[0] + (e % 2 == 1 ? 12 : 0), V.Bass, 0.45f);
                s.Note(b + e * 0.5f, 0.4f, chord[1 + (e % 3)] + 12, V.Pluck, 0.17f);
            }
            for (int k = 1; k < 4; k++) s.Note(b, 4f, chord[k], V.Pad, 0.08f);
        }
        float[,] phrase =
        {
            { 0, 0.5f, 76 }, { 0.5f, 0.5f, 76 }, { 1, 0.5f, 72 }, { 1.5f, 0.5f, 76 }, { 2, 1, 79 }, { 3, 1, 76 },
            { 4, 0.5f, 77 }, { 4.5f, 0.5f, 77 }, { 5, 0.5f, 72 }, { 5.5f, 0.5f, 77 }, { 6, 1, 81 }, { 7, 1, 77 },
            { 8, 0.5f, 79 }, { 8.5f, 0.5f, 79 }, { 9, 0.5f, 76 }, { 9.5f, 0.5f, 79 }, { 10, 1, 84 }, { 11, 1, 79 },
        };
        Melody(s, phrase, 0.22f);
        Melody(s, phrase, 0.22f, offset: 16f);
        float[,] turns = { { 12, 1, 83 }, { 13, 1, 81 }, { 14, 2, 79 }, { 28, 0.5f, 74 }, { 28.5f, 0.5f, 77 }, { 29, 0.5f, 79 }, { 29.5f, 0.5f, 83 }, { 30, 2, 81 } };
        Melody(s, turns, 0.22f);
        return s.ToClip(RUN, PEAK);
    }

    /// <summary>A rising broken chord settling on the home chord: the run is over, well done.</summary>
    private static AudioClip ClearEnding()
    {
        var s = new MusicSynth(6f, 110f, loop: false);
        int[] up = { 67, 72, 76, 79 };
        for (int i = 0; i < up.Length; i++) s.Note(i * 0.5f, 0.5f, up[i], V.Pluck, 0.3f);
        s.Note(2f, 2.5f, 84, V.Lead, 0.2f);
        for (int k = 1; k < 4; k++) s.Note(2f, 2.6f, C[k], V.Pad, 0.2f);
        s.Note(2f, 2.5f, C[0] + 12, V.Bass, 0.5f);
        return s.ToClip(CLEAR_ENDING, PEAK * 0.8f);
    }

    /// <summary>A falling minor line that comes to rest: it did not work out, try again.</summary>
    private static AudioClip MissEnding()
    {
        var s = new MusicSynth(6f, 90f, loop: false);
        int[] down = { 76, 72, 71, 69 };
        for (int i = 0; i < down.Length; i++) s.Note(i * 0.75f, 0.7f, down[i], V.Pluck, 0.28f);
        for (int k = 1; k < 4; k++) s.Note(3f, 2.6f, AM[k], V.Pad, 0.2f);
        s.Note(3f, 2.5f, AM[0] + 12, V.Bass, 0.45f);
        return s.ToClip(MISS_ENDING, PEAK * 0.7f);
    }

    private static void Melody(MusicSynth s, float[,] notes, float gain, float offset = 0f)
    {
        for (int i = 0; i < notes.GetLength(0); i++)
            s.Note(offset + notes[i, 0], notes[i, 1] * 0.92f, (int)notes[i, 2], V.Lead, gain);
    }
}
