/*
 * Checks the Animator by stepping a small world frame by frame and reading back the current state,
 * the next state and the playbacks of a layer. Setup builds the world around the shared Controller
 * and runs one frame, so each test that uses it starts with Idle one DT into its playback.
 * Requests such as CrossFadeInFixedTime only take effect in the animator's next update, which is
 * why the tests step the world between asking and looking.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The frame time the expected values are built from: after n steps a state played from its
    /// start at speed 1 stands at n * DT.
    /// </summary>
    private const float DT = GameTime.FIXED_DELTA;

    /// <summary>
    /// The order of the calls fixes the layer numbers the tests use: 0 is the base layer, 1 the
    /// synced layer that follows it with weight 0, and 2 the face layer. Blink is put on layer 2
    /// alone, so that a search across layers has something to find there.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer");
        c.AddState("Idle", 1f, true);
        c.AddState("Run", 0.5f, true);
        c.AddState("Turn", 0.8f, false);
        c.AddSyncedLayer("Override Layer", 0, 0f);
        c.AddLayer("Face", 1f);
        c.AddState("Blink", 0.3f, true, 2);
        return c;
    }

    /// <summary>
    /// The animator is created inside the scene callback and handed out through the captured
    /// variable. The single step at the end has already advanced the default states by one DT,
    /// which the expected times have to count in.
    /// </summary>
    private static (World w, Animator a) Setup()
    {
        Animator? a = null;
        var w = TestWorlds.WithScene(world =>
        {
            a = world.CreateNode("Character").AddComponent<Animator>();
            a.Controller = Controller();
        });
        w.Steps(1);
        return (w, a!);
    }

    /// <summary>Frames of the animator's update until a fade of this length completes, by the same float sums.</summary>
    private static int FramesToComplete(float duration, float speed)
    {
        // Adding up frame by frame repeats the rounding of the animator's own sum, where dividing
        // duration by DT could be one frame off. For 0.25 s at speed 2 it gives 8: seven frames
        // reach 0.233 s and the eighth 0.267 s.
        float elapsed = 0f; int frames = 0;
        while (elapsed < duration) { elapsed += DT * speed; frames++; }
        return frames;
    }

    [Fact]
    public void TheDefaultStateOfEachLayerPlaysFromTheStart()
    {
        var (_, a) = Setup();
        var idle = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(idle.IsName("Idle"));
        Assert.Equal(DT, idle.Time, 6);
        Assert.True(a.GetCurrentAnimatorStateInfo(2).IsName("Blink"));
        Assert.False(a.IsInTransition(0));
        Assert.False(a.GetNextAnimatorStateInfo(0).IsValid);
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 2f)]
    public void ACrossFadeBeginsAtTheNextUpdateAndTheSourceStaysCurrentUntilItCompletes(float duration, float speed)
    {
        var (w, a) = Setup();
        a.Speed = speed;
        Assert.True(a.CrossFadeInFixedTime("Run", duration));
        Assert.False(a.IsInTransition(0)); // not before the animator's update
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // The loop checks the frames before the last one, and the step after it has to complete
        // the fade. With 0.25 s at speed 2, seven frames are in transition and the eighth ends it,
        // leaving Run at 0.267 s of its 0.5 s, a normalised time of about 0.533.
        int frames = FramesToComplete(duration, speed);
        for (int f = 1; f < frames; f++)
        {
            w.Steps(1);
            Assert.True(a.IsInTransition(0));
            Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            var next = a.GetNextAnimatorStateInfo(0);
            Assert.True(next.IsName("Run"));
            // The target state already advances in the update that begins the fade, so its time
            // after f frames is f steps and not f - 1.
            Assert.Equal(f * DT * speed, next.Time, 4);
        }
        w.Steps(1);
        Assert.False(a.IsInTransition(0));
        var cur = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(cur.IsName("Run"));
        Assert.Equal(frames * DT * speed / 0.5f, cur.NormalizedTime, 4);
    }

    [Fact]
    public void ACrossFadeIntoThePlayingStateRestartsItFromTheOffsetFadingFromTheOldPlayback()
    {
        var (w, a) = Setup();
        w.Steps(29); // Idle has played 30 frames
        float old = a.GetCurrentAnimatorStateInfo(0).Time;
        // The -1 names no layer and lets the animator look for the state; the last argument is the
        // start offset in seconds.
        a.CrossFadeInFixedTime("Idle", 0.2f, -1, 0.1f);
        w.Steps(1);
        Assert.True(a.IsInTransition(0));
        var cur = a.GetCurrentAnimatorStateInfo(0);
        var next = a.GetNextAnimatorStateInfo(0);
        Assert.True(cur.IsName("Idle"));
        Assert.True(next.IsName("Idle"));
        // Two playbacks of the same state run side by side: the old one goes on from where it was
        // while the new one starts at the offset, each moved by one DT. The new one's weight is
        // then DT / 0.2, about 0.083.
        Assert.Equal(old + DT, cur.Time, 5);
        Assert.Equal(0.1f + DT, next.Time, 5);
        Assert.Equal(1f, cur.Weight + next.Weight, 5);
        Assert.Equal(DT / 0.2f, next.Weight, 4);
    }

    [Fact]
    public void AZeroLengthFadeSwitchesAtTheNextUpdate()
    {
        var (w, a) = Setup();
        // With no fade to wait for, Turn is current after one update, at the offset plus that
        // update's DT: (0.4 + 0.0167) / 0.8, about 0.52.
        a.CrossFadeInFixedTime("Turn", 0f, -1, 0.4f);
        w.Steps(1);
        Assert.False(a.IsInTransition(0));
        var cur = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(cur.IsName("Turn"));
        Assert.Equal((0.4f + DT) / 0.8f, cur.NormalizedTime, 5);
    }

    [Fact]
    public void TheLastRequestOfAFrameWins()
    {
        var (w, a) = Setup();
        a.CrossFadeInFixedTime("Run", 0.2f);
        a.CrossFadeInFixedTime("Turn", 0.2f);
        w.Steps(1);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Turn"));
        // Only Idle and Turn are playing. A third playback would mean that the replaced request
        // for Run had been started too.
        Assert.Equal(2, a.GetPlaybackCount(0));
    }

    [Fact]
    public void AnInterruptedFadeBlendsFromTheWeightsOnScreenWithoutJumps()
    {
        var (w, a) = Setup();
        a.CrossFadeInFixedTime("Run", 0.4f);
        var last = new Dictionary<string, float> { ["Idle"] = 1f };
        for (int f = 0; f < 60; f++)
        {
            // Both requests land in the middle of a running fade: Run has had 12 frames, 0.2 s of
            // its 0.4 s, when Turn is asked for, and Turn has had 8 of about 18 when Idle is.
            if (f == 12) a.CrossFadeInFixedTime("Turn", 0.3f);
            if (f == 20) a.CrossFadeInFixedTime("Idle", 0.3f);
            w.Steps(1);
            var now = new Dictionary<string, float>();
            float sum = 0f;
            for (int i = 0; i < a.GetPlaybackCount(0); i++)
            {
                var p = a.GetPlayback(0, i);
                sum += p.Weight;
                // The index keeps the keys apart, as Idle can be in the list twice, once fading
                // out and once coming back in. The loop below adds such entries up again by name.
                now[p.Name + "#" + i] = p.Weight;
            }
            Assert.Equal(1f, sum, 4);
            // The share of each state name moves by at most one frame's fade step.
            foreach (var name in new[] { "Idle", "Run", "Turn" })
            {
                float before = last.GetValueOrDefault(name);
                float after = 0f;
                foreach (var kv in now) if (kv.Key.StartsWith(name + "#")) after += kv.Value;
                // The bound comes from the shortest fade used, 0.3 s, which moves a weight by
                // about 0.056 a frame; the 0.4 s fade moves it less.
                Assert.True(MathF.Abs(after - before) <= DT / 0.3f + 1e-4f, $"frame {f}: {name} {before} -> {after}");
                last[name] = after;
            }
        }
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, a.GetPlaybackCount(0));
    }

    [Fact]
    public void NormalisedTimeKeepsGrowingPastOneForClipsThatDoNotLoop()
    {
        var (w, a) = Setup();
        a.Play("Turn");
        // Sixty frames are about one second, which takes the 0.8 s clip to a normalised time of
        // about 1.25.
        w.Steps(60);
        var cur = a.GetCurrentAnimatorStateInfo(0);
        Assert.False(cur.Loop);
        Assert.True(cur.NormalizedTime > 1f);
    }

    [Fact]
    public void LayersAreFoundByNameAndTheirWeightsAreClamped()
    {
        var (_, a) = Setup();
        Assert.Equal(3, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Override Layer"));
        Assert.Equal(-1, a.GetLayerIndex("No Such Layer"));
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 1.5f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, -2f);
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(7, 1f); // unknown: ignored
        Assert.Equal(0f, a.GetLayerWeight(7));
    }

    [Fact]
    public void ASyncedLayerMirrorsItsSourceAndTheFirstLayerHoldingAStateIsUsed()
    {
        var (w, a) = Setup();
        Assert.True(a.CrossFadeInFixedTime("Blink", 0f, -1, 0.1f)); // only the face layer has it
        // The two requests reach different layers, so the second does not replace the first as it
        // would on one layer.
        a.CrossFadeInFixedTime("Run", 0.2f);
        w.Steps(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(2).IsName("Blink"));
        // Layer 1 received no request of its own; it shows the base layer's transition, and does
        // so even at weight 0.
        Assert.True(a.IsInTransition(1));
        Assert.True(a.GetNextAnimatorStateInfo(1).IsName("Run"));
        Assert.True(a.HasState(1, Animator.StringToHash("Run")));
    }

    [Fact]
    public void AnUnknownStateOrAStateOnTheWrongLayerIsLoggedAndChangesNothing()
    {
        var (w, a) = Setup();
        // Counting from here leaves out whatever was logged during setup; each of the three
        // refused calls has to add exactly one warning.
        int warnings = w.Log.WarningCount;
        Assert.False(a.CrossFadeInFixedTime("Dance", 0.1f));
        Assert.False(a.CrossFadeInFixedTime("Blink", 0.1f, 0));
        Assert.False(a.CrossFadeInFixedTime("Run", 0.1f, 1)); // a synced layer takes no requests
        w.Steps(1);
        Assert.Equal(warnings + 3, w.Log.WarningCount);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void AnInactiveAnimatorKeepsItsTimeAndItsPendingRequest()
    {
        var (w, a) = Setup();
        a.CrossFadeInFixedTime("Run", 0.1f);
        a.Node.SetActive(false);
        w.Steps(5);
        // Five frames went by while the node was inactive, yet Idle still stands at the one DT it
        // had from Setup.
        Assert.Equal(DT, a.GetCurrentAnimatorStateInfo(0).Time, 6);
        a.Node.SetActive(true);
        w.Steps(1);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void HashesAreStableAndTheNameTestUsesThem()
    {
        // The char array makes a separate string object, so equal hashes have to come from the
        // characters and not from the reference. The next line shows that case counts.
        Assert.Equal(Animator.StringToHash("Idle"), Animator.StringToHash(new string("Idle".ToCharArray())));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("idle"));
        var (_, a) = Setup();
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(Animator.StringToHash("Idle")));
        Assert.False(info.IsName("Run"));
    }
}
