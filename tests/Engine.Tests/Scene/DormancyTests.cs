using System.Numerics;
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>Sleeping out of the camera's sight: who sleeps, what wakes them, and what they are told.</summary>
public class DormancyTests
{
    /// <summary>Ticks, sleeping whenever its spot is out of sight; remembers the time it was given.</summary>
    private sealed class Sleeper : Component
    {
        public List<string>? Log;
        public string Label = "";
        public int Ticks;
        public float TimeSeen;

        protected internal override void OnUpdate()
        {
            Ticks++;
            Log?.Add(Label);
            TimeSeen += Time.DeltaTime + TakeSleptTime();
            if (World.Dormancy.IsFar(Node.Position)) SleepOutOfSight();
        }
    }

    /// <summary>Moves another node in the chosen part of the frame.</summary>
    private sealed class Mover : Component
    {
        public Node? Target;
        public Vector3 To;
        public bool Now;

        protected internal override void OnUpdate()
        {
            if (!Now || Target == null) return;
            Target.LocalPosition = To;
            Now = false;
        }
    }

    private static (World w, Node cam, Sleeper near, Sleeper far, List<string> log) Course()
    {
        var log = new List<string>();
        Node? cam = null; Sleeper? near = null, far = null;
        var w = TestWorlds.WithScene(world =>
        {
            cam = world.CreateNode("Camera");
            var c = cam.AddComponent<Camera>();
            c.FarClip = 100f;
            var a = world.CreateNode("Near");
            a.LocalPosition = new Vector3(0, 0, 10);
            near = a.AddComponent<Sleeper>(); near.Log = log; near.Label = "near";
            var b = world.CreateNode("Far");
            b.LocalPosition = new Vector3(0, 0, 1000);
            far = b.AddComponent<Sleeper>(); far.Log = log; far.Label = "far";
        });
        w.Steps(1); // builds the scene; its first frame
        return (w, cam!, near!, far!, log);
    }

    [Fact]
    public void FarComponentsSleepAndWakeWhenTheCameraComesNearWithTheTimeTheyMissed()
    {
        var (w, cam, near, far, _) = Course();
        w.Steps(9);
        Assert.Equal(10, near.Ticks);
        Assert.Equal(1, far.Ticks); // asked once, then off the tick list
        Assert.Equal(1, w.Dormancy.SleeperCount);

        cam.LocalPosition = new Vector3(0, 0, 950); // the camera moves during no tick: spot in sight at the frame's end
        w.Steps(1);
        Assert.Equal(1, far.Ticks);
        w.Steps(5);
        Assert.Equal(6, far.Ticks);
        Assert.Equal(1, w.Dormancy.SleeperCount); // the first one is behind the camera now
        Assert.Equal(11, near.Ticks);

        // The time a ticking component sees adds up to the world's time, slept or not.
        Assert.Equal(16 / 60f, far.TimeSeen, 4);
    }

    [Fact]
    public void WokenComponentsTickInCreationOrderAgain()
    {
        var log = new List<string>();
        Sleeper? first = null;
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("Camera").AddComponent<Camera>().FarClip = 100f;
            var a = world.CreateNode("First");
            a.LocalPosition = new Vector3(0, 0, 1000);
            first = a.AddComponent<Sleeper>(); first.Log = log; first.Label = "first";
            var b = world.CreateNode("Second");
            b.LocalPosition = new Vector3(0, 0, 10);
            var second = b.AddComponent<Sleeper>(); second.Log = log; second.Label = "second";
        });
        w.Steps(3);
        first!.Node.LocalPosition = new Vector3(0, 0, 20);
        log.Clear();
        w.Steps(2);
        Assert.Equal(new[] { "first", "second", "first", "second" }, log);
    }

    /// <summary>Moves its node one step further every frame while Running.</summary>
    private sealed class Walker : Component
    {
        public bool Running = true;

        protected internal override void OnUpdate()
        {
            if (!Running) return;
            var p = Node.LocalPosition;
            p.X += 1f;
            Node.LocalPosition = p;
        }
    }

    [Fact]
    public void AFarComponentWhoseNodeMovesEveryFrameStaysAwakeAndSleepsOnceTheNodeHoldsStill()
    {
        Sleeper? child = null; Walker? walker = null;
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("Camera").AddComponent<Camera>().FarClip = 100f;
            var parent = world.CreateNode("Parent");
            parent.LocalPosition = new Vector3(0, 0, 1000);
            walker = parent.AddComponent<Walker>();
            walker.Running = false;
            child = world.CreateNode("Child", parent).AddComponent<Sleeper>();
        });
        w.Steps(3);
        Assert.Equal(1, w.Dormancy.SleeperCount);
        walker!.Running = true;
        w.Steps(2); // the first move wakes it at the end of that frame
        int ticks = child!.Ticks;
        w.Steps(10);
        // Awake through every moving frame: it never falls asleep to be woken again.
        Assert.Equal(ticks + 10, child.Ticks);
        Assert.Equal(0, w.Dormancy.SleeperCount);
        walker.Running = false;
        w.Steps(3);
        Assert.Equal(1, w.Dormancy.SleeperCount);
    }

    [Fact]
    public void ManySleepersWokenInOneFrameTickInCreationOrderAmongTheAwake()
    {
        var log = new List<string>();
        var far = new List<Node>();
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("Camera").AddComponent<Camera>().FarClip = 100f;
            for (int i = 0; i < 40; i++)
            {
                var n = world.CreateNode("S" + i);
                // Every third one lies near and never sleeps; the rest sleep far away.
                n.LocalPosition = new Vector3(0, 0, i % 3 == 0 ? 10 : 1000 + i);
                var s = n.AddComponent<Sleeper>(); s.Log = log; s.Label = "s" + i;
                if (i % 3 != 0) far.Add(n);
            }
        });
        w.Steps(3);
        Assert.Equal(far.Count, w.Dormancy.SleeperCount);
        // Woken between frames, in an order of their own: they tick that very frame, in creation order.
        for (int i = far.Count - 1; i >= 0; i -= 2) far[i].LocalPosition = new Vector3(0, 0, 20);
        for (int i = far.Count - 2; i >= 0; i -= 2) far[i].LocalPosition = new Vector3(0, 0, 30);
        log.Clear();
        w.Steps(1);
        var expected = new List<string>();
        for (int i = 0; i < 40; i++) expected.Add("s" + i);
        Assert.Equal(expected, log);
        Assert.Equal(0, w.Dormancy.SleeperCount);
    }

    [Fact]
    public void MovingASleepersNodeBeforeTheTicksWakesItForThatVeryFrame()
    {
        var (w, _, _, far, _) = Course();
        w.Steps(1);
        Assert.Equal(1, far.Ticks);
        far.Node.LocalPosition = new Vector3(0, 0, 20); // between frames, as the physics step would
        w.Steps(1);
        Assert.Equal(2, far.Ticks);
        Assert.Equal(3 / 60f, far.TimeSeen, 4);
    }

    [Fact]
    public void SettingASleepersNodeToTheVeryPlaceItHoldsLeavesItAsleep()
    {
        var (w, _, _, far, _) = Course();
        w.Steps(1);
        Assert.Equal(1, far.Ticks);
        var node = far.Node;
        for (int i = 0; i < 5; i++)
        {
            node.LocalPosition = node.LocalPosition;
            node.LocalRotation = node.LocalRotation;
            node.LocalScale = node.LocalScale;
            w.Steps(1);
        }
        Assert.Equal(1, far.Ticks);
        // A -0 for a 0 is a change of its own (bit for bit): it wakes the sleeper.
        node.LocalPosition = new Vector3(-0f, 0f, 1000f);
        w.Steps(1);
        Assert.Equal(2, far.Ticks);
    }

    [Fact]
    public void MovingASleepersParentDuringTheTicksWakesItAtTheFramesEnd()
    {
        Sleeper? child = null; Mover? mover = null;
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("Camera").AddComponent<Camera>().FarClip = 100f;
            mover = world.CreateNode("Mover").AddComponent<Mover>();
            var parent = world.CreateNode("Parent");
            parent.LocalPosition = new Vector3(0, 0, 1000);
            child = world.CreateNode("Child", parent).AddComponent<Sleeper>();
            mover.Target = parent;
            mover.To = new Vector3(0, 0, 30);
        });
        w.Steps(3);
        Assert.Equal(1, child!.Ticks);
        mover!.Now = true;
        w.Steps(1);
        Assert.Equal(1, child.Ticks); // the tick lists are not changed while they are walked
        w.Steps(1);
        Assert.Equal(2, child.Ticks);
        Assert.Equal(5 / 60f, child.TimeSeen, 4);
    }

    [Fact]
    public void WithoutACameraNothingIsFarAndDestroyedSleepersAreDropped()
    {
        Sleeper? s = null;
        var w = TestWorlds.WithScene(world =>
        {
            var n = world.CreateNode("Far");
            n.LocalPosition = new Vector3(0, 0, 100000);
            s = n.AddComponent<Sleeper>();
        });
        w.Steps(3);
        Assert.Equal(3, s!.Ticks);

        var (w2, _, _, far, _) = Course();
        w2.Steps(1);
        Assert.Equal(1, w2.Dormancy.SleeperCount);
        w2.Destroy(far.Node);
        w2.Steps(1);
        Assert.Equal(0, w2.Dormancy.SleeperCount);
    }

    [Theory]
    // Camera at the origin looking down +z, far clip 100, 540 x 960: the far-plane corners lie about 120 away.
    [InlineData(0f, 0f, 99f, false)]
    [InlineData(0f, 0f, 150f, true)]
    [InlineData(0f, 0f, -30f, true)]   // behind the camera
    [InlineData(0f, 0f, -0.5f, false)] // just behind the eye: the sphere passes through it
    public void FarMeansOutsideTheSphereAroundTheWholeView(float x, float y, float z, bool far)
    {
        var w = TestWorlds.WithScene(world => world.CreateNode("Camera").AddComponent<Camera>().FarClip = 100f);
        w.Steps(1);
        Assert.Equal(far, w.Dormancy.IsFar(new Vector3(x, y, z)));
    }

    [Fact]
    public void EveryCornerOfTheFarPlaneIsInSight()
    {
        Camera? cam = null;
        var w = TestWorlds.WithScene(world =>
        {
            var n = world.CreateNode("Camera");
            n.LocalRotation = MathEx.Euler(10f, 30f, 0f);
            n.LocalPosition = new Vector3(3, 4, 5);
            cam = n.AddComponent<Camera>();
            cam.FarClip = 400f;
        });
        w.Steps(1);
        float t = MathF.Tan(cam!.FieldOfView * 0.5f * MathEx.DEG_TO_RAD);
        float aspect = (float)w.Screen.Width / w.Screen.Height;
        var node = cam.Node;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
            {
                var corner = node.Position + node.Forward * 400f + node.Right * (sx * 400f * t * aspect) + node.Up * (sy * 400f * t);
                Assert.False(w.Dormancy.IsFar(corner));
                Assert.True(w.Dormancy.IsFar(node.Position + (corner - node.Position) * 1.1f));
            }
    }

    /// <summary>Sleeps until woken when told to in its tick; logs its ticks and late ticks.</summary>
    private sealed class Napper : Component
    {
        public int Index;
        public List<int>? Ticks, LateTicks;
        public bool SleepNow;

        protected internal override void OnUpdate()
        {
            Ticks!.Add(Index);
            if (SleepNow) SleepUntilWoken();
        }

        protected internal override void OnLateUpdate() => LateTicks!.Add(Index);

        public void Wake() => WakeUp();
    }

    /// <summary>Wakes the chosen nappers in its tick (it ticks first).</summary>
    private sealed class Waker : Component
    {
        public List<Napper> Wake = new();

        protected internal override void OnUpdate()
        {
            foreach (var n in Wake) n.Wake();
        }
    }

    /// <summary>
    /// However many fall asleep and wake, and in whatever pattern (a few among many, most of them,
    /// the same ones again soon after), each frame exactly the awake ones tick and late-tick, in
    /// creation order.
    /// </summary>
    [Fact]
    public void SleepersWakingInAnyPatternTickExactlyWhenAwakeInCreationOrder()
    {
        var frame = Gen.Select(Gen.Int[0, 299].Array[0, 40], Gen.Int[0, 299].Array[0, 40], Gen.Int[0, 3], (sleep, wake, mass) => (sleep, wake, mass));
        Gen.Select(Gen.Int[1, 300], frame.Array[1, 30]).Sample((count, frames) =>
        {
            var ticks = new List<int>();
            var late = new List<int>();
            var nappers = new List<Napper>();
            Waker? waker = null;
            var w = TestWorlds.Started(world =>
            {
                waker = world.CreateNode("Waker").AddComponent<Waker>();
                for (int i = 0; i < count; i++)
                {
                    var n = world.CreateNode("Napper").AddComponent<Napper>();
                    n.Index = i; n.Ticks = ticks; n.LateTicks = late;
                    nappers.Add(n);
                }
            });
            var awake = Enumerable.Repeat(true, count).ToArray();
            foreach (var (sleep, wake, mass) in frames)
            {
                // Now and then most of them at once: enough to take them off the lists together.
                var sleepers = new HashSet<int>(mass == 0 ? Enumerable.Range(0, count).Where(i => i % 5 != 0) : sleep.Select(i => i % count));
                var woken = new HashSet<int>(mass == 1 ? Enumerable.Range(0, count) : wake.Select(i => i % count));
                for (int i = 0; i < count; i++) nappers[i].SleepNow = sleepers.Contains(i);
                waker!.Wake = woken.Select(i => nappers[i]).ToList();
                ticks.Clear(); late.Clear();
                w.Step(TestWorlds.DT);
                var expected = Enumerable.Range(0, count).Where(i => awake[i]).ToList();
                Assert.Equal(expected, ticks);
                Assert.Equal(expected, late);
                for (int i = 0; i < count; i++)
                    awake[i] = awake[i] ? !sleepers.Contains(i) : woken.Contains(i);
            }
        }, iter: 200);
    }
}
