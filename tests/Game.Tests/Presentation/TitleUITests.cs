/*
 * Checks the title screen's fades: how the button group's alpha and raycast blocking change, and
 * when the completion event fires. WithTitle builds the title in a started test world, and each
 * test then steps that world tick by tick, starting fades either by a tap on the button or by
 * direct calls. Completion subscribers are dropped once they have run, so a test must subscribe
 * before the fade it wants to observe ends. The tick counts depend on float sums, so an expected
 * end is pinned by checking one tick before it and again on it.
 */
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class TitleUITests
{
    // Ticks of 1/60 s until their float sum reaches the length: 60 ticks fall just short of 1 s.
    private const int ONE_SECOND = 61;
    private const int HALF_SECOND = 30;

    /// <summary>
    /// The title is created in the callback that Started runs while setting up the world, so it is
    /// carried out through a local; a lambda cannot assign an out parameter.
    /// </summary>
    private static World WithTitle(out TitleUI title)
    {
        TitleUI? t = null;
        var w = TestWorlds.Started(world => t = UiBuilder.BuildTitle(world));
        title = t!;
        return w;
    }

    [Fact]
    public void ATapOnStartFadesTheGroupOutAndCompletesOnce()
    {
        var w = WithTitle(out var title);
        var group = title.m_buttonCanvasGroup!;
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        int completes = 0;
        title.OnCompleteEvent.Subscribe(() => completes++);

        var onButton = Taps.CentreOf(title.m_startButton!);
        // A click needs the press and the release in separate frames, both over the button.
        w.Input.FeedPointer(true, onButton);
        w.Steps(1);
        w.Input.FeedPointer(false, onButton);
        w.Steps(1); // the click starts the fade-out before this frame's ticks
        Assert.Equal(TitleUI.State.FadeOut, title.CurrentFadeState);
        Assert.True(title.IsFadeing);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(1f - TestWorlds.DT, group.Alpha, 4);

        // A second tap cannot reach the button while it fades.
        w.Tap(onButton);
        int ticks = ONE_SECOND;
        // The release frame was fade tick 1 and the second tap takes two more, so 57 further ticks
        // make 60, one short of the end.
        w.Steps(ticks - 4);
        Assert.Equal(0, completes);
        w.Steps(1);
        Assert.Equal(1, completes);
        Assert.False(title.IsFadeing);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, title.OnCompleteEvent.Count); // one-shot list
        Assert.False(group.BlocksRaycasts);
        w.Input.FeedPointer(true, onButton);
        w.Steps(1);
        Assert.False(w.Ui.IsPointerOverUi); // a hidden title never stops the steering
    }

    /// <summary>
    /// Even a fade of length zero finishes in a tick and not inside the call, so IsFadeing is true
    /// until the world steps.
    /// </summary>
    [Fact]
    public void StartFadeInOfZeroShowsTheButtonInTheNextTick()
    {
        var w = WithTitle(out var title);
        title.StartFadeOut(0f, 0f);
        w.Steps(1);
        Assert.Equal(0f, title.m_buttonCanvasGroup!.Alpha);

        // Subscribed only after the first fade-out has ended, so that fade does not use up the
        // one-shot subscription.
        int calls = 0;
        title.OnCompleteEvent.Subscribe(() => calls++);
        title.StartFadeIn(0f, 0f);
        Assert.True(title.IsFadeing);
        w.Steps(1);
        Assert.Equal(1f, title.m_buttonCanvasGroup.Alpha);
        Assert.True(title.m_buttonCanvasGroup.BlocksRaycasts);
        Assert.Equal(TitleUI.State.None, title.CurrentFadeState);
        Assert.Equal(1, calls);
        title.StartFadeOut(0f, 0f);
        w.Steps(1);
        Assert.Equal(1, calls); // removed after it ran
    }

    [Fact]
    public void ADelayedFadeOutHoldsThenFallsLinearly()
    {
        var w = WithTitle(out var title);
        title.StartFadeOut(1.0f, 0.5f);
        Assert.True(title.IsFadeing);
        int done = 0;
        title.OnCompleteEvent.Subscribe(() => done++);
        float delay = 0.5f;
        int delayTicks = 0;
        // Counts the delay ticks with the same float subtraction instead of assuming 30, since
        // rounding may leave a remainder. The tick that uses up the delay does not fade yet, so
        // alpha is still 1 after it.
        while (delay > 0f) { delay -= TestWorlds.DT; delayTicks++; }
        w.Steps(delayTicks);
        Assert.Equal(1f, title.m_buttonCanvasGroup!.Alpha);
        w.Steps(30);
        Assert.Equal(0.5f, title.m_buttonCanvasGroup.Alpha, 3);
        // 30 ticks have faded already and 30 more make 60, just short of one second; the next tick
        // completes.
        w.Steps(ONE_SECOND - 31);
        Assert.Equal(0, done);
        w.Steps(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AFadeInStartedDuringAFadeOutReplacesItWithoutCompleting()
    {
        var w = WithTitle(out var title);
        var calls = new List<string>();
        title.OnCompleteEvent.Subscribe(() => calls.Add("done"));
        title.StartFadeOut(1f, 0f);
        w.Steps(20);
        // The fade-out is about a third done here. The subscriber stays registered through the
        // replacement and runs once, when the fade-in ends at its 30th tick.
        title.StartFadeIn(0.5f, 0f);
        w.Steps(1);
        Assert.Empty(calls);
        Assert.Equal(TestWorlds.DT / 0.5f, title.m_buttonCanvasGroup!.Alpha, 4); // restarts from 0
        w.Steps(HALF_SECOND - 1);
        Assert.Equal(new[] { "done" }, calls);
        Assert.True(title.m_buttonCanvasGroup.BlocksRaycasts);
    }
}
