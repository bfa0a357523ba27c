/*
 * Runs the booted game to check that a drag of the computed pixels moves the player by the wanted
 * units, and that the bot's work before a frame allocates nothing. Both tests wait for a trace
 * event that reports the Run state; the first gets there by pressing the start button, the second
 * through autoplay.
 */
using System.Numerics;
using Strut.Content;
using Strut.Content.Bots;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.Content.Bots;

/// <summary>The bot's steering against the real run controller.</summary>
public class BotSteeringTests
{
    [Theory]
    [InlineData(96f, 1f)]
    [InlineData(96f, -2f)]
    [InlineData(240f, 1.5f)]
    public void ADragOfTheComputedPixelsMovesTheGirlByThatManyUnits(float dpi, float units)
    {
        using var folder = new TempDir("strut-e2e-");
        using var play = GameHarness.Boot(new LaunchOptions { SaveDir = folder.Path });
        // The same dpi goes into PixelsPerUnit below; if the two differed, the distance would come
        // out scaled.
        play.W.Screen.Dpi = dpi;
        play.RunUntilTrace(e => Is(e, "main_state") && Text(e, "state") == "TitleWait", 2000);
        var button = play.Main!.m_titleUI!.m_startButton!;
        // The title state is reported before the button can be pressed, so wait for it, for at
        // most 600 frames.
        for (int i = 0; i < 600 && !button.IsInteractable(); i++) play.Step();
        var r = button.GetComponent<Strut.Engine.RectTransform>()!.ScreenRect;
        var start = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        play.W.Input.FeedPointer(true, start);
        // One frame with the pointer down lets the game see the press before the release.
        play.Step();
        play.W.Input.FeedPointer(false, start);
        play.RunUntilTrace(e => Is(e, "player_state") && Text(e, "state") == "Run", 2000);

        var player = play.Player!;
        var at = new Vector2(200, 300);
        play.W.Input.FeedPointer(true, at);
        play.Step();
        // The pointer rests for two frames so that the drag has its starting point before x0 is
        // read.
        play.Step();
        float x0 = player.MyTransform.Position.X;
        float pixels = units * PointerSteer.PixelsPerUnit(dpi, player.m_playerParam!.SlideMoveSpeed, TestWorlds.DT);
        play.W.Input.FeedPointer(true, at + new Vector2(pixels, 0f));
        play.Steps(3);
        Assert.Equal(x0 + units, player.MyTransform.Position.X, 3);
    }

    [Fact]
    public void SteeringFramesAllocateNothing()
    {
        using var folder = new TempDir("strut-e2e-");
        using var play = GameHarness.Boot(new LaunchOptions { SaveDir = folder.Path, Autoplay = LaunchOptions.AutoplayMode.Play });
        play.RunUntilTrace(e => Is(e, "player_state") && Text(e, "state") == "Run", 2000);
        // A few frames run unmeasured, so that one-time allocations at the start of the run are
        // not counted.
        play.Steps(5);
        long allocated = 0;
        float minX = 0f;
        for (int i = 0; i < 600; i++)
        {
            minX = MathF.Min(minX, play.Player!.MyTransform.Position.X);
            // Only BeforeFrame lies between the two readings; what the world's step allocates is
            // not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            GameContent.BeforeFrame(play.W);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            play.W.Step(TestWorlds.DT);
        }
        Assert.Equal(0, allocated);
        // Shows that the bot did steer; one that stood still would allocate nothing and prove
        // nothing.
        Assert.True(minX < -1f, $"the bot steered no further left than {minX}");
    }
}
