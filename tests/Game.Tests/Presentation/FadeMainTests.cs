/*
 * Checks the full-screen fade cover: its alpha over time, when a new fade is accepted, and how a
 * second cover gives way to the first. WithFade starts a world with one FadeMain, which begins
 * fully covered and idle. A fade passes through an optional delay, then the fade, then an ended
 * state that lasts until the next start. It counts as busy until the tick after it ended, and a
 * start made while busy returns false and changes nothing.
 */
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class FadeMainTests
{
    /// <summary>
    /// The cover is built while the world starts, so it goes through a local: a lambda cannot
    /// assign an out parameter.
    /// </summary>
    private static World WithFade(out FadeMain fade)
    {
        FadeMain? f = null;
        var w = TestWorlds.Started(world => f = UiBuilder.BuildFade(world));
        fade = f!;
        return w;
    }

    [Fact]
    public void TheFirstFadeRegistersStartsCoveredAndSurvivesSceneLoads()
    {
        var w = WithFade(out var fade);
        Assert.Same(fade, FadeMain.Instance);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(FadeMain.State.none, fade.CurrentState);
        Assert.False(fade.IsFadeing);

        // A scene that builds another fade: the newcomer destroys itself, the first one lives on.
        FadeMain? second = null;
        w.Scenes.Register("Again", world => second = UiBuilder.BuildFade(world));
        w.Scenes.LoadScene("Again");
        // The steps give the second cover time to be destroyed; one canvas left shows that its
        // canvas went with it.
        w.Steps(2);
        Assert.True(fade.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(fade, FadeMain.Instance);
        Assert.Single(w.Ui.Canvases);
    }

    [Fact]
    public void FadeOutRisesToOneEndsOnceAndIsReleasedATickLater()
    {
        var w = WithFade(out var fade);
        // The cover starts at alpha 1, so it is opened first; otherwise a fade out would have
        // nothing to raise. The three steps also let this fade be released.
        fade.StartFadeIn(0f, 0f, null);
        w.Steps(3);
        Assert.Equal(0f, fade.Alpha);

        int calls = 0;
        // Both start as true, so the false values checked later prove that the callback ran and
        // set them.
        bool endedSeenInCallback = true, startFromCallback = true;
        // A negative duration selects the fade's own length, 1 s here, as the alpha of 1/60 after
        // one tick shows. The callback runs before the ended state is set, so it can neither see
        // the end nor start the next fade.
        Assert.True(fade.StartFadeOut(-1f, 0f, () =>
        {
            calls++;
            endedSeenInCallback = fade.EndedFadeOut();
            startFromCallback = fade.StartFadeIn(-1f, 0f, null);
        }));
        Assert.False(fade.StartFadeOut(-1f, 0f, null)); // busy

        int ticks = 61; // the float sum of 60 ticks falls just short of 1 s
        w.Steps(1);
        Assert.Equal(1f / 60f, fade.Alpha, 4);
        w.Steps(ticks - 2);
        Assert.Equal(0, calls);
        Assert.True(fade.Alpha < 1f);
        w.Steps(1);
        Assert.Equal(1, calls);
        Assert.Equal(1f, fade.Alpha);
        Assert.False(endedSeenInCallback);
        Assert.False(startFromCallback);
        Assert.True(fade.EndedFadeOut());
        Assert.True(fade.IsFadeing);
        Assert.False(fade.StartFadeIn(-1f, 0f, null)); // still in the tick it ended

        w.Steps(1);
        Assert.False(fade.IsFadeing);
        Assert.True(fade.EndedFadeOut());
        w.Steps(5);
        Assert.Equal(1, calls);
        Assert.True(fade.StartFadeIn(-1f, 0f, null));
    }

    [Fact]
    public void ADelayHoldsTheAlphaThenTheFadeInRunsOverItsOwnDuration()
    {
        var w = WithFade(out var fade);
        fade.StartFadeIn(0.5f, 0.25f, null);
        Assert.Equal(FadeMain.State.delay, fade.CurrentState);
        // The delay runs down until it is below zero; that tick does not fade.
        int delayTicks = 16;
        w.Steps(delayTicks - 1);
        Assert.Equal(FadeMain.State.delay, fade.CurrentState);
        w.Steps(1);
        Assert.Equal(FadeMain.State.FadeIn, fade.CurrentState);
        Assert.Equal(1f, fade.Alpha);

        int fadeTicks = 30;
        w.Steps(fadeTicks - 1);
        Assert.Equal(FadeMain.State.FadeIn, fade.CurrentState);
        // After 29 of 30 ticks about 1/30 of the cover is left.
        Assert.InRange(fade.Alpha, 0.0001f, 0.05f);
        w.Steps(1);
        Assert.True(fade.EndedFadeIn());
        Assert.Equal(0f, fade.Alpha);
        w.Steps(300);
        Assert.True(fade.EndedFadeIn()); // stays until the next start
    }

    [Theory]
    [InlineData(0f)]     // ends on its first tick
    [InlineData(0.05f)]  // overshoots in the last tick
    public void TheAlphaNeverLeavesZeroToOne(float duration)
    {
        var w = WithFade(out var fade);
        fade.StartFadeIn(duration, 0f, null);
        var seen = new List<float>();
        // Six ticks outlast both durations, the longer being about three, and the alpha is read
        // after each one to catch an overshoot.
        for (int i = 0; i < 6; i++) { w.Steps(1); seen.Add(fade.Alpha); }
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(0f, seen[^1]);
        fade.StartFadeOut(duration, 0f, null);
        w.Steps(6);
        Assert.Equal(1f, fade.Alpha);
    }

    [Fact]
    public void TheCoverKeepsItsColourAndNeverCatchesTaps()
    {
        var w = WithFade(out var fade);
        var image = fade.m_fadeImage!;
        var rgb = (image.Color.R, image.Color.G, image.Color.B);
        fade.StartFadeIn(0.1f, 0f, null);
        // Three ticks are half of the 0.1 s fade, so the cover is still partly visible when the
        // tap comes.
        w.Steps(3);
        Assert.Equal(rgb, (image.Color.R, image.Color.G, image.Color.B));
        w.Input.FeedPointer(true, new System.Numerics.Vector2(270, 480));
        w.Steps(1);
        Assert.False(w.Ui.IsPointerOverUi);
    }
}
