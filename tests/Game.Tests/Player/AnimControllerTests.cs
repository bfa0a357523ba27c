/*
 * Tests how AnimController turns SetAnimation requests into fades on an Animator: repeated,
 * locked, forced, delayed and random starts, plus layer weights and speeds. Setup builds a
 * one-node world with a small animator. The tests send requests, step frames, and compare the
 * controller's m_eAnimState with the current and next state on layer 0. During a fade the old
 * state is "current" and the new one is "next", so a start shows up first in
 * GetNextAnimatorStateInfo.
 */
using Strut.Engine;
using static AnimController;

namespace Strut.Game.Tests.Player;

public class AnimControllerTests
{
    private const float DT = TestWorlds.DT;

    /// <summary>
    /// State names must match the AnimState members, because the tests request by member and check
    /// by name. Turn and Cry have a length of 1, which the lock tests rely on. The override layer
    /// comes second and so has index 1.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer");
        c.AddState("Idle", 2f, true);
        c.AddState("Move", 0.8f, true);
        c.AddState("Turn", 1f, false);
        c.AddState("Cry", 1f, false);
        c.AddState("Happy", 0.7f, true);
        c.AddSyncedLayer("Override Layer", 0, 0f);
        return c;
    }

    private sealed class Rig
    {
        public World W = null!;
        public AnimController Ctrl = null!;
        public Animator Anim = null!;
    }

    /// <summary>
    /// The companion is assigned while the scene is built, before the controller's first frame. One
    /// frame is then stepped, so tests start with a running controller.
    /// </summary>
    private static Rig Setup()
    {
        var r = new Rig();
        r.W = TestWorlds.WithScene(world =>
        {
            var n = world.CreateNode("Model");
            r.Anim = n.AddComponent<Animator>();
            r.Anim.Controller = Controller();
            r.Ctrl = n.AddComponent<AnimController>();
            r.Ctrl.m_animCompanion = r.Anim;
        });
        r.W.Steps(1);
        return r;
    }

    /// <summary>The game's one request shape: no lock, no force, 0.1 s, no delay, no random start, no root motion.</summary>
    private static void Request(AnimController c, AnimState s) => c.SetAnimation(s, false, false, 0.1f, null, 0f, false, false);

    /// <summary>
    /// Same shape as Request but with the lock on: later unforced requests are held back until the
    /// state nears its end, and then cb runs.
    /// </summary>
    private static void Lock(AnimController c, AnimState s, Action? cb, bool force = false)
        => c.SetAnimation(s, true, force, 0.1f, cb, 0f, false, false);

    [Fact]
    public void RootMotionIsSwitchedOffBeforeTheFirstFrame()
    {
        Animator? a = null;
        var w = TestWorlds.WithScene(world =>
        {
            var n = world.CreateNode("Model");
            a = n.AddComponent<Animator>();
            a.Controller = Controller();
            // Switched on here so that the check shows the controller itself turning it off.
            a.ApplyRootMotion = true;
            n.AddComponent<AnimController>().m_animCompanion = a;
        });
        w.Steps(1);
        Assert.False(a!.ApplyRootMotion);
    }

    [Fact]
    public void ARepeatedRequestDoesNotRestartTheState()
    {
        var r = Setup();
        for (int f = 0; f < 30; f++)
        {
            Request(r.Ctrl, AnimState.Move);
            r.W.Steps(1);
        }
        var cur = r.Anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(cur.IsName("Move"));
        // Thirty frames of play time have added up. Had each request restarted Move, the time
        // would still be about one frame.
        Assert.Equal(30 * DT, cur.Time, 4);
        Assert.Equal(AnimState.Move, r.Ctrl.m_eAnimState);
    }

    [Fact]
    public void NoneClearsTheLastRequestSoTheSameStateFadesInAgain()
    {
        var r = Setup();
        Request(r.Ctrl, AnimState.Move);
        r.W.Steps(30);
        // None only forgets the last request; Move keeps playing. Without it, the second Move
        // request would be dropped as a repeat.
        Request(r.Ctrl, AnimState.None);
        Assert.Equal(AnimState.Move, r.Ctrl.m_eAnimState); // nothing else changes
        r.W.Steps(1);
        // The first fade is over by now, so the transition seen below must be a new one.
        Assert.False(r.Anim.IsInTransition(0));
        Request(r.Ctrl, AnimState.Move);
        r.W.Steps(1);
        Assert.True(r.Anim.IsInTransition(0));
        Assert.True(r.Anim.GetNextAnimatorStateInfo(0).IsName("Move"));
        Assert.Equal(DT, r.Anim.GetNextAnimatorStateInfo(0).Time, 5);
    }

    [Fact]
    public void ARequestOnAnInactiveNodeIsLostButStillSetsRootMotion()
    {
        var r = Setup();
        r.Ctrl.Node.SetActive(false);
        // The last argument asks for root motion, which is applied although the state change
        // itself is dropped.
        r.Ctrl.SetAnimation(AnimState.Turn, false, false, 0.1f, null, 0f, false, true);
        Assert.True(r.Anim.ApplyRootMotion);
        Assert.Equal(AnimState.None, r.Ctrl.m_eAnimState);
        r.Ctrl.Node.SetActive(true);
        r.W.Steps(2);
        Assert.True(r.Anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Request(r.Ctrl, AnimState.Turn); // not remembered, so honoured now
        r.W.Steps(1);
        Assert.True(r.Anim.GetNextAnimatorStateInfo(0).IsName("Turn"));
    }

    [Fact]
    public void ALockCompletesAtOneMinusTheTransitionAndStartsTheStateRequestedMeanwhile()
    {
        var r = Setup();
        var calls = new List<string>();
        float seenInCallback = -1f;
        Lock(r.Ctrl, AnimState.Turn, () =>
        {
            var info = r.Anim.GetCurrentAnimatorStateInfo(0);
            calls.Add("cb " + info.Name);
            seenInCallback = info.NormalizedTime;
        });
        r.W.Steps(10);
        // During a lock the request is only remembered, so m_eAnimState still says Turn.
        Request(r.Ctrl, AnimState.Happy); // waits for the lock
        Assert.Equal(AnimState.Turn, r.Ctrl.m_eAnimState);
        var history = new List<float>(); // Turn's normalised time as the controller's tick sees it
        for (int f = 0; f < 120 && calls.Count == 0; f++)
        {
            var info = r.Anim.GetCurrentAnimatorStateInfo(0);
            // Sampled before the step, because the controller ticks before the animator moves on
            // in that frame. -1 marks a frame in which Turn is not the current state.
            history.Add(info.IsName("Turn") ? info.NormalizedTime : -1f);
            r.W.Steps(1);
            if (calls.Count == 0) Assert.False(r.Anim.GetNextAnimatorStateInfo(0).IsName("Happy"));
        }
        Assert.Equal(new[] { "cb Turn" }, calls);
        Assert.Equal(history[^1], seenInCallback);
        // The lock ends at 1 minus the 0.1 transition, so at normalised time 0.9: the last sample
        // has reached it and the one before had not.
        Assert.True(history[^1] >= 0.9f);
        Assert.True(history[^2] < 0.9f);
        Assert.Equal(AnimState.Happy, r.Ctrl.m_eAnimState);
        Assert.True(r.Anim.GetNextAnimatorStateInfo(0).IsName("Happy"));
        Assert.Equal(0, r.W.Log.ErrorCount);
    }

    [Fact]
    public void TheCallbackRunsAfterTheReleaseSoItsOwnRequestStartsAtOnce()
    {
        var r = Setup();
        AnimState inCallback = AnimState.None;
        Lock(r.Ctrl, AnimState.Turn, () =>
        {
            // The lock is already released when the callback runs, so this request takes effect at
            // once instead of being remembered.
            Request(r.Ctrl, AnimState.Idle);
            inCallback = r.Ctrl.m_eAnimState;
        });
        int f = 0;
        while (inCallback == AnimState.None && f++ < 120) r.W.Steps(1);
        Assert.Equal(AnimState.Idle, inCallback);
        Assert.Equal(AnimState.Idle, r.Ctrl.m_eAnimState);
        // Both the callback's request and the release asked for Idle in that frame: one fade into it.
        Assert.True(r.Anim.GetNextAnimatorStateInfo(0).IsName("Idle"));
        // Two playbacks are Turn fading out and Idle fading in; a third would mean that Idle had
        // been started twice.
        Assert.Equal(2, r.Anim.GetPlaybackCount(0));
        Assert.Equal(0, r.W.Log.ErrorCount);
    }

    [Fact]
    public void WithNothingRequestedDuringTheLockTheLockedStateFadesInOnceMore()
    {
        var r = Setup();
        int calls = 0;
        Lock(r.Ctrl, AnimState.Turn, () => calls++);
        int f = 0;
        while (calls == 0 && f++ < 120) r.W.Steps(1);
        Assert.Equal(1, calls);
        var cur = r.Anim.GetCurrentAnimatorStateInfo(0);
        var next = r.Anim.GetNextAnimatorStateInfo(0);
        Assert.True(cur.IsName("Turn"));
        Assert.True(next.IsName("Turn"));
        // Both states are Turn, so the smaller time shows that the next one is a fresh start. The
        // release replays the last remembered request, which is still the locked one.
        Assert.True(next.Time < cur.Time);
        r.W.Steps(200);
        Assert.Equal(1, calls); // the lock was released; the callback ran once
    }

    [Fact]
    public void AForcedLockRunsTheEarlierCallbackAtOnceAndReplacesTheLock()
    {
        var r = Setup();
        var calls = new List<string>();
        Lock(r.Ctrl, AnimState.Turn, () => calls.Add("turn"));
        r.W.Steps(5);
        Lock(r.Ctrl, AnimState.Cry, () => calls.Add("cry"), force: true);
        // No frame has been stepped since the forced call, so the earlier callback ran inside
        // SetAnimation itself.
        Assert.Equal(new[] { "turn" }, calls);
        Assert.Equal(AnimState.Cry, r.Ctrl.m_eAnimState);
        r.W.Steps(1);
        Assert.True(r.Anim.GetNextAnimatorStateInfo(0).IsName("Cry"));
        // Long enough for Cry to near its end and release its own lock; "turn" must not be called
        // a second time.
        r.W.Steps(120);
        Assert.Equal(new[] { "turn", "cry" }, calls);
    }

    [Fact]
    public void ALockWithoutACallbackOrARequestWithoutTheLockNeverCallsBack()
    {
        var r = Setup();
        int calls = 0;
        // The callback is passed with the lock off, so it is not kept, and playing Turn past its
        // end does not call it.
        r.Ctrl.SetAnimation(AnimState.Turn, false, false, 0.1f, () => calls++, 0f, false, false);
        r.W.Steps(120);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AForcedRequestWithoutTheLockPlaysAtOnceAndLeavesTheLockInPlace()
    {
        var r = Setup();
        int calls = 0;
        Lock(r.Ctrl, AnimState.Turn, () => calls++);
        r.W.Steps(3);
        // Force gets past the lock without taking it over. The lock still waits for Turn to near
        // its end, which Happy has now prevented, so later plain requests stay pending.
        r.Ctrl.SetAnimation(AnimState.Happy, false, true, 0.1f, null, 0f, false, false);
        r.W.Steps(120);
        Assert.Equal(0, calls); // Turn never plays to its end again
        Assert.True(r.Anim.GetCurrentAnimatorStateInfo(0).IsName("Happy"));
        Request(r.Ctrl, AnimState.Idle); // still locked: only remembered
        r.W.Steps(2);
        Assert.True(r.Anim.GetCurrentAnimatorStateInfo(0).IsName("Happy"));
    }

    [Fact]
    public void ADelayedStartBeginsWhenTheDelayHasPassed()
    {
        var r = Setup();
        r.Ctrl.SetAnimation(AnimState.Happy, false, false, 0.1f, null, 0.5f, false, false);
        float acc = 0f; int frames = 0;
        // Adds up DT in floats frame by frame instead of dividing, so that rounding puts the end
        // of the delay in the same frame as the controller's own sum.
        while (acc < 0.5f) { acc += DT; frames++; }
        r.W.Steps(frames - 1);
        // One frame short of the delay, nothing has been requested from the animator yet.
        Assert.Equal(AnimState.None, r.Ctrl.m_eAnimState);
        r.W.Steps(1);
        Assert.Equal(AnimState.Happy, r.Ctrl.m_eAnimState);
        Assert.True(r.Anim.GetNextAnimatorStateInfo(0).IsName("Happy"));
    }

    [Fact]
    public void ARequestBeforeADelayEndsCancelsTheDelayedStart()
    {
        var r = Setup();
        r.Ctrl.SetAnimation(AnimState.Turn, false, false, 0.1f, null, 0.5f, false, false);
        r.W.Steps(10);
        Request(r.Ctrl, AnimState.Happy);
        bool turnSeen = false;
        for (int f = 0; f < 90; f++)
        {
            r.W.Steps(1);
            // Looks through the playbacks on the layer, fading ones included, so even a brief
            // start of Turn would be caught.
            for (int i = 0; i < r.Anim.GetPlaybackCount(0); i++) turnSeen |= r.Anim.GetPlayback(0, i).IsName("Turn");
        }
        Assert.False(turnSeen);
        Assert.Equal(AnimState.Happy, r.Ctrl.m_eAnimState);
    }

    [Fact]
    public void ARandomStartUsesTheBaseLayerAndAnOffsetOfAtMostAQuarterSecond()
    {
        var r = Setup();
        // With no transition time Move becomes the current state at once, so its time can be read
        // after one frame.
        r.Ctrl.SetAnimation(AnimState.Move, false, false, 0f, null, 0f, true, false);
        r.W.Steps(1);
        var cur = r.Anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(cur.IsName("Move"));
        // The one stepped frame is taken off to leave the random offset; the small extra allows
        // for float rounding.
        Assert.InRange(cur.Time - DT, 0f, 0.25f + 1e-5f);
    }

    [Fact]
    public void LayerWeightsByNameAndIndexAndSpeeds()
    {
        var r = Setup();
        var warnings = r.W.Log.Capture(LogLevel.Warning);
        r.Ctrl.SetLayerWeight("Override Layer", 1f);
        Assert.Equal(1f, r.Anim.GetLayerWeight(1));
        r.Ctrl.SetLayerWeight(1, 0.25f);
        Assert.Equal(0.25f, r.Anim.GetLayerWeight(1));
        r.Ctrl.SetLayerWeight("Missing Layer", 1f);
        // An unknown layer name logs one warning and changes no weight.
        Assert.Single(warnings);
        Assert.Equal(0.25f, r.Anim.GetLayerWeight(1));
        // The speed is random, so many draws are checked against the range instead of one.
        for (int i = 0; i < 50; i++)
        {
            r.Ctrl.SetAnimationRandSpeed();
            Assert.InRange(r.Anim.Speed, ANIM_SPEED_RAND_RANGE_MIN, ANIM_SPEED_RAND_RANGE_MAX);
        }
        r.Ctrl.SetAnimationSpeed(2f);
        Assert.Equal(2f, r.Anim.Speed);
    }

    [Fact]
    public void StateNamesMatchTheEnumeration()
    {
        var r = Setup();
        // Max is included, so None, Max and the members between them must each return their own
        // name.
        for (int i = 0; i <= (int)AnimState.Max; i++)
            Assert.Equal(((AnimState)i).ToString(), r.Ctrl.GetStateName((AnimState)i));
    }
}
