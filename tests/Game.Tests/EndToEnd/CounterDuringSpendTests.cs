using System.Numerics;
using Strut.Content;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>The carried-money counter as the player reads it while she spends at a gate.</summary>
public class CounterDuringSpendTests
{
    [Fact]
    public void DuringASpendTheCounterShowsAWholeNumberInThreeFramesOfFourAndNeverALeadingZero()
    {
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }).Start();
        Assert.True(g.StepUntil(() => g.W.FindFirst<CounterBoard>() != null, 600));
        var board = g.W.FindFirst<CounterBoard>()!;
        int spendFrames = 0, whole = 0, spends = 0;
        var leading = new List<string>();
        int lastSpend = -100;
        while (g.FrameCount < 1400)
        {
            g.Step();
            bool spent = g.LastFrameTrace.Any(l => l.Contains("\"money_spent\""));
            if (spent) { spends++; lastSpend = g.FrameCount; }
            // A spend runs from one money spent to the next (she spends every few frames).
            if (g.FrameCount - lastSpend > 6 || board.Alpha <= 0f) continue;
            spendFrames++;
            if (board.Drums.All(d => d!.m_slider!.LocalPosition == Vector3.Zero)) whole++;
            // The leftmost drum shown standing still at 0 reads as a leading zero ("02").
            var top = board.Drums[board.ShownDrums - 1]!;
            if (board.ShownDrums > 1 && top.CurrentNum == 0 && top.m_slider!.LocalPosition == Vector3.Zero)
                leading.Add($"{board.Drums[0]!.Target} on {board.ShownDrums} drums at frame {g.FrameCount}");
        }
        Assert.True(spends >= 10, $"only {spends} money spent");
        Assert.True(whole * 4 >= spendFrames * 3, $"a whole number in {whole} of {spendFrames} frames of spending");
        Assert.Empty(leading);
    }
}
