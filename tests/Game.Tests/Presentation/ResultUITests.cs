/*
 * Checks ResultUI as UiBuilder assembles it: the clear and failed acts, and the reporting of the
 * Next and Retry buttons through events. WithResult builds the panel with a screen fade and steps
 * past an opening fade-in. Tests then start an act, step it by whole phases and tap the button it
 * reveals. A choice is reported when the fade-out ends, so the button tests have to step through
 * that as well.
 */
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class ResultUITests
{
    private static World WithResult(out ResultUI result, out FadeMain fade)
    {
        // Lambdas cannot capture out parameters, so the builder fills these locals and they are
        // handed over once the world has started.
        ResultUI? r = null;
        FadeMain? f = null;
        var w = TestWorlds.Started(world =>
        {
            f = UiBuilder.BuildFade(world);
            var camera = world.CreateNode("Camera");
            r = UiBuilder.BuildResult(world, UiBuilder.BuildCelebrationParticles(world, camera));
        });
        // Runs before any test counts ticks, so the opening fade does not mix with the fade-out a
        // button starts.
        f!.StartFadeIn(0f, 0f, null);
        w.Steps(2);
        result = r!;
        fade = f;
        return w;
    }

    /// <summary>Ticks of a 1 s phase: the float sum of 60 ticks falls just short of it.</summary>
    private const int ONE_SECOND = 61;

    private static int TimedPhase() => ONE_SECOND;

    [Fact]
    public void EverythingIsHiddenBeforeAnAct()
    {
        WithResult(out var r, out _);
        Assert.Equal(ResultUI.ActState.none, r.CurrentActState);
        Assert.Equal(0f, r.m_clearImage!.Color.A);
        Assert.Equal(System.Numerics.Vector3.Zero, r.m_clearImage.Node.LocalScale);
        Assert.Equal(0f, r.m_back!.Color.A);
        Assert.Equal(0f, r.m_loseImage!.Color.A);
        Assert.False(r.m_nextButton!.Node.ActiveSelf);
        Assert.False(r.m_retryButton!.Node.ActiveSelf);
        Assert.Equal(2, r.m_clearParticle.Length);
    }

    [Fact]
    public void TheClearActShowsNextAfterItsPhases()
    {
        var w = WithResult(out var r, out _);
        int finished = 0;
        r.StartClearAct(() => finished++);
        // Clear_Init, the 1-second pop, Clear_Particle, the 1-second wait, then Clear_FInish.
        int total = 1 + TimedPhase() + 1 + TimedPhase() + 1;
        w.Steps(1);
        Assert.Equal(ResultUI.ActState.Clear_FadeIn, r.CurrentActState);
        // Halfway through the pop, picture opacity and scale share one value, which the next
        // assertions compare exactly.
        w.Steps(30);
        float a = r.m_clearImage!.Color.A;
        Assert.InRange(a, 0.5f, 0.9f);
        Assert.Equal(a, r.m_clearImage.Node.LocalScale.X);
        // 1 + 30 ticks have run, and total - 32 = 93 more make 124: one short of the 125 at which
        // Next appears and the callback fires.
        w.Steps(total - 32);
        Assert.False(r.m_nextButton!.Node.ActiveSelf);
        Assert.Equal(0, finished);
        w.Steps(1);
        Assert.True(r.m_nextButton.Node.ActiveSelf);
        Assert.Equal(1, finished);
        Assert.Equal(ResultUI.ActState.none, r.CurrentActState);
        Assert.InRange(r.m_clearImage.Color.A, 0.99f, 1f);
        Assert.False(r.m_retryButton!.Node.ActiveSelf);
    }

    [Fact]
    public void TheFailedActDarkensSlidesTheLosePictureAndShowsRetry()
    {
        var w = WithResult(out var r, out _);
        // While hidden the lose picture waits 100 units above its place.
        var home = r.m_loseImage!.Node.LocalPosition - new System.Numerics.Vector3(0f, 100f, 0f);
        Assert.Equal(System.Numerics.Vector3.Zero, home);
        r.StartFailedAct(null);
        int total = 1 + 3 * TimedPhase() + 1;
        // The opening tick and the darkening phase, 62 ticks: the backdrop is then about half
        // opaque, while the lose picture has not left its raised position.
        w.Steps(1 + TimedPhase());
        float back = r.m_back!.Color.A;
        Assert.InRange(back, 0.49f, 0.5f);
        Assert.Equal(0f, r.m_back.Color.R);
        Assert.Equal(home.Y + 100f, r.m_loseImage.Node.LocalPosition.Y, 3);
        w.Steps(TimedPhase());
        Assert.InRange(r.m_loseImage.Color.A, 0.99f, 1f);
        Assert.Equal(home.Y, r.m_loseImage.Node.LocalPosition.Y, 1);
        // 123 of the 185 ticks are spent and this adds 61, stopping at 184, the last tick on which
        // Retry is still hidden.
        w.Steps(total - 1 - 2 * TimedPhase() - 1);
        Assert.False(r.m_retryButton!.Node.ActiveSelf);
        w.Steps(1);
        Assert.True(r.m_retryButton.Node.ActiveSelf);
        Assert.False(r.m_nextButton!.Node.ActiveSelf);
        Assert.Equal(back, r.m_back.Color.A); // the backdrop stays dark
    }

    [Fact]
    public void NextIsReportedOnceAndOnlyAfterTheFadeOutHasEnded()
    {
        var w = WithResult(out var r, out var fade);
        w.Trace.Capture();
        int next = 0, retry = 0;
        bool coveredWhenReported = false;
        // The opacity is read inside the handler because the order matters: the screen must
        // already be fully covered when the choice is reported.
        r.OnNextEvent.Subscribe(() => { next++; coveredWhenReported = fade.Alpha == 1f; });
        r.OnRetryEvent.Subscribe(() => retry++);
        r.StartClearAct(null);
        w.Steps(1 + TimedPhase() + 1 + TimedPhase() + 1);
        var onNext = Taps.CentreOf(r.m_nextButton!);

        w.Tap(onNext);
        w.Tap(onNext); // a double tap during the fade-out
        Assert.Equal(0, next);
        // A tap steps the world twice, for press and release. From the first release through the
        // second tap that is three ticks, which are taken off the 61 of the fade-out.
        w.Steps(ONE_SECOND - 3);
        Assert.Equal(1, next);
        Assert.True(coveredWhenReported);
        w.Tap(onNext);
        // The tap and these 90 ticks outlast a full fade-out, so a second report has time to
        // arrive.
        w.Steps(90);
        // The fade is released again, so a later tap reports again; the first double tap did not.
        Assert.Equal(2, next);
        Assert.Equal(0, retry);
        Assert.Contains(w.Trace.Captured!, l => l.Contains("\"event\":\"result_button\"") && l.Contains("\"button\":\"Next\""));
    }

    [Fact]
    public void RetryIsReportedAfterTheFadeOut()
    {
        var w = WithResult(out var r, out var fade);
        int retry = 0;
        r.OnRetryEvent.Subscribe(() => retry++);
        r.StartFailedAct(null);
        w.Steps(1 + 3 * TimedPhase() + 1);
        w.Tap(Taps.CentreOf(r.m_retryButton!));
        Assert.Equal(0, retry);
        w.Steps(ONE_SECOND);
        Assert.Equal(1, retry);
        Assert.True(fade.EndedFadeOut());
    }

    [Fact]
    public void ResetDuringAnActStopsItAndHidesEverything()
    {
        var w = WithResult(out var r, out _);
        r.StartClearAct(null);
        // Forty ticks is inside the pop, with the picture partly visible, so the zeros below show
        // that the reset cleared it.
        w.Steps(40);
        r.ResetProcess();
        Assert.Equal(ResultUI.ActState.none, r.CurrentActState);
        Assert.Equal(0f, r.m_clearImage!.Color.A);
        Assert.Equal(System.Numerics.Vector3.Zero, r.m_clearImage.Node.LocalScale);
        // A clear act takes 125 ticks, so one that had survived the reset would have shown Next by
        // now.
        w.Steps(200);
        Assert.False(r.m_nextButton!.Node.ActiveSelf);

        // A start call restarts the act from its first state.
        r.StartFailedAct(null);
        // Twenty ticks in, the backdrop has begun to darken. After the second start and one tick
        // its opacity is 0 again, so the act did not carry on from where it was.
        w.Steps(20);
        r.StartFailedAct(null);
        w.Steps(1);
        Assert.Equal(ResultUI.ActState.Failed_FadeIn, r.CurrentActState);
        Assert.Equal(0f, r.m_back!.Color.A);
    }

    [Fact]
    public void WithoutAScreenFadeTheChoiceIsStillReported()
    {
        ResultUI? r = null;
        // No fade is built into this world, so the choice is reported within the two ticks of the
        // tap, and the absence is logged as one error.
        var w = TestWorlds.Started(world => r = UiBuilder.BuildResult(world));
        int next = 0;
        r!.OnNextEvent.Subscribe(() => next++);
        r.StartClearAct(null);
        w.Steps(1 + TimedPhase() + 1 + TimedPhase() + 1);
        w.Tap(Taps.CentreOf(r.m_nextButton!));
        Assert.Equal(1, next);
        Assert.Equal(1, w.Log.ErrorCount);
    }
}
