using System.Numerics;
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>
/// Sleepers filed by spot along a course far longer than the cells reach: whatever spots they
/// sleep at and wherever the camera goes, what ticks is exactly what is in sight.
/// </summary>
public class SleeperCellsTests
{
    private sealed class Sleeper : Component
    {
        public long LastTick = -1;

        protected internal override void OnUpdate()
        {
            LastTick = Time.FrameCount;
            if (World.Dormancy.IsFar(Node.Position)) SleepOutOfSight();
        }
    }

    // Spots near the start, along a long course, beyond the cells' reach either way, and nowhere.
    private static readonly Gen<float> s_z = Gen.OneOf(
        Gen.Float[-50f, 400f],
        Gen.Float[-3e6f, 3e6f],
        Gen.Int[0, 6].Select(i => new[] { float.NaN, 2e9f, -2e9f, 0f, 16f, -16f, 1048575.9f }[i]));

    private static readonly Gen<(Vector3[] spots, float[] views)> s_play = Gen.Select(
        Gen.Select(Gen.Float[-5f, 5f], Gen.Float[-2f, 6f], s_z, (x, y, z) => new Vector3(x, y, z)).Array[1, 40],
        Gen.Int[0, 39].Array[1, 12],
        Gen.Float[-60f, 60f].Array[12],
        (spots, targets, offsets) =>
        {
            // The camera stands near one sleeper's spot or another, now and then nowhere near any.
            var views = new float[targets.Length];
            for (int i = 0; i < views.Length; i++)
            {
                float z = spots[targets[i] % spots.Length].Z;
                views[i] = float.IsFinite(z) ? z + offsets[i] : offsets[i] * 1e4f;
            }
            return (spots, views);
        });

    [Fact]
    public void WhatTicksIsExactlyWhatIsInSightWhereverTheCameraGoes()
    {
        s_play.Sample(p =>
        {
            var sleepers = new List<Sleeper>();
            Node? cam = null;
            var w = TestWorlds.WithScene(world =>
            {
                cam = world.CreateNode("Camera");
                cam.AddComponent<Camera>().FarClip = 100f;
                foreach (var at in p.spots)
                {
                    var n = world.CreateNode("Sleeper");
                    n.LocalPosition = at;
                    sleepers.Add(n.AddComponent<Sleeper>());
                }
            });
            w.Steps(2);
            foreach (var z in p.views)
            {
                // Moved between frames and held: after a frame to look, the next frame's ticks are the view's.
                cam!.LocalPosition = new Vector3(0f, 2f, z);
                w.Steps(2);
                int inSight = 0;
                foreach (var s in sleepers)
                {
                    bool seen = !w.Dormancy.IsFar(s.Node.Position);
                    if (seen) inSight++;
                    Assert.True(seen == (s.LastTick == w.Time.FrameCount), $"a sleeper at {s.Node.Position} ({(seen ? "in sight" : "far")}) with the camera at z {z}: last tick {s.LastTick}, frame {w.Time.FrameCount}");
                }
                Assert.Equal(sleepers.Count - inSight, w.Dormancy.SleeperCount);
            }
        }, iter: 300);
    }

    [Fact]
    public void ASleeperRemovedOrWokenByAMoveLeavesItsCellAndSleepsAgainWhereItNowIs()
    {
        var sleepers = new List<Sleeper>();
        Node? cam = null;
        var w = TestWorlds.WithScene(world =>
        {
            cam = world.CreateNode("Camera");
            cam.AddComponent<Camera>().FarClip = 100f;
            for (int i = 0; i < 6; i++)
            {
                var n = world.CreateNode("Sleeper");
                n.LocalPosition = new Vector3(0f, 0f, 1000f + i * 5f);
                sleepers.Add(n.AddComponent<Sleeper>());
            }
        });
        w.Steps(2);
        Assert.Equal(6, w.Dormancy.SleeperCount);

        w.Destroy(sleepers[0].Node);
        sleepers[1].Node.LocalPosition = new Vector3(0f, 0f, 5000f); // between frames: awake at once
        w.Steps(1);
        Assert.Equal(w.Time.FrameCount, sleepers[1].LastTick);
        Assert.Equal(4, w.Dormancy.SleeperCount);
        w.Steps(1);
        Assert.Equal(5, w.Dormancy.SleeperCount); // asleep again, now at 5000

        // The camera near the old spots wakes the four left there, not the one that went away.
        cam!.LocalPosition = new Vector3(0f, 0f, 990f);
        w.Steps(2);
        for (int i = 2; i < 6; i++) Assert.Equal(w.Time.FrameCount, sleepers[i].LastTick);
        Assert.NotEqual(w.Time.FrameCount, sleepers[1].LastTick);
        Assert.Equal(1, w.Dormancy.SleeperCount);
        cam.LocalPosition = new Vector3(0f, 0f, 4990f);
        w.Steps(2);
        Assert.Equal(w.Time.FrameCount, sleepers[1].LastTick);
        Assert.Equal(4, w.Dormancy.SleeperCount);
    }

    private sealed class Plain : Component { }

    [Fact]
    public void CellsHandedToOthersKeepEverySleeperFindableAndEachOneCanStillBeTakenOut()
    {
        Gen.Select(s_z.Array[0, 30], s_z.Array[0, 30], Gen.Int[0, 59].Array[0, 20]).Sample((given, kept, outs) =>
        {
            var w = TestWorlds.Started(_ => { });
            var node = w.CreateNode("n");
            Plain Filed(SleeperCells cells, float z)
            {
                var c = node.AddComponent<Plain>();
                c.m_sleepPos = new Vector3(0f, 0f, z);
                cells.Add(c);
                return c;
            }
            var from = new SleeperCells();
            var into = new SleeperCells();
            var all = given.Select(z => Filed(from, z)).Concat(kept.Select(z => Filed(into, z))).ToList();
            from.MoveAllTo(into);
            Assert.Equal(0, from.Count);
            Assert.Equal(all.Count, into.Count);
            foreach (int k in outs)
            {
                if (all.Count == 0) break;
                var c = all[k % all.Count];
                into.Remove(c);
                all.Remove(c);
            }
            // Everything left is found by a look along the whole course, once.
            var found = new List<Component>();
            into.CollectInSight(Vector3.Zero, float.MaxValue / 4, float.PositiveInfinity, found);
            Assert.Equal(into.Count, all.Count);
            Assert.Equal(all.Where(c => !float.IsNaN(c.m_sleepPos.Z)).OrderBy(c => c.m_order), found.OrderBy(c => c.m_order));
            // And a second hand-over onto the same cells keeps the chains' ends right.
            var again = new SleeperCells();
            var more = given.Select(z => Filed(again, z)).ToList();
            again.MoveAllTo(into);
            foreach (var c in more) into.Remove(c);
            Assert.Equal(all.Count, into.Count);
        }, iter: 300);
    }
}
