/*
 * Follows the progress bar through one autoplayed stage, its result screen and the title of the
 * next stage. The bar's progress is checked in every frame of the run, and its ticks are checked
 * against the gate groups of both stages.
 */
using Strut.Content;
using Strut.Engine;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.Content.UI;

/// <summary>The course progress bar under the stage label through whole plays.</summary>
public sealed class CourseProgressBarTests
{
    /// <summary>
    /// Limit in frames, so a run that never reaches the goal or the result button fails instead of
    /// looping forever.
    /// </summary>
    private const int STAGE_FRAMES_MAX = 4000;

    [Fact]
    public void TheBarFillsAsSheRunsShowsEachGateGroupAndHidesOnTheResultScreens()
    {
        using var g = GameHarness.Boot(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play });
        g.FramesUntil(() => g.W.FindFirst<GameMain>() is { } m && m.CurrentState == GameMain.GameState.TitleWait, 600);
        var bar = g.W.FindFirst<CourseProgressBar>()!;
        g.Steps(20);
        Assert.True(bar.IsShown);
        Assert.Equal(0f, bar.Progress);
        // Stage 1: two groups of three gates.
        Assert.Equal(2, bar.TickCount);
        Assert.InRange(bar.TickPosition(0), 0.05f, 0.95f);
        Assert.InRange(bar.TickPosition(1), bar.TickPosition(0) + 0.05f, 0.95f);

        float last = 0f;
        bool passedFirstTick = false;
        while (g.Main.CurrentState != GameMain.GameState.Goal && g.Main.CurrentState != GameMain.GameState.Success)
        {
            g.Step();
            // Progress may stand still for a frame but must never drop.
            Assert.True(bar.Progress >= last, $"the bar went back from {last} to {bar.Progress}");
            last = bar.Progress;
            // Checked once, in the frame where the first gate event appears: she is then past the
            // first tick and not yet past the second.
            if (g.Events("gate_passed").Count > 0 && !passedFirstTick)
            {
                passedFirstTick = true;
                Assert.InRange(bar.Progress, bar.TickPosition(0), bar.TickPosition(1));
            }
            Assert.True(g.FrameCount < STAGE_FRAMES_MAX, "never reached the goal");
        }
        Assert.True(passedFirstTick);
        // The last value read in the loop; it need not be exactly 1 when the state changes to the
        // goal.
        Assert.InRange(last, 0.97f, 1f);

        g.Steps(30);
        Assert.False(bar.IsShown);
        g.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait, 300);
        g.Steps(20);
        Assert.True(bar.IsShown);
        Assert.Equal(0f, bar.Progress);
        Assert.Equal(3, bar.TickCount);
        // The old ticks must be gone: two left over plus three new ones would make five children.
        Assert.Equal(3, Fields.Get<RectTransform>(bar, "m_tickLayer").Node.ChildCount);
    }
}
