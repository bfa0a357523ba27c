/*
 * Starts the game as a separate process inside an XSession, records its sound until it exits, and
 * reduces the samples to one RMS figure that the tests compare with thresholds. Loudness measures
 * autoplay runs and TitleLoudness measures runs left at the title. Both go through the session's
 * save folder, so a settings.json left by one run is still there for the next, and the order of
 * runs within a test matters.
 */
namespace Strut.Soak.Tests;

/// <summary>
/// The sound of a window play, heard for real: a private sound server with a null sink, whose
/// monitor is recorded while the bot plays the first seconds of stage 1 (money pickups ring).
/// </summary>
public class SoundWindowTests
{
    /// <summary>
    /// A bounded run lets the process end by itself, which the wait for exit relies on. At one 1/60
    /// s step per frame, 420 frames are 7 s of play.
    /// </summary>
    private const int FRAMES = 420;

    /// <summary>
    /// The afterWindow action runs inside the recording, once the window is up and while the game
    /// still plays, so key presses belong there.
    /// </summary>
    private static double Loudness(XSession x, Action? afterWindow = null, params string[] extra)
    {
        var samples = x.Record(() =>
        {
            var args = new List<string> { "--autoplay", "--frames", FRAMES.ToString(), "--window", "540x960" };
            args.AddRange(extra);
            var game = x.StartGame(args.ToArray());
            x.WaitForWindow();
            afterWindow?.Invoke();
            Assert.True(game.WaitForExit(60_000), "the play did not end");
            Assert.Equal(0, game.ExitCode);
        });
        Assert.True(samples.Length > 22050, "the recording is shorter than a second");
        return XSession.Rms(samples);
    }

    /// <summary>M, pressed again if the window had not the keyboard yet, until the mute is stored.</summary>
    private static void PressMUntilStored(XSession x)
    {
        // Each of the five attempts presses once and then polls for a second. The match is on
        // exact text, including the space after the colon, so a change in how the settings are
        // formatted would make this fail.
        var settings = Path.Combine(x.SaveDir, "settings.json");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            x.X("key", "m");
            var until = DateTime.UtcNow.AddSeconds(1);
            while (DateTime.UtcNow < until)
            {
                if (File.Exists(settings) && File.ReadAllText(settings).Contains("\"mute\": true")) return;
                Thread.Sleep(50);
            }
        }
        throw new Xunit.Sdk.XunitException("M was never taken");
    }

    [SkippableFact]
    public void APlayIsHeardAndMuteOrALowerVolumeMakeItSilentOrQuieter()
    {
        XSession.Require(sound: true);
        using var x = new XSession();
        x.StartSound();

        // The unmuted run comes first because the volume check below is relative to it.
        double full = Loudness(x);
        Assert.True(full > 100, $"the play was not heard (rms {full:0.0})");

        double muted = Loudness(x, extra: "--mute");
        Assert.True(muted < 5, $"--mute was heard (rms {muted:0.0} against {full:0.0})");

        double keyMuted = Loudness(x, () => PressMUntilStored(x));
        Assert.True(keyMuted < 5, $"M did not silence the play (rms {keyMuted:0.0} against {full:0.0})");
        // M is a setting: it was stored, so unmute it for the next run.
        File.Delete(Path.Combine(x.SaveDir, "settings.json"));

        // The file must be in place before the game starts.
        Directory.CreateDirectory(x.SaveDir);
        File.WriteAllText(Path.Combine(x.SaveDir, "settings.json"), "{\"volume\": 3}");
        double low = Loudness(x);
        // The lower bound tells quiet from silent: with a full figure of 1000, the result must lie
        // between 5 and 600.
        Assert.True(low > 5 && low < full * 0.6, $"volume 3 of 10 gave rms {low:0.0} against {full:0.0} at full volume");
    }

    /// <summary>
    /// Decibels relative to 16-bit full scale: 32768 gives 0, about 328 gives -40 and about 33
    /// gives -60. Silence gives negative infinity, which passes the "below -60" checks and fails
    /// the "above -40" one.
    /// </summary>
    private static double Dbfs(double rms) => rms <= 0 ? double.NegativeInfinity : 20 * Math.Log10(rms / 32768.0);

    /// <summary>The title waits for START: nothing plays there but the music.</summary>
    private static double TitleLoudness(XSession x, string settings, params string[] extra)
    {
        Directory.CreateDirectory(x.SaveDir);
        File.WriteAllText(Path.Combine(x.SaveDir, "settings.json"), settings);
        var samples = x.Record(() =>
        {
            // Without --autoplay nobody presses START, so the run stays at the title for its 360
            // frames.
            var game = x.StartGame(new[] { "--frames", "360", "--window", "540x960" }.Concat(extra).ToArray());
            x.WaitForWindow();
            Assert.True(game.WaitForExit(60_000), "the title run did not end");
            Assert.Equal(0, game.ExitCode);
        }, tailMs: 200);
        Assert.True(samples.Length > 22050, "the recording is shorter than a second");
        return XSession.Rms(samples);
    }

    [SkippableFact]
    public void TheTitleTuneIsHeardAtMusicSixWithEffectsOffAndNotAtMusicZero()
    {
        XSession.Require(sound: true);
        using var x = new XSession();
        x.StartSound();

        double six = Dbfs(TitleLoudness(x, "{\"musicVolume\": 6, \"effectsVolume\": 0}"));
        Assert.True(six > -40, $"music at 6 gave {six:0.0} dBFS at the title");

        double zero = Dbfs(TitleLoudness(x, "{\"musicVolume\": 0, \"effectsVolume\": 0}"));
        Assert.True(zero < -60, $"music at 0 gave {zero:0.0} dBFS at the title (at 6: {six:0.0})");

        // Music stays at 6 here, so the silence has to come from --mute and not from a zero
        // volume.
        double muted = Dbfs(TitleLoudness(x, "{\"musicVolume\": 6}", "--mute"));
        Assert.True(muted < -60, $"the muted title gave {muted:0.0} dBFS (at 6: {six:0.0})");
    }
}
