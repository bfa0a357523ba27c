using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>Components made under a hold wait outside the play and join it together when released.</summary>
public class ComponentHoldTests
{
    private sealed class Ticks : Component
    {
        public List<string> Log = null!;
        public string Label = "";
        public ComponentHold? ReleaseInTick;
        protected internal override void OnStart() => Log.Add("start " + Label);
        protected internal override void OnUpdate()
        {
            Log.Add("tick " + Label);
            if (ReleaseInTick != null) { World.Release(ReleaseInTick); ReleaseInTick = null; }
        }
        protected internal override void OnTriggerEnter(Volume other) => Log.Add("enter " + Label);
    }

    private static Ticks Make(World w, List<string> log, string label, Vector3 at = default, bool volume = false, bool body = false)
    {
        var n = w.CreateNode(label);
        n.Position = at;
        var t = n.AddComponent<Ticks>();
        t.Log = log;
        t.Label = label;
        if (volume)
        {
            var v = n.AddComponent<Volume>();
            v.Size = Vector3.One;
            v.IsTrigger = true;
        }
        if (body) n.AddComponent<RigidBody>();
        return t;
    }

    private static World Started(List<string> log, out Ticks first)
    {
        Ticks? made = null;
        var w = TestWorlds.WithScene(world => made = Make(world, log, "first"));
        w.Step(GameTime.FIXED_DELTA);
        first = made!;
        log.Clear();
        return w;
    }

    [Fact]
    public void HeldComponentsAreCreatedButNeitherFoundNorStartedNorTickedUntilReleased()
    {
        var log = new List<string>();
        var w = Started(log, out _);
        var hold = new ComponentHold();
        w.BeginHold(hold);
        var a = Make(w, log, "a");
        var b = Make(w, log, "b");
        w.EndHold();
        // Made after them, outside the hold, by the play going on.
        Make(w, log, "c");
        Assert.True(a.IsCreated && b.IsCreated);
        Assert.Equal(2, hold.Count);

        w.Steps(3);
        Assert.DoesNotContain(log, l => l.EndsWith(" a") || l.EndsWith(" b"));
        Assert.Contains("tick c", log);
        var found = new List<Ticks>();
        w.FindAll(found);
        Assert.DoesNotContain(a, found);
        Assert.DoesNotContain(b, found);

        w.Release(hold);
        Assert.True(hold.IsReleased);
        log.Clear();
        w.Step(GameTime.FIXED_DELTA);
        // They start together and tick in creation order, before the one made after them.
        Assert.Equal(new[] { "start a", "start b", "tick first", "tick a", "tick b", "tick c" }, log);
        found.Clear();
        w.FindAll(found);
        Assert.Equal(new[] { "first", "a", "b", "c" }, found.Select(t => t.Label));
    }

    [Fact]
    public void HeldComponentsMadeBetweenOthersOverSeveralFramesTickInCreationOrderOnceReleased()
    {
        var log = new List<string>();
        var w = Started(log, out _);
        var hold = new ComponentHold();
        string[] made = { "a", "x", "b", "c", "y", "z", "d" };
        foreach (var label in made)
        {
            bool held = label.Length == 1 && label[0] <= 'd';
            if (held) w.BeginHold(hold);
            Make(w, log, label);
            if (held) w.EndHold();
            w.Step(GameTime.FIXED_DELTA);
        }
        w.Release(hold);
        log.Clear();
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "first" }.Concat(made).Select(l => "tick " + l), log.Where(l => l.StartsWith("tick")));
        var found = new List<Ticks>();
        w.FindAll(found);
        Assert.Equal(new[] { "first" }.Concat(made), found.Select(t => t.Label));
    }

    [Fact]
    public void AHoldReleasedDuringAFrameJoinsAtItsEndAndTicksFromTheNext()
    {
        var log = new List<string>();
        var w = Started(log, out var first);
        var hold = new ComponentHold();
        w.BeginHold(hold);
        Make(w, log, "a");
        var gone = Make(w, log, "gone");
        w.EndHold();
        w.Destroy(gone.Node);
        first.ReleaseInTick = hold;
        log.Clear();
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "tick first" }, log);
        log.Clear();
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "start a", "tick first", "tick a" }, log);
        Assert.True(gone.IsRemoved);
    }

    [Fact]
    public void AHeldVolumeMeetsNothingUntilReleasedThenItsEntryIsReported()
    {
        var log = new List<string>();
        var w = Started(log, out _);
        Make(w, log, "still", volume: true);
        w.Step(GameTime.FIXED_DELTA);
        var hold = new ComponentHold();
        w.BeginHold(hold);
        Make(w, log, "held", volume: true, body: true);
        w.EndHold();
        log.Clear();
        w.Steps(3);
        Assert.DoesNotContain(log, l => l.StartsWith("enter"));

        w.Release(hold);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Contains("enter held", log);
        Assert.Contains("enter still", log);
    }

    [Fact]
    public void AReleasedHoldTakesNoMoreComponents()
    {
        var w = TestWorlds.WithScene(_ => { });
        var hold = new ComponentHold();
        w.Release(hold);
        Assert.Throws<InvalidOperationException>(() => w.BeginHold(hold));
    }

    // A ticking component with nothing to do at its start.
    private sealed class Plain : Component
    {
        public List<string> Log = null!;
        public Node? SwitchOn;
        protected internal override void OnUpdate()
        {
            Log.Add("tick " + Node.Name);
            if (SwitchOn != null) { SwitchOn.SetActive(true); SwitchOn = null; }
        }
    }

    /// <summary>
    /// One plain component on an active node and one on a switched-off node, made after a plain
    /// switcher; the frame after they are in the play (released, or made in one frame) the
    /// switcher turns the second on during the ticks. What ticks in that frame and the next.
    /// </summary>
    private static List<string> PlainComponentsJoining(bool held)
    {
        var log = new List<string>();
        Plain switcher = null!;
        var w = TestWorlds.WithScene(world =>
        {
            switcher = world.CreateNode("switcher").AddComponent<Plain>();
            switcher.Log = log;
        });
        w.Steps(2);
        var hold = new ComponentHold();
        if (held) w.BeginHold(hold);
        var on = w.CreateNode("on").AddComponent<Plain>();
        on.Log = log;
        var offNode = w.CreateNode("off");
        offNode.SetActive(false);
        offNode.AddComponent<Plain>().Log = log;
        if (held)
        {
            w.EndHold();
            w.Steps(3);
            w.Release(hold);
        }
        log.Clear();
        switcher.SwitchOn = offNode;
        w.Steps(2);
        return log;
    }

    [Fact]
    public void HeldComponentsWithNothingToStartTickFromTheFrameTheyJoinAsComponentsMadeInOneFrameDo()
    {
        var held = PlainComponentsJoining(held: true);
        // Switched on during the ticks, the second waits for the next frame's start pass.
        Assert.Equal(new[] { "tick switcher", "tick on", "tick switcher", "tick on", "tick off" }, held);
        Assert.Equal(PlainComponentsJoining(held: false), held);
    }

    /// <summary>Ticks and sleeps whenever its spot is out of sight; says so, so it may be filed asleep while held.</summary>
    private sealed class Unseen : Component
    {
        public List<string> Log = null!;
        public int Ticks;
        public float TimeSeen;
        protected internal override bool SleepsUnseenFromStart => true;
        protected internal override void OnUpdate()
        {
            Ticks++;
            Log.Add("tick " + Node.Name);
            TimeSeen += Time.DeltaTime + TakeSleptTime();
            if (World.Dormancy.IsFar(Node.Position)) SleepOutOfSight();
        }
    }

    private static Unseen MakeUnseen(World w, List<string> log, string name, float z)
    {
        var n = w.CreateNode(name);
        n.LocalPosition = new Vector3(0f, 0f, z);
        var u = n.AddComponent<Unseen>();
        u.Log = log;
        return u;
    }

    [Fact]
    public void AHeldSleeperOutOfSightIsFiledAsleepAndWakesAsOneMadeInTheFrameItJoinedWould()
    {
        var log = new List<string>();
        Node cam = null!;
        var w = TestWorlds.WithScene(world =>
        {
            cam = world.CreateNode("Camera");
            cam.AddComponent<Camera>().FarClip = 100f;
        });
        w.Steps(2);
        var hold = new ComponentHold();
        w.BeginHold(hold);
        var far = MakeUnseen(w, log, "far", 1000f);
        var near = MakeUnseen(w, log, "near", 10f);
        var moved = MakeUnseen(w, log, "moved", 1000f);
        var gone = MakeUnseen(w, log, "gone", 1000f);
        var seen = MakeUnseen(w, log, "seen", 500f);
        w.EndHold();
        // Filed asleep in the hold, not yet among the world's sleepers.
        Assert.Equal(Dormancy.ASLEEP, far.m_sleep);
        Assert.Equal(0, w.Dormancy.SleeperCount);
        w.Steps(3);
        moved.Node.LocalPosition = new Vector3(0f, 0f, 1001f); // wakes it, still held
        w.Destroy(gone.Node);
        w.Steps(2);
        // The camera has come near one filed far away: it wakes as the hold joins.
        cam.LocalPosition = new Vector3(0f, 0f, 420f);
        // Made in the frame the hold joins: the one-frame way.
        var once = MakeUnseen(w, log, "once", 1000f);
        w.Release(hold);
        log.Clear();
        w.Step(TestWorlds.DT);
        // The filed ones out of sight do not tick in the frame they join; the rest do, in creation order.
        Assert.Equal(new[] { "tick near", "tick moved", "tick seen", "tick once" }, log);
        Assert.Equal(0, far.Ticks);
        w.Steps(5);
        Assert.Equal(4, w.Dormancy.SleeperCount); // far, near (now behind), moved, once; seen stays awake
        Assert.Equal(6, seen.Ticks);

        // The camera comes to them: all wake, and the filed one has been told the same time as the one made at once.
        cam.LocalPosition = new Vector3(0f, 0f, 990f);
        w.Steps(2);
        Assert.Equal(once.Ticks - 1, far.Ticks);
        Assert.Equal(once.TimeSeen, far.TimeSeen, 4);
        Assert.Equal(0, gone.Ticks);
        Assert.True(gone.IsRemoved);
    }
}
