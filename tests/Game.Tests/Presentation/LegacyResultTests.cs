/*
 * Checks old_ResultUi, the win and lose panel, in a small hand-built world. Build registers a
 * scene, loads it, steps once and hands back a Scene holding the parts the assertions read. The
 * tests call the panel's entry points, then step the world by tick counts taken from FadeTicks and
 * PhaseTicks, often looking one tick before an expected change and again on it. Both counts come
 * from summing GameTime.FIXED_DELTA as a float, so they follow the timestep.
 */
using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public sealed class LegacyResultTests
{
    /// <summary>
    /// The builder in Build fills these fields while the scene loads, which is why they start as
    /// null!. Fade stays null when Build is told to leave the screen fade out.
    /// </summary>
    private sealed class Scene
    {
        public old_ResultUi Result = null!;
        public GameParam GameParam = null!;
        public FadeMain? Fade;
        public Node Next = null!, Retry = null!;
        public Image Clear = null!, Lose = null!, Back = null!;
        public ParticleSystem Particle = null!;
    }

    private static World Build(out Scene scene, bool withFade = true, int stageMax = 3)
    {
        // A lambda cannot capture an out parameter, so the builder writes through this local,
        // which refers to the same object the caller receives.
        var s = scene = new Scene();
        var world = new World();
        world.Scenes.Register("Legacy", w =>
        {
            if (withFade) s.Fade = UiBuilder.BuildFade(w);
            s.GameParam = w.CreateNode("GameParam").AddComponent<GameParam>();
            s.GameParam.StageMax = stageMax;
            var canvas = w.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            Image Img(string name, Vector3 pos)
            {
                var n = w.CreateNode(name, canvas);
                n.AddComponent<RectTransform>();
                n.LocalPosition = pos;
                return n.AddComponent<Image>();
            }
            s.Clear = Img("Clear", Vector3.Zero);
            // Its resting place is y = 300. Hidden, it waits 100 units higher, hence the 400
            // expected at creation, and the failed act brings it back to 300.
            s.Lose = Img("Lose", new Vector3(0f, 300f, 0f));
            s.Back = Img("Back", Vector3.Zero);
            s.Next = w.CreateNode("Next", canvas);
            s.Retry = w.CreateNode("Retry", canvas);
            s.Particle = w.CreateNode("Confetti").AddComponent<ParticleSystem>();
            var ui = w.CreateNode("OldResult").AddComponent<old_ResultUi>();
            ui.m_clearImage = s.Clear;
            ui.m_loseImage = s.Lose;
            ui.m_back = s.Back;
            ui.m_nextButton = s.Next;
            ui.m_retryButton = s.Retry;
            ui.m_clearParticle = new[] { s.Particle };
            s.Result = ui;
        });
        world.Scenes.LoadScene("Legacy");
        world.Steps(1);
        return world;
    }

    /// <summary>Ticks of a default fade-out: it ends in the first tick whose accumulated time reaches 1.</summary>
    private static int FadeTicks()
    {
        // The sum must be in float: sixty steps of 1/60 s fall just short of 1, so the loop takes
        // 61 ticks where a division would suggest 60.
        float count = 0f;
        int ticks = 0;
        while (count < 1f) { count += GameTime.FIXED_DELTA; ticks++; }
        return ticks;
    }

    /// <summary>Ticks of a one-second act phase: it ends in the first tick whose total exceeds 1.</summary>
    private static int PhaseTicks()
    {
        float count = 0f;
        int ticks = 0;
        // Unlike the fade, a phase is not over at a total of exactly 1; such a sum would cost it
        // one more tick.
        while (!(count > 1f)) { count += GameTime.FIXED_DELTA; ticks++; }
        return ticks;
    }

    [Fact]
    public void AtCreationEverythingIsHidden()
    {
        var world = Build(out var s);
        Assert.False(s.Next.ActiveSelf);
        Assert.False(s.Retry.ActiveSelf);
        Assert.Equal(0f, s.Clear.Color.A);
        Assert.Equal(Vector3.Zero, s.Clear.Node.LocalScale);
        Assert.Equal(new Vector3(0f, 400f, 0f), s.Lose.Node.LocalPosition);
        Assert.Equal(old_ResultUi.ActState.none, s.Result.CurrentActState);
    }

    [Fact]
    public void NextAdvancesTheStageOnceAfterTheFadeOutHoweverOftenItIsTapped()
    {
        var world = Build(out var s);
        s.Result.OnNextButton();
        s.Result.OnNextButton();
        int ticks = FadeTicks();
        // One tick short of the fade's end the stage is still 1, so the advance hangs on the fade
        // and not on the tap.
        world.Steps(ticks - 1);
        Assert.Equal(1, s.GameParam.CurrentStage);
        s.Result.OnNextButton();
        world.Steps(1);
        Assert.Equal(2, s.GameParam.CurrentStage);
        Assert.True(s.Fade!.EndedFadeOut());
        // The tick in which the fade ended still refuses a start; the one after releases it.
        s.Result.OnNextButton();
        // Long enough for another whole fade. With StageMax at 3, an accepted tap would have moved
        // the stage on from 2.
        world.Steps(ticks + 2);
        Assert.Equal(2, s.GameParam.CurrentStage);
    }

    [Fact]
    public void NextAfterTheLastStageGoesBackToTheFirst()
    {
        var world = Build(out var s, stageMax: 2);
        s.GameParam.ForceStage(2);
        s.Result.OnNextButton();
        // Stage 2 of 2 wraps to 1 instead of reaching 3.
        world.Steps(FadeTicks());
        Assert.Equal(1, s.GameParam.CurrentStage);
    }

    [Fact]
    public void NextStopsTheCelebrationAfterTheFade()
    {
        var world = Build(out var s);
        s.Particle.Play();
        s.Result.OnNextButton();
        world.Steps(FadeTicks() - 1);
        Assert.True(s.Particle.IsPlaying);
        world.Steps(1);
        Assert.False(s.Particle.IsPlaying);
    }

    [Fact]
    public void RetryOnlyFadesOut()
    {
        var world = Build(out var s);
        s.Particle.Play();
        s.Result.OnRetryButton();
        // The five extra ticks show that the screen stays covered and that retry leaves both the
        // stage and the particles alone.
        world.Steps(FadeTicks() + 5);
        Assert.True(s.Fade!.EndedFadeOut());
        Assert.Equal(1f, s.Fade.Alpha);
        Assert.Equal(1, s.GameParam.CurrentStage);
        Assert.True(s.Particle.IsPlaying);
    }

    [Fact]
    public void WithoutAScreenFadeNextActsAtOnceAndSaysSo()
    {
        var world = Build(out var s, withFade: false);
        // No step follows: without a fade to wait for, the stage advances inside the call, and one
        // error is logged.
        s.Result.OnNextButton();
        Assert.Equal(2, s.GameParam.CurrentStage);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void TheClearActShowsNextAfterItsPhasesAndCallsBackOnce()
    {
        var world = Build(out var s);
        int finished = 0;
        s.Result.StartClearAct(() => finished++);
        // Three single-tick states around two timed phases: with 61 ticks to a phase, 1 + 61 + 1 +
        // 61 + 1 = 125.
        int ticks = 1 + PhaseTicks() + 1 + PhaseTicks() + 1;
        world.Steps(ticks - 1);
        Assert.False(s.Next.ActiveSelf);
        Assert.True(s.Particle.IsPlaying);
        world.Steps(1);
        Assert.True(s.Next.ActiveSelf);
        Assert.Equal(1, finished);
        Assert.Equal(old_ResultUi.ActState.none, s.Result.CurrentActState);
        Assert.True(s.Clear.Color.A > 0.99f);
    }

    [Fact]
    public void TheFailedActDarkensSlidesTheLoseImageAndShowsRetry()
    {
        var world = Build(out var s);
        s.Result.StartFailedAct(null);
        // One opening tick, three timed phases and one closing tick: 1 + 3 * 61 + 1 = 185.
        int ticks = 1 + 3 * PhaseTicks() + 1;
        world.Steps(ticks - 1);
        Assert.False(s.Retry.ActiveSelf);
        world.Steps(1);
        Assert.True(s.Retry.ActiveSelf);
        Assert.False(s.Next.ActiveSelf);
        Assert.InRange(s.Back.Color.A, 0.49f, 0.5f);
        Assert.Equal(300f, s.Lose.Node.LocalPosition.Y, 0);
    }

    [Fact]
    public void ResetStopsAnActAndHidesEverything()
    {
        var world = Build(out var s);
        s.Result.StartClearAct(null);
        world.Steps(30);
        s.Result._Reset();
        Assert.Equal(old_ResultUi.ActState.none, s.Result.CurrentActState);
        Assert.Equal(0f, s.Clear.Color.A);
        // More than the 125 ticks of a whole clear act, so an act that was still running would
        // have shown Next by now.
        world.Steps(200);
        Assert.False(s.Next.ActiveSelf);
    }
}
