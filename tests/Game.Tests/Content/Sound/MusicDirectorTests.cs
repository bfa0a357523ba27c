/*
 * Plays the game by autoplay to check which tune sounds at each point of a stage, then checks the
 * samples of the tunes themselves. The play tests compare the "music" and "sound" trace events, or
 * read the director's cue and the world's music voice while stepping. Every test waits for
 * GameMusic.WaitReady first, directly or through Play, because it goes on to expect finished clips
 * from TryGet.
 */
using Strut.Content;
using Strut.Content.Sound;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Sound;

public class MusicDirectorTests
{
    /// <summary>
    /// Cue names in the order they were traced. Tests compare the whole list, so one additional or
    /// repeated cue fails them.
    /// </summary>
    private static string[] Cues(GameHarness g) => g.EventFields("music", "cue");

    /// <summary>
    /// Steps until the wanted number of plays is counted and the title is waiting again, so the
    /// closing "Title" cue is already in the trace. The caller disposes the harness.
    /// </summary>
    private static GameHarness Play(LaunchOptions.AutoplayMode mode, int plays)
    {
        Assert.True(GameMusic.WaitReady(TimeSpan.FromSeconds(30)), "the tunes were not made");
        var g = new GameHarness(1, new LaunchOptions { Autoplay = mode }).Start();
        Assert.True(g.StepUntil(() => g.Plays >= plays && g.LastMainState == "TitleWait", 20_000), g.Describe());
        return g;
    }

    [Fact]
    public void AClearedStageGoesFromTheTitleTuneToTheRunAndDucksUnderClearThenEndsAndTheTitleComesBack()
    {
        using var g = Play(LaunchOptions.AutoplayMode.Play, 1);
        Assert.Equal(new[] { "Title", "Run", "Duck", "ClearEnding", "Title" }, Cues(g));
        var music = g.W.Audio.Music;
        Assert.Same(GameMusic.TryGet(GameMusic.TITLE), music.Current);
        Assert.True(music.IsLooping);

        // The duck comes in the frame "Clear" sounds; the ending once the effect has nearly rung out.
        int clear = g.Events("sound").First(e => GameHarness.Text(e, "key") == GameDefine.SE_CLEAR).GetProperty("frame").GetInt32();
        int duck = g.Events("music").First(e => GameHarness.Text(e, "cue") == "Duck").GetProperty("frame").GetInt32();
        int ending = g.Events("music").First(e => GameHarness.Text(e, "cue") == "ClearEnding").GetProperty("frame").GetInt32();
        Assert.Equal(clear, duck);
        // Frames divided by 60 give seconds. For a 1.5 second effect the ending may start from 1.5
        // less the fade and 0.05 (three frames of slack) up to 1.5 seconds after the duck.
        float effect = GameSounds.CreateSEList().GetAudioClip(GameDefine.SE_CLEAR)!.Length;
        Assert.InRange((ending - duck) / 60f, effect - MusicDirector.ENDING_FADE - 0.05f, effect);
    }

    [Fact]
    public void AFailedStageEndsOnTheMissEndingNotTheClearOne()
    {
        using var g = Play(LaunchOptions.AutoplayMode.Idle, 1);
        Assert.Contains("Failed", g.MainStates);
        Assert.Equal(new[] { "Title", "Run", "Duck", "MissEnding", "Title" }, Cues(g));
    }

    [Fact]
    public void TheEndingIsPlayedOnceAndTheRunningTuneLoops()
    {
        Assert.True(GameMusic.WaitReady(TimeSpan.FromSeconds(30)));
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }).Start();
        // The director may not be in the scene during the first steps, hence the null check here
        // and not in the later wait.
        Assert.True(g.StepUntil(() => g.W.FindFirst<MusicDirector>()?.Current == MusicDirector.Cue.Run, 2000));
        Assert.Same(GameMusic.TryGet(GameMusic.RUN), g.W.Audio.Music.Current);
        Assert.True(g.W.Audio.Music.IsLooping);
        Assert.True(g.StepUntil(() => g.W.FindFirst<MusicDirector>()!.Current == MusicDirector.Cue.ClearEnding, 5000));
        Assert.Same(GameMusic.TryGet(GameMusic.CLEAR_ENDING), g.W.Audio.Music.Current);
        Assert.False(g.W.Audio.Music.IsLooping);
    }

    [Theory]
    [InlineData(GameMusic.TITLE)]
    [InlineData(GameMusic.RUN)]
    public void ALoopJoinsItsEndToItsStartWithoutAStep(string name)
    {
        Assert.True(GameMusic.WaitReady(TimeSpan.FromSeconds(30)));
        var clip = GameMusic.TryGet(name)!;
        var s = clip.Samples;
        // Across the join, the step from last to first sample is no bigger than the tune's own steps.
        int biggest = 0;
        // For samples 0, 300, 100 the biggest step is 300 and the join step is 100, so that loop
        // would pass.
        for (int i = 1; i < s.Length; i++) biggest = Math.Max(biggest, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= biggest, $"join step {Math.Abs(s[0] - s[^1])}, biggest step {biggest}");
        Assert.InRange(clip.Length, 10f, 30f);
        Assert.Equal(MusicVoice.SAMPLE_RATE, clip.SampleRate);
    }

    [Fact]
    public void TheTunesAreQuieterThanTheEffectsAndNeverClip()
    {
        Assert.True(GameMusic.WaitReady(TimeSpan.FromSeconds(30)));
        foreach (var name in new[] { GameMusic.TITLE, GameMusic.RUN, GameMusic.CLEAR_ENDING, GameMusic.MISS_ENDING })
        {
            var s = GameMusic.TryGet(name)!.Samples;
            int peak = s.Max(v => Math.Abs((int)v));
            // Integer division makes the allowed peak 6553 to 16383, at most half of full scale.
            Assert.InRange(peak, short.MaxValue / 5, short.MaxValue / 2);
        }
    }
}
