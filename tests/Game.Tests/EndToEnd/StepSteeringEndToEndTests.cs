/*
 * Drives real runs of stage 1 in step steering through keyboard, pointer and gamepad input, and
 * checks both the column the player ends in and the gates she passes. Each test starts a run,
 * feeds its input, steps so the game reads it, and then runs untouched to the goal. Columns go
 * from -1 on the left through 0 to 1 on the right, and the part named by each passed gate shows
 * which one she ran in.
 */
using System.Numerics;
using Strut.Engine;
using Strut.Testing;

namespace Strut.Game.Tests.EndToEnd;

using Player = global::Player;

/// <summary>The step steering mode on stage 1: one press, tap or stick push a column, nothing held.</summary>
public class StepSteeringEndToEndTests
{
    private static string[] PassedParts(GameHarness g)
        => g.EventFields("gate_passed", "part");

    private static GameHarness StepRun()
    {
        var g = GameHarness.GameScene();
        g.W.Settings.SteerMode = SteerMode.Step;
        g.StartRun();
        return g;
    }

    private static void RunToGoal(GameHarness g) => g.RunUntilTrace(e => GameHarness.Is(e, "goal_result"), 6000);

    /// <summary>
    /// Gates stand three to a group, so a stage built with 12 gates gives 4 expected passes, one
    /// per group. The last stage_built event is the one that counts.
    /// </summary>
    private static int Groups(GameHarness g) => g.Events("stage_built")[^1].GetProperty("gates").GetInt32() / 3;

    [Fact]
    public void OneTapOfLeftAfterStartRunsThroughTheLeftGateOfEveryGroup()
    {
        using var g = StepRun();
        g.W.Input.FeedKeyPress(Key.Left);
        g.Step();
        RunToGoal(g);
        Assert.Equal(-1, g.Player.StepColumn);
        Assert.Equal(Enumerable.Repeat("Shirts", Groups(g)), PassedParts(g));
    }

    [Fact]
    public void AShortTapRightOfHerStepsRightAndALongPressDoesNot()
    {
        using var g = StepRun();
        // Four fifths across the screen, well to the right of its middle.
        var right = new Vector2(g.W.Screen.Width * 0.8f, g.W.Screen.Height * 0.3f);
        // Held for half a second: not a step.
        g.W.Input.FeedPointer(true, right);
        // Thirty frames of holding make the press too long for a tap, so the release leaves her in
        // column 0.
        g.Steps(30);
        g.W.Input.FeedPointer(false, right);
        g.Step();
        Assert.Equal(0, g.Player.StepColumn);
        g.Tap(right);
        Assert.Equal(1, g.Player.StepColumn);
        RunToGoal(g);
        Assert.Equal(Enumerable.Repeat("Heels", Groups(g)), PassedParts(g));
    }

    [Fact]
    public void TheStickStepsOnceEachTimeItLeavesTheMiddleAndTheColumnsEndAtTheRoadsEdges()
    {
        using var g = StepRun();
        // The first push already reaches -1; the other two must leave her there. Returning to 0
        // between pushes makes each one a new push.
        for (int i = 0; i < 3; i++)
        {
            g.W.Input.FeedPad(true, -1f, PadButtons.None);
            g.Steps(5);
            Assert.Equal(-1, g.Player.StepColumn);
            g.W.Input.FeedPad(true, 0f, PadButtons.None);
            g.Step();
        }
        // One step right must give 0. Had the two extra pushes been counted past the edge, the
        // column would be -3 and this would only bring it to -2.
        g.W.Input.FeedPad(true, 0f, PadButtons.DpadRight);
        g.Step();
        g.W.Input.FeedPad(true, 0f, PadButtons.None);
        g.Step();
        Assert.Equal(0, g.Player.StepColumn);
        // She eases there: the middle gate of every group.
        RunToGoal(g);
        Assert.Equal(Enumerable.Repeat("Skirt", Groups(g)), PassedParts(g));
    }
}
