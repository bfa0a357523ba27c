/*
 * Checks MusicVoice by pulling samples out of it and comparing them with clips whose content makes
 * the answer easy to read. A constant level reveals the gain applied, and a ramp reveals which
 * sample of the clip is being heard. Time passes for the voice only as samples are read, so fades
 * and ducks are measured in samples at RATE. The last test goes through a World and a backend that
 * does the reading.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Audio;

public class MusicVoiceTests
{
    private const int RATE = MusicVoice.SAMPLE_RATE;

    /// <summary>A clip of one constant level: what is heard is then the gain the voice applies.</summary>
    private static AudioClip Level(string name, short level, int samples) => new(name, Enumerable.Repeat(level, samples).ToArray(), RATE);

    /// <summary>
    /// Each sample holds its own index, so a value heard at full gain is also the position in the
    /// clip. That holds up to 32767 samples, after which the cast to short wraps.
    /// </summary>
    private static AudioClip Ramp(int samples) => new("ramp", Enumerable.Range(0, samples).Select(i => (short)i).ToArray(), RATE);

    private static short[] Read(MusicVoice v, int n)
    {
        var buffer = new short[n];
        v.Read(buffer);
        return buffer;
    }

    [Fact]
    public void ALoopGoesOnFromItsLastSampleToItsFirstWithNoGap()
    {
        var v = new MusicVoice();
        v.Play(Ramp(1000), loop: true, fadeSeconds: 0f);
        // 2500 samples are two full rounds of the clip and half a third, so both seams are covered
        // and the position ends at 500.
        var heard = Read(v, 2500);
        for (int i = 0; i < heard.Length; i++) Assert.Equal(i % 1000, heard[i]);
        Assert.Equal(500, v.Position);
    }

    [Fact]
    public void APiecePlayedOnceEndsInSilence()
    {
        var v = new MusicVoice();
        v.Play(Level("once", 1000, 300), loop: false, fadeSeconds: 0f);
        var heard = Read(v, 600);
        Assert.All(heard.Take(300), s => Assert.Equal(1000, s));
        Assert.All(heard.Skip(300), s => Assert.Equal(0, s));
    }

    [Fact]
    public void ACrossFadeKeepsTheSumSteadyAndEndsOnTheNewPiece()
    {
        var v = new MusicVoice();
        var a = Level("a", 10000, RATE * 4);
        // The same level as the first clip but a separate object, as asking for the piece already
        // playing would start no fade.
        var b = Level("b", 10000, RATE * 4);
        v.Play(a, loop: true, fadeSeconds: 0f);
        Read(v, 100);
        v.Play(b, loop: true, fadeSeconds: 0.5f);
        // Reads exactly the length of the fade. A quarter of the way in, the parts are 7500 and
        // 2500, which still make 10000.
        var during = Read(v, RATE / 2);
        // Linear fades of equal levels: every sample of the fade is the full level, give or take rounding.
        Assert.All(during, s => Assert.InRange(s, 9990, 10010));
        Assert.Same(b, v.Current);
        var after = Read(v, 100);
        Assert.All(after, s => Assert.Equal(10000, s));
        // The new piece has been moving since its fade began, so its position counts the fade's
        // samples as well as the 100 after it.
        Assert.Equal(RATE / 2 + 100, v.Position);
    }

    [Fact]
    public void AskingForThePieceAlreadyPlayingKeepsItsPlace()
    {
        var v = new MusicVoice();
        var a = Ramp(5000);
        v.Play(a, loop: true, fadeSeconds: 0.2f);
        // The piece is still fading in here, which scales the samples heard, so the test goes by
        // the position instead. A restart would bring it back to 0.
        Read(v, 1234);
        v.Play(a, loop: true, fadeSeconds: 0.2f);
        Assert.Equal(1234, v.Position);
    }

    [Theory]
    [InlineData(0.2f, 10, 2000)]
    [InlineData(0.5f, 6, 3000)]
    [InlineData(1f, 0, 0)]
    public void DuckAndTheMusicVolumeSettingScaleWhatIsHeard(float duck, int musicVolume, short expected)
    {
        // The setting runs in tenths: 10000 at duck 0.5 and volume 6 gives 10000 * 0.5 * 0.6 =
        // 3000.
        var port = new AudioPort(new GameSettings { MusicVolume = musicVolume });
        port.Music.Play(Level("a", 10000, RATE), loop: true, fadeSeconds: 0f);
        port.Music.Duck(duck, 0f);
        port.Pump(paused: false);
        var heard = Read(port.Music, 50);
        Assert.All(heard, s => Assert.InRange(s, expected - 1, expected + 1));
    }

    [Fact]
    public void ADuckGlidesToItsLevelOverItsTime()
    {
        var v = new MusicVoice();
        v.Play(Level("a", 10000, RATE), loop: true, fadeSeconds: 0f);
        v.Duck(0.2f, 0.1f);
        var heard = Read(v, RATE / 10 + 10);
        // Halfway through the glide from 1 to 0.2 the gain is 0.6, so about 6000 is heard. The 10
        // samples read past its end sit at the final 2000.
        Assert.InRange(heard[RATE / 20], 5900, 6100);
        Assert.InRange(heard[^1], 1990, 2010);
        Assert.Equal(0.2f, v.DuckLevel, 3);
    }

    [Fact]
    public void StopFadesToSilence()
    {
        var v = new MusicVoice();
        v.Play(Level("a", 10000, RATE), loop: true, fadeSeconds: 0f);
        v.Stop(0.1f);
        var heard = Read(v, RATE / 5);
        // Half of the 0.1 s fade has passed here, hence about 5000. The read goes on for twice the
        // fade's length, so the last sample lies well inside the silence.
        Assert.InRange(heard[RATE / 20], 4900, 5100);
        Assert.Equal(0, heard[^1]);
        Assert.False(v.IsAudible);
    }

    /// <summary>
    /// Stands in for a sound device that takes 100 samples at each unpaused pump and notes the flag
    /// it was given.
    /// </summary>
    private sealed class PullingBackend : IAudioBackend
    {
        public readonly List<bool> Pumps = new();
        public void PlayOneShot(AudioClip clip, float volume) { }
        public void PumpStream(MusicVoice music, bool paused)
        {
            Pumps.Add(paused);
            if (!paused) music.Read(new short[100]);
        }
    }

    [Fact]
    public void TheWorldFeedsTheMusicEveryFrameAndHoldsItWhilePaused()
    {
        var world = new World();
        var backend = new PullingBackend();
        world.Audio.Backend = backend;
        world.Audio.Music.Play(Ramp(10000), loop: true, fadeSeconds: 0f);
        world.Step(1f / 60f);
        world.IsPaused = true;
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        // Three frames have passed but only the first was unpaused. The world still pumps while
        // paused, and the music holds its place because the backend then reads nothing.
        Assert.Equal(100, world.Audio.Music.Position);
        world.IsPaused = false;
        world.Step(1f / 60f);
        Assert.Equal(new[] { false, true, true, false }, backend.Pumps);
        Assert.Equal(200, world.Audio.Music.Position);
    }
}
