/*
 * Drives the game scene through GameHarness: a test feeds raw input into the world's Input,
 * advances time, then reads positions, states or trace lines. Input is sampled when time advances,
 * so the feed has to come before the step that should see it. Step runs one fixed step, while
 * DrawnFrame takes the seconds a drawn frame lasted and returns how many fixed steps that gave,
 * which may be none. FrameWithKeys and Press wrap the feed and the step for keys, and
 * PlayWithPause plays a stage twice over for the tests that compare a paused play with a plain
 * one. Every test builds its own harness and disposes it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Strut.Content;
using Strut.Engine;
using Strut.Testing;

namespace Strut.Game.Tests.EndToEnd;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

/// <summary>
/// The desktop controls in the real game scene: the keys and the pad steer, Enter presses the
/// screen's main button, the pause screen stops the play without changing it, the setting keys.
/// </summary>
public class ControlsEndToEndTests
{
    /// <summary>
    /// Matches the frame number at the head of a trace line. Replacing the match with "{" turns
    /// {"frame":812,"event":"setting",... into {"event":"setting",..., so lines can be compared
    /// whatever frame they were written on.
    /// </summary>
    private static readonly Regex FRAME = new("^\\{\"frame\":\\d+,");

    /// <summary>
    /// The keys go up only after the step, so that step sees them down. Calling this once a frame
    /// stands for holding the keys, since each call feeds them down again before its step.
    /// </summary>
    private static void FrameWithKeys(GameHarness g, params Key[] keys)
    {
        foreach (var k in keys) g.W.Input.FeedKey(k, true);
        g.Step();
        foreach (var k in keys) g.W.Input.FeedKey(k, false);
    }

    /// <summary>
    /// Down and up are both fed before the step, so this is a tap shorter than a frame: the key is
    /// no longer held when the step runs, and the press has to be remembered to count.
    /// </summary>
    private static void Press(GameHarness g, Key key)
    {
        g.W.Input.FeedKeyPress(key);
        g.Step();
    }

    /// <summary>
    /// The first pointer sample only sets where the drag starts. The second lies 96 pixels on, one
    /// inch, and at 150 units a second per inch a step of 1/60 s moves her 2.5 units, which keeps
    /// her inside the lane's edge at 4.5.
    /// </summary>
    [Fact]
    public void ADragMovesTheGirlInTheFrameItIsSampled()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        var at = new Vector2(200f, 300f);
        g.W.Input.FeedPointer(true, at);
        g.Step(); // press frame: no drag
        float x = g.Girl.LocalPosition.X;
        g.W.Input.FeedPointer(true, at + new Vector2(96f, 0f));
        g.Step();
        // One inch in this frame, at the drag's speed: moved already in this frame, not the next.
        Assert.Equal(x + GameTime.FIXED_DELTA * 150f, g.Girl.LocalPosition.X, 4);
    }

    /// <summary>
    /// A frame of 0.1 s holds six steps of 1/60 s. If each step applied the same drag again she
    /// would be carried on to the lane's edge; the expected move is the 2.5 units of a single step.
    /// </summary>
    [Fact]
    public void ADragInALongFrameMovesTheGirlInItsFirstStepAndOnlyOnce()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        var at = new Vector2(200f, 300f);
        g.W.Input.FeedPointer(true, at);
        Assert.Equal(1, g.DrawnFrame(GameTime.FIXED_DELTA)); // press: no drag
        float x = g.Girl.LocalPosition.X;
        g.W.Input.FeedPointer(true, at + new Vector2(96f, 0f));
        Assert.Equal(6, g.DrawnFrame(0.1f));
        // The inch dragged in the frame counts once, in its first step; the later steps saw no motion.
        Assert.Equal(x + GameTime.FIXED_DELTA * 150f, g.Girl.LocalPosition.X, 4);
    }

    /// <summary>
    /// At 240 drawn frames a second about one frame in four runs a step. The motion of the frames
    /// between must add up and not be overwritten by the newest sample, so the pointer moves 24
    /// pixels every frame and the sum is checked when a step comes.
    /// </summary>
    [Fact]
    public void ADragOverFramesThatRunNoStepGoesWholeToTheNextStep()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        var at = new Vector2(200f, 300f);
        g.W.Input.FeedPointer(true, at);
        Assert.Equal(1, g.DrawnFrame(1f / 240f)); // press, a step ahead of real time
        float x = g.Girl.LocalPosition.X;
        int idle = 0;
        // The loop has no bound of its own and ends at the first frame that runs a step. That
        // frame's 24 pixels are fed before the break but not counted in idle, hence idle + 1
        // below: with idle at 3, four moves make 96 pixels, one inch, and 2.5 units.
        for (int px = 24; ; px += 24)
        {
            g.W.Input.FeedPointer(true, at + new Vector2(px, 0f));
            if (g.DrawnFrame(1f / 240f) > 0) break;
            idle++;
            Assert.Equal(x, g.Girl.LocalPosition.X);
        }
        // With fewer idle frames there would be hardly any motion to gather, and the sum below
        // would prove little.
        Assert.True(idle >= 2, $"{idle} frames without a step");
        // Every pixel dragged since the last step, at once: (idle + 1) quarters of an inch.
        Assert.Equal(x + (idle + 1) * 24f / 96f * GameTime.FIXED_DELTA * 150f, g.Girl.LocalPosition.X, 4);
    }

    /// <summary>
    /// Press and release fall in two drawn frames that run no step, so when the next step comes the
    /// pointer is already up. The click counts only if both edges are kept until then.
    /// </summary>
    [Fact]
    public void AClickBetweenFramesThatRunNoStepStillStartsTheRun()
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait && g.StartButtonReady);
        var at = g.StartButtonCentre();
        // This frame runs a step and so sets the phase: the next two quarter-step frames are then
        // sure to run none, which the zeros below confirm.
        Assert.Equal(1, g.DrawnFrame(1f / 240f));
        g.W.Input.FeedPointer(true, at);
        Assert.Equal(0, g.DrawnFrame(1f / 240f));
        g.W.Input.FeedPointer(false, at);
        Assert.Equal(0, g.DrawnFrame(1f / 240f));
        // 600 frames of 1/240 s are 2.5 seconds, or about 150 steps, for the button to fade out
        // and the run to begin.
        for (int i = 0; i < 600 && g.Player.CurrentState != Player.State.Run; i++) g.DrawnFrame(1f / 240f);
        Assert.Equal(Player.State.Run, g.Player.CurrentState);
    }

    [Fact]
    public void EnterOnTheTitleStartsTheRun()
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait && g.StartButtonReady);
        Press(g, Key.Enter);
        g.FramesUntil(() => g.Player.CurrentState == Player.State.Run, 200);
    }

    /// <summary>
    /// Enter alone starts the run on this screen, so the chord must take the key away from the
    /// button even though Alt is no longer held when the step samples it.
    /// </summary>
    [Fact]
    public void AQuickAltEnterChordOnTheTitleTogglesFullscreenAndNeverStartsTheRun()
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait && g.StartButtonReady);
        // Each chord flips the mode once: full screen after the even rounds, windowed after the
        // odd ones. Eight rounds with five steps between them also show that no chord is lost or
        // counted twice.
        for (int i = 0; i < 8; i++)
        {
            // Sent as one chord: both keys went down and up again between two frames.
            g.W.Input.FeedKeyPress(Key.LeftAlt);
            g.W.Input.FeedKeyPress(Key.Enter);
            g.Step();
            Assert.Equal(i % 2 == 0, g.W.Screen.Fullscreen);
            g.Steps(5);
        }
        // A start let through by mistake would show only after the button's fade, so a second
        // passes before the state and the whole trace are checked.
        g.Steps(60);
        Assert.Equal(GameMain.GameState.TitleWait, g.Main.CurrentState);
        Assert.DoesNotContain("Game", g.EventFields("main_state"));
    }

    /// <summary>
    /// The second press lands while the first one's fade is still running. If it were taken as
    /// another start, main_state would be traced as "Game" twice.
    /// </summary>
    [Fact]
    public void SpaceDoesNothingWhileTheStartButtonIsFadingOut()
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait && g.StartButtonReady);
        Press(g, Key.Space);
        Assert.True(g.Title.IsFadeing);
        Press(g, Key.Space);
        g.FramesUntil(() => g.Player.CurrentState == Player.State.Run, 200);
        Assert.Single(g.EventFields("main_state"), s => s == "Game");
    }

    /// <summary>
    /// True starts by a tap on the button, false by the Enter key.
    /// </summary>
    public static TheoryData<bool> TapOrKey => new() { true, false };

    [Theory]
    [MemberData(nameof(TapOrKey))]
    public void AStartDuringTheOpeningFadeIsKeptUntilTheTitleListens(bool tap)
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.FadeInWait);
        // Ten steps put the input inside the fade, before the title takes any. The start is then
        // held as pending while the main state stays FadeInWait, and the flag is cleared once it
        // has been used.
        g.Steps(10);
        if (tap) g.Tap(g.StartButtonCentre()); else Press(g, Key.Enter);
        Assert.True(g.Title.IsStartPending);
        Assert.Equal(GameMain.GameState.FadeInWait, g.Main.CurrentState);
        g.FramesUntil(() => g.Player.CurrentState == Player.State.Run, 300);
        Assert.False(g.Title.IsStartPending);
    }

    /// <summary>
    /// The bot plays stage 1 to its result, pressing P (or, with stall, stalling) at the fifth money
    /// spent at a gate and pressing P again after pauseFrames.
    /// </summary>
    private static List<string> PlayWithPause(int pauseFrames, out GameHarness g, bool stall = false)
    {
        // The harness goes out to the caller, who must dispose it and may still read its trace.
        g = GameHarness.GameScene(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play });
        // Zero pause frames count as a pause already made, so the same loop gives the plain play
        // to compare with.
        bool paused = pauseFrames == 0;
        // The 4000 rounds count steps of play only: the paused steps run inside a single round, so
        // a long pause does not use up the limit.
        for (int i = 0; i < 4000 && !g.W.Trace.Captured!.Any(l => l.Contains("\"goal_result\"")); i++)
        {
            g.Step();
            if (!paused && g.W.Trace.Captured!.Count(l => l.Contains("\"money_spent\"")) >= 5)
            {
                paused = true;
                if (stall)
                {
                    // The step after a stall is paused before anything moves: only the pause line is new.
                    var still = g.Girl.LocalPosition;
                    int linesBefore = g.W.Trace.Captured!.Count;
                    g.W.Input.FeedStall();
                    g.Step();
                    Assert.Equal(still, g.Girl.LocalPosition);
                    Assert.EndsWith("\"event\":\"paused\",\"on\":true,\"reason\":\"stall\"}", Assert.Single(g.W.Trace.Captured!.Skip(linesBefore)));
                }
                else Press(g, Key.P);
                Assert.True(g.W.IsPaused);
                var before = g.Girl.LocalPosition;
                float elapsed = g.W.Time.Elapsed;
                // Taken after the pause line has been written, so an equal count later means that
                // nothing at all was traced while paused.
                int lines = g.W.Trace.Captured!.Count;
                g.Steps(pauseFrames);
                Assert.Equal(before, g.Girl.LocalPosition);
                Assert.Equal(elapsed, g.W.Time.Elapsed);
                Assert.Equal(lines, g.W.Trace.Captured!.Count);
                Press(g, Key.P);
                Assert.False(g.W.IsPaused);
            }
        }
        // What is left must match a plain play line for line. The pause lines exist in one play
        // only, and after a pause of 600 frames every later line has a higher frame number, so
        // both are taken out.
        return g.W.Trace.Captured!.Where(l => !l.Contains("\"paused\"")).Select(l => FRAME.Replace(l, "{")).ToList();
    }

    /// <summary>
    /// 600 steps of 1/60 s are the ten seconds. The bot plays both runs, so any difference in the
    /// lines comes from the pause.
    /// </summary>
    [Fact]
    public void PausingTenSecondsWhileMoneyIsSpentAtAGateChangesNothingOfThePlay()
    {
        var plain = PlayWithPause(0, out var first);
        first.Dispose();
        var paused = PlayWithPause(600, out var g);
        using var _ = g;
        // Two empty or cut-off plays would also be equal, so the plain one must have spent money
        // and reached its result.
        Assert.Contains(plain, l => l.Contains("\"money_spent\""));
        Assert.Contains(plain, l => l.Contains("\"goal_result\""));
        Assert.Equal(plain, paused);
        // Each pause line is cut from "on" to its end without the closing brace, which leaves the
        // switch and its reason and drops the frame number.
        Assert.Equal(new[] { "\"on\":true,\"reason\":\"key\"", "\"on\":false,\"reason\":\"key\"" },
            g.W.Trace.Captured!.Where(l => l.Contains("\"paused\"")).Select(l => l[(l.IndexOf("\"on\"", StringComparison.Ordinal))..].TrimEnd('}')));
    }

    /// <summary>
    /// The stall only pauses. The play goes on at the P key, so the second line's reason is "key"
    /// and not "stall".
    /// </summary>
    [Fact]
    public void AStallPausesBeforeThePlayMovesAndResumingChangesNothingOfThePlay()
    {
        var plain = PlayWithPause(0, out var first);
        first.Dispose();
        var stalled = PlayWithPause(300, out var g, stall: true);
        using var _ = g;
        Assert.Equal(plain, stalled);
        Assert.Equal(new[] { "\"on\":true,\"reason\":\"stall\"", "\"on\":false,\"reason\":\"key\"" },
            g.W.Trace.Captured!.Where(l => l.Contains("\"paused\"")).Select(l => l[(l.IndexOf("\"on\"", StringComparison.Ordinal))..].TrimEnd('}')));
    }

    /// <summary>
    /// The pause is already on from Escape, so the stall must neither lift it nor trace a second
    /// reason.
    /// </summary>
    [Fact]
    public void AStallWhilePausedLeavesThePauseAsItIs()
    {
        using var g = GameHarness.GameScene();
        g.Steps(3);
        Press(g, Key.Escape);
        g.W.Input.FeedStall();
        g.Steps(2);
        Assert.True(g.W.IsPaused);
        Assert.Single(g.EventFields("paused", "reason"));
    }

    /// <summary>
    /// Ten cases, both sides on each of five stages. The sign of the edge goes with the key, and
    /// the part is the one the gates on that side carry.
    /// </summary>
    public static TheoryData<Key, float, string, int> HeldKeyPerStage()
    {
        var data = new TheoryData<Key, float, string, int>();
        for (int stage = 1; stage <= 5; stage++)
        {
            data.Add(Key.Left, -4.5f, "Shirts", stage);
            data.Add(Key.Right, 4.5f, "Heels", stage);
        }
        return data;
    }

    /// <summary>
    /// Held all the way, a steering key takes the girl to the lane's edge (half a unit inside it)
    /// within a second and keeps her there; the gates of a group span her whole reach, so she goes
    /// through that side's gate of every group, and through no other.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldKeyPerStage))]
    public void HoldingASteeringKeyToTheGoalPassesOnlyThatSidesGateOfEveryGroup(Key key, float edge, string part, int stage)
    {
        using var g = GameHarness.GameScene(new LaunchOptions { Stage = stage });
        g.StartRun();
        var built = g.Events("stage_built").Last();
        Assert.Equal(stage, built.GetProperty("stage").GetInt32());
        // A group is three gates side by side, so 12 gates make 4 groups.
        int groups = built.GetProperty("gates").GetInt32() / 3;
        // With no groups the comparisons below would hold without a gate being passed.
        Assert.True(groups > 0);

        // 60 frames are the one second she has to reach the edge.
        for (int i = 0; i < 60; i++) FrameWithKeys(g, key);
        Assert.Equal(edge, g.Girl.LocalPosition.X);
        // The condition does work as well as testing: each call feeds the key and runs a step. The
        // edge is compared only in the Run state, so what she does after the goal is left free.
        g.FramesUntil(() => { FrameWithKeys(g, key); if (g.Player.CurrentState == Player.State.Run) Assert.Equal(edge, g.Girl.LocalPosition.X); return g.Player.IsGoalFinished(); }, 4000);

        var passed = g.Events("gate_passed");
        Assert.Equal(groups, passed.Count);
        // Group numbers 0 up to groups - 1, once each and in order: a gate missed, passed twice or
        // passed on another side as well would break the sequence.
        Assert.Equal(Enumerable.Range(0, groups), passed.Select(e => e.GetProperty("group").GetInt32()));
        Assert.All(passed, e => Assert.Equal(part, GameHarness.Text(e, "part")));
        // Holds for an empty list too, so a stage where she has no money to spend still passes.
        Assert.All(g.EventFields("money_spent", "part"), p => Assert.Equal(part, p));
    }

    [Fact]
    public void LosingTheFocusPausesRegainingItKeepsThePauseAndResumeGoesOn()
    {
        using var g = GameHarness.GameScene();
        g.StartRun();
        g.Steps(5);
        // The first flag is the focus, the second whether the window is minimised.
        g.W.Input.FeedFocus(false, false);
        g.Step();
        Assert.True(g.W.IsPaused);
        Assert.Equal(new[] { "focus" }, g.EventFields("paused", "reason"));
        var at = g.Girl.LocalPosition;
        g.W.Input.FeedFocus(true, false);
        // Half a second with the focus back shows that only the player ends the pause.
        g.Steps(30);
        Assert.True(g.W.IsPaused);
        Assert.Equal(at, g.Girl.LocalPosition);

        // The button is a private field, so it is read by name, and the tap goes to the centre of
        // its rectangle on the screen. Renaming the field breaks this line at run time, not at
        // compile time.
        var resume = Fields.Get<Button>(PauseMenu.Instance!, "m_resumeButton");
        var r = resume.GetComponent<RectTransform>()!.ScreenRect;
        g.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Assert.False(g.W.IsPaused);
        g.Step();
        Assert.True(g.Girl.LocalPosition.Z > at.Z);
        Assert.Equal(new[] { "focus", "button" }, g.EventFields("paused", "reason"));
    }

    /// <summary>
    /// The window still has the focus here, so the minimised flag alone must pause and give its own
    /// reason.
    /// </summary>
    [Fact]
    public void MinimisingPausesToo()
    {
        using var g = GameHarness.GameScene();
        g.Steps(3);
        g.W.Input.FeedFocus(true, true);
        g.Step();
        Assert.True(g.W.IsPaused);
        Assert.Equal(new[] { "minimised" }, g.EventFields("paused", "reason"));
    }

    /// <summary>
    /// Moving the choice to Quit must not ask for the exit yet; only Enter does. A chosen quit is
    /// told from a fault by code 0 and no message.
    /// </summary>
    [Fact]
    public void OnThePauseScreenDownAndEnterChooseQuitWhichAsksForExitZero()
    {
        using var g = GameHarness.GameScene();
        g.Steps(3);
        Press(g, Key.Escape);
        Assert.True(g.W.IsPaused);
        Assert.Equal(Fields.Get<Button>(PauseMenu.Instance!, "m_resumeButton"), PauseMenu.Instance!.Chosen);
        Press(g, Key.Down);
        Assert.Equal(Fields.Get<Button>(PauseMenu.Instance!, "m_quitButton"), PauseMenu.Instance!.Chosen);
        Assert.False(GameContent.TryGetExitRequest(g.W, out _, out _));
        Press(g, Key.Enter);
        Assert.True(GameContent.TryGetExitRequest(g.W, out int code, out var message));
        Assert.Equal(0, code);
        Assert.Null(message);
    }

    /// <summary>
    /// Both the pause screen and the title answer to Enter. The press that resumes must be used up
    /// there, or it would start the run in the same frame; the next press reaches the title's
    /// button.
    /// </summary>
    [Fact]
    public void EnterOnThePauseScreenResumesAndDoesNotPressTheButtonUnderIt()
    {
        using var g = GameHarness.GameScene();
        g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.TitleWait && g.StartButtonReady);
        Press(g, Key.P);
        Press(g, Key.Enter);
        Assert.False(g.W.IsPaused);
        Assert.False(g.Title.IsFadeing);
        Press(g, Key.Enter);
        Assert.True(g.Title.IsFadeing);
    }

    /// <summary>
    /// Both presses go through the pad's own feed, with no key or pointer involved.
    /// </summary>
    [Fact]
    public void ThePadStartButtonPausesAndThePadAButtonResumes()
    {
        using var g = GameHarness.GameScene();
        g.Steps(3);
        g.W.Input.FeedPadPress(PadButtons.Start);
        g.Step();
        Assert.True(g.W.IsPaused);
        g.W.Input.FeedPadPress(PadButtons.South);
        g.Step();
        Assert.False(g.W.IsPaused);
    }

    /// <summary>
    /// Volume runs in steps of a tenth, from 10 at the start: two presses down give 8, and three up
    /// give 10 since the last one finds the top. That one leaves no line, so seven effective
    /// presses and the Alt+Enter chord make the eight lines expected.
    /// </summary>
    [Fact]
    public void TheSettingKeysWorkWhilePausedAndAreTraced()
    {
        using var g = GameHarness.GameScene();
        g.Steps(3);
        Press(g, Key.P);
        Press(g, Key.M);
        Assert.True(g.W.Audio.Muted);
        Press(g, Key.Minus);
        Press(g, Key.Minus);
        Assert.Equal(8, g.W.Audio.VolumeStep);
        Press(g, Key.Equal);
        Press(g, Key.Equal);
        Press(g, Key.Equal); // already at the top: no change, no line
        Assert.Equal(10, g.W.Audio.VolumeStep);
        Press(g, Key.F11);
        Assert.True(g.W.Screen.Fullscreen);
        // Alt stays down over the step here, unlike the quick chord on the title, and is let go by
        // hand so that the following keys are plain ones.
        g.W.Input.FeedKey(Key.LeftAlt, true);
        Press(g, Key.Enter);
        g.W.Input.FeedKey(Key.LeftAlt, false);
        Assert.False(g.W.Screen.Fullscreen);
        Assert.True(g.W.IsPaused); // Alt+Enter did not press Resume
        Press(g, Key.M);
        Assert.False(g.W.Audio.Muted);
        var settings = g.W.Trace.Captured!.Where(l => l.Contains("\"setting\"")).Select(l => FRAME.Replace(l, "{")).ToArray();
        Assert.Equal(new[]
        {
            "{\"event\":\"setting\",\"name\":\"mute\",\"value\":true}",
            "{\"event\":\"setting\",\"name\":\"volume\",\"value\":0.9}",
            "{\"event\":\"setting\",\"name\":\"volume\",\"value\":0.8}",
            "{\"event\":\"setting\",\"name\":\"volume\",\"value\":0.9}",
            "{\"event\":\"setting\",\"name\":\"volume\",\"value\":1}",
            "{\"event\":\"setting\",\"name\":\"fullscreen\",\"value\":true}",
            "{\"event\":\"setting\",\"name\":\"fullscreen\",\"value\":false}",
            "{\"event\":\"setting\",\"name\":\"mute\",\"value\":false}",
        }, settings);
    }

    /// <summary>
    /// Loading the scene again must not add a second menu or a second key handler; with two
    /// handlers one press of M would mute and unmute at once. Inactive ones are searched too, as a
    /// hidden duplicate would otherwise be missed.
    /// </summary>
    [Fact]
    public void ThePauseScreenAndTheSettingKeysExistOnceAcrossSceneLoads()
    {
        using var g = GameHarness.GameScene();
        g.Steps(3);
        g.W.Scenes.LoadScene(GameContent.GAME_MAIN_SCENE);
        g.Steps(3);
        var menus = new List<PauseMenu>();
        g.W.FindAll(menus, includeInactive: true);
        var keys = new List<SettingKeys>();
        g.W.FindAll(keys, includeInactive: true);
        Assert.Single(menus);
        Assert.Single(keys);
    }

    [Fact]
    public void APauseInTheOpeningFadeHoldsTheFadeAndTheTitleComesAfterTheSameUnpausedFrames()
    {
        // Counts the frames of play from the start of the fade to the title. The paused frames are
        // left out, and of the two frames that press P only the first is counted, so the sums
        // agree only if those two together move the fade on by one frame.
        int FramesToTitle(int pauseFrames)
        {
            using var g = GameHarness.GameScene();
            g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.FadeInWait);
            g.Steps(10);
            int frames = 10;
            if (pauseFrames > 0)
            {
                Press(g, Key.P);
                frames++;
                // Read after the pausing step, so this is the value the fade has to hold for the
                // whole pause.
                float alpha = FadeMain.Instance!.Alpha;
                g.Steps(pauseFrames);
                Assert.Equal(alpha, FadeMain.Instance.Alpha);
                Assert.Equal(GameMain.GameState.FadeInWait, g.Main.CurrentState);
                Press(g, Key.P);
            }
            return frames + g.FramesUntil(() => g.Main.CurrentState == GameMain.GameState.Title);
        }
        Assert.Equal(FramesToTitle(0), FramesToTitle(120));
    }
}
