using Strut.Content;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// A run makes no garbage from its first frame on, through its first pickups and gates: what they
/// meet for the first time (the hit lines, the bot's plan and its sorts, the chain's room and sort)
/// is made ready while the stage is set up.
/// </summary>
public class RunAllocationTests
{
    // No trace and only the log's errors kept: the harness itself then adds nothing a frame.
    private static GameHarness RunStarted(TempDir folder)
    {
        var play = new GameHarness(options: new LaunchOptions { SaveDir = folder.Path, Stage = 5, Autoplay = LaunchOptions.AutoplayMode.Play },
            captureTrace: false, drainTrace: true).Start();
        play.FramesUntil(() => play.Player?.CurrentState == global::Player.State.Run, 3000);
        return play;
    }

    [Fact]
    public void TheFirstPickupsAndGatesOfARunAllocateNothing()
    {
        // A first run in the process warms what the process makes once (whichever test runs first).
        using (var warmFolder = new TempDir("strut-e2e-"))
        using (var warm = RunStarted(warmFolder)) warm.Steps(900);
        using var folder = new TempDir("strut-e2e-");
        using var play = RunStarted(folder);
        var player = play.Player!;
        var frames = new System.Text.StringBuilder();
        long allocated = 0;
        int carriedMost = 0, gatesPassed = 0, shifted = 0;
        // Through the first pickups and the first gates, up to the goal.
        for (int i = 0; i < 900 && player.CurrentState == global::Player.State.Run; i++)
        {
            int carried = player.HaveMoneyList.Count;
            var probe = Allocations.Start();
            play.Step();
            long bytes = probe.Bytes;
            carriedMost = Math.Max(carriedMost, player.HaveMoneyList.Count);
            if (player.HaveMoneyList.Count < carried) gatesPassed++;
            if (bytes == 0) continue;
            if (probe.MaybeShift(bytes))
            {
                shifted++;
                continue;
            }
            allocated += bytes;
            if (frames.Length < 2000) frames.Append($" {i}:{bytes}");
        }
        Assert.True(carriedMost > 0 && gatesPassed > 0, $"the run carried at most {carriedMost} and spent at {gatesPassed} frames");
        Assert.True(allocated == 0, $"running frames allocated {allocated} bytes (frame:bytes){frames}");
        // A fault that shows only in frames a collection crossed would hide here: that is not many of them.
        Assert.True(shifted <= 3, $"{shifted} frames read a few kilobytes across a collection");
    }
}
