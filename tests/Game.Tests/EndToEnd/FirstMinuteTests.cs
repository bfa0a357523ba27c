/*
 * Plays the real game through GameHarness and checks what is on screen at the start, across a
 * restart and at both endings. Each test starts its own harness, steps it to a trace event or a
 * state that marks the moment of interest, then reads the live components, with Fields.Get
 * reaching their named fields. The autoplay mode picks the ending: Play leads to the clear and
 * Next, Idle to the failure and Retry. The waits are bounded by frame counts, so a stalled game
 * fails a test instead of hanging it.
 */
using System.Numerics;
using Strut.Content;
using Strut.Content.Rig;
using Strut.Engine;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.EndToEnd;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

/// <summary>What a new player sees in the first minute: the cover from the first frame, the cut behind it, the endings.</summary>
public sealed class FirstMinuteTests
{
    /// <summary>
    /// The limit for waits that may span a whole stage; shorter waits carry their own smaller
    /// numbers.
    /// </summary>
    private const int STAGE_FRAMES_MAX = 4000;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVeryFirstFrameIsCoveredAndStaysCoveredUntilTheStageFadesIn(bool playerBuild)
    {
        using var g = new GameHarness(playerBuild: playerBuild).Start();
        // Exactly one step, so a cover that came up a frame late would fail below.
        g.Step();

        var fade = FadeMain.Instance;
        Assert.NotNull(fade);
        Assert.Null(fade!.Node.Parent);
        Assert.Equal(1f, fade.Alpha);
        var cover = Fields.Get<Image>(fade, "m_fadeImage");
        var drawn = g.W.Ui.DrawList;
        int at = -1;
        // Matches by reference, so another image that looks the same cannot count as the cover. If
        // it is never drawn, the index stays -1 and the next assertion says so.
        for (int i = 0; i < drawn.Count; i++) if (ReferenceEquals(drawn[i].Graphic, cover)) at = i;
        Assert.True(at >= 0, "the cover is not drawn on the first frame");
        // The fade's own alpha may be 1 while its image is drawn fainter, so the alpha in the draw
        // list is checked as well.
        Assert.Equal(1f, drawn[at].GroupAlpha);
        var rect = cover.RectTransform!.ScreenRect;
        Assert.Equal(new PixelRect(0, 0, g.W.Screen.Width, g.W.Screen.Height), rect);

        // Until the main loop starts its fade-in nothing shows through.
        while (g.W.FindFirst<GameMain>() is not { } main || main.CurrentState < GameMain.GameState.FadeInWait)
        {
            // The loop condition compares enum values, so it depends on the states up to
            // FadeInWait being declared in playing order. A main loop that does not exist yet also
            // counts as covered.
            Assert.Equal(1f, FadeMain.Instance!.Alpha);
            Assert.True(g.FrameCount < 600, "the game never faded in");
            g.Step();
        }
        // Inactive nodes are searched too, so a second, hidden fade would fail here.
        Assert.Single(FindAll<FadeMain>(g.W));
    }

    [Theory]
    [InlineData(LaunchOptions.AutoplayMode.Play, "Next")]
    [InlineData(LaunchOptions.AutoplayMode.Idle, "Retry")]
    public void AfterNextOrRetryTheRunningViewIsACutBehindTheFullCover(LaunchOptions.AutoplayMode mode, string button)
    {
        using var g = GameHarness.Boot(new LaunchOptions { Autoplay = mode });
        var pressed = g.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);
        Assert.Equal(button, Text(pressed, "button"));
        // The button's fade-out has ended: the reset happens behind the full cover.
        Assert.Equal(1f, FadeMain.Instance!.Alpha);
        Assert.Equal(GameMain.GameState.Init, g.Main.CurrentState);

        var camera = g.W.FindFirst<GameCamera>()!;
        var brain = g.W.FindFirst<CameraBrain>()!;
        var normal = CameraRigBuilder.VIEWS[(int)VirtualCameraType.Normal];
        int frames = 0;
        while (g.Main.CurrentState != GameMain.GameState.TitleWait)
        {
            // The step comes before the checks, so the first frame after the reset must already be
            // on the running view; a blend of even one frame fails.
            g.Step();
            frames++;
            Assert.Equal(VirtualCameraType.Normal, camera.CurrentCameraType);
            Assert.False(brain.IsBlending, $"frame {frames} after the reset: the camera is still blending");
            Assert.True(frames < 300, "no title after the reset");
        }
        var expected = g.Girl.Position + normal.FollowOffset;
        Assert.True(Vector3.Distance(expected, brain.Node.Position) < 0.01f, $"camera at {brain.Node.Position}, the running view at {expected}");
    }

    [Fact]
    public void TheClearLightsTheFireworksAndTheResetPutsThemOut()
    {
        using var g = GameHarness.Boot(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play });
        g.RunUntilTrace(e => Is(e, "goal_result"), STAGE_FRAMES_MAX);
        var fireworks = Fields.Get<ParticleSystem>(g.Main, "m_successParticle");
        // Not yet playing at the result, which shows that the wait below sees them start.
        Assert.False(fireworks.IsPlaying);

        g.FramesUntil(() => fireworks.IsPlaying, 600);
        Assert.True(fireworks.Node.ActiveInHierarchy);
        g.Steps(30);
        // A system can be playing without having emitted anything, so live particles are counted
        // after 30 more frames.
        Assert.True(fireworks.ParticleCount > 0);
        // High over the pair, in the overlook's frame.
        var cam = g.W.FindFirst<Camera>()!;
        var onScreen = cam.WorldToScreenPoint(fireworks.Node.Position);
        Assert.InRange(onScreen.X, 0f, g.W.Screen.Width);
        Assert.InRange(onScreen.Y, g.W.Screen.Height * 0.5f, g.W.Screen.Height);

        g.RunUntilTrace(e => Is(e, "result_button"), STAGE_FRAMES_MAX);
        // The button's event comes before the reset has run; one more step must both stop the
        // system and clear the particles still in the air.
        g.Step();
        Assert.False(fireworks.IsPlaying);
        Assert.Equal(0, fireworks.ParticleCount);
    }

    [Fact]
    public void TheFailureViewFramesTheCryingGirlBetweenTheLosePictureAndRetry()
    {
        using var g = GameHarness.Boot(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Idle });
        g.RunUntilTrace(e => Is(e, "goal_result"), STAGE_FRAMES_MAX);
        var result = g.W.FindFirst<ResultUI>()!;
        var retry = Fields.Get<Button>(result, "m_retryButton");
        // Retry can be up while the camera still moves, and positions projected during a blend
        // would not be those of the final view.
        g.FramesUntil(() => retry.Node.ActiveInHierarchy && !g.W.FindFirst<CameraBrain>()!.IsBlending, 1200);
        g.Steps(30);

        var cam = g.W.FindFirst<Camera>()!;
        var feet = cam.WorldToScreenPoint(g.Girl.Position);
        var head = cam.WorldToScreenPoint(g.Girl.Position + new Vector3(0f, 1.75f, 0f));
        var lose = Fields.Get<Image>(result, "m_loseImage").RectTransform!.ScreenRect;
        var button = retry.Node.GetComponent<RectTransform>()!.ScreenRect;
        // Screen y runs up from the bottom: Retry, then her feet, her head, then the lose picture.
        Assert.True(feet.Y > button.YMax, $"her feet at {feet.Y} are behind Retry (top {button.YMax})");
        Assert.True(head.Y < lose.Y, $"her head at {head.Y} is behind the lose picture (bottom {lose.Y})");
        Assert.True(head.Y - feet.Y > g.W.Screen.Height * 0.2f, $"she is small: {head.Y - feet.Y} of {g.W.Screen.Height}");
        // Her feet must be in the middle 40% of the width: 384 to 896 on a screen 1280 wide.
        Assert.InRange(feet.X, g.W.Screen.Width * 0.3f, g.W.Screen.Width * 0.7f);
    }

    private static List<T> FindAll<T>(World w) where T : Component
    {
        var found = new List<T>();
        w.FindAll(found, includeInactive: true);
        return found;
    }
}
