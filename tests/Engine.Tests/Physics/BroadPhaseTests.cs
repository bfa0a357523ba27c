/*
 * Runs random scenes through the world's physics step and through a slow model of the same rules,
 * and fails at the first step where the two lists of entries differ. A generated Scene holds the
 * bodies, the volumes and, for each step, the operations to apply. Play turns it into a live
 * world, whose Inbox components write down what they receive, and registers every volume with
 * Reference, which works out the expected list from the same live objects. RunBoth applies the
 * operations, asks the model first and then steps the world.
 */
using System.Numerics;
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Physics;

/// <summary>
/// The physics step against a brute-force check of every pair: over random scenes of bodies and
/// volumes that move, rest, resize, switch on and off, change layer, parent and body, come and go,
/// both must report the same entries, delivered in the same order. Positions lie on a coarse grid
/// so that many volumes share their lowest z and the order among equals is tested too.
/// </summary>
public class BroadPhaseTests
{
    private const float GRID = 0.5f;

    /// <summary>
    /// Position and size count grid cells. Parent picks a body, with -1 for none, and Layer is an
    /// index into the three layers that Play sets up.
    /// </summary>
    public sealed record VolumeSpec(int Parent, int X, int Z, int Width, int Depth, bool Trigger, int Layer);

    /// <summary>
    /// The numbers mean something different for each kind. Play.Apply wraps the ones it uses as an
    /// index, so any drawn operation can be applied to any scene.
    /// </summary>
    public sealed record Op(int Kind, int Target, int A, int B);

    public sealed record Scene(int[][] Bodies, VolumeSpec[] Volumes, Op[][] Steps)
    {
        /// <summary>
        /// Describes the scene in a failure report, so that a failing case can be rebuilt by hand.
        /// </summary>
        public override string ToString()
            => $"bodies [{string.Join(", ", Bodies.Select(b => $"({b[0]},{b[1]},{(b[2] != 0 ? "with volume" : "bare")})"))}]\n"
             + $"volumes [{string.Join(", ", Volumes.Select(v => v.ToString()))}]\n"
             + string.Join("\n", Steps.Select((s, i) => $"step {i}: {string.Join(", ", s.Select(o => o.ToString()))}"));
    }

    /// <summary>
    /// Cell along x, cell along z, and whether the body carries a volume on its own node.
    /// </summary>
    private static readonly Gen<int[]> s_body = Gen.Select(Gen.Int[0, 8], Gen.Int[0, 12], Gen.Int[0, 1], (x, z, v) => new[] { x, z, v });

    private static readonly Gen<VolumeSpec> s_volume = Gen.Select(Gen.Int[-1, 2], Gen.Int[0, 8], Gen.Int[0, 12], Gen.Int[1, 4], Gen.Int[1, 4], Gen.Bool, Gen.Int[0, 2],
        (p, x, z, w, d, t, l) => new VolumeSpec(p, x, z, w, d, t, l));

    /// <summary>
    /// Kinds run from 0 to 12; the last one falls to the default case of Apply.
    /// </summary>
    private static readonly Gen<Op> s_op = Gen.Select(Gen.Int[0, 12], Gen.Int[0, 40], Gen.Int[0, 12], Gen.Int[0, 12], (k, t, a, b) => new Op(k, t, a, b));

    private static readonly Gen<Scene> s_scene = Gen.Select(s_body.Array[0, 3], s_volume.Array[1, 24], s_op.Array[0, 4].Array[1, 24],
        (b, v, s) => new Scene(b, v, s));

    [Fact]
    public void TheStepReportsWhatABruteForceCheckOfEveryPairReports()
    {
        s_scene.Sample(RunBoth, iter: 2000);
    }

    [Fact]
    public void ABusyStepReportsTheSameAsABruteForceCheck()
    {
        // Many changes at once take the whole-order sweep; a few take the search around each change.
        var busy = Gen.Select(s_body.Array[1, 3], s_volume.Array[8, 40], s_op.Array[6, 20].Array[1, 12], (b, v, s) => new Scene(b, v, s));
        busy.Sample(RunBoth, iter: 500);
    }

    private static void RunBoth(Scene scene)
    {
        var play = new Play(scene);
        for (int step = 0; step < scene.Steps.Length; step++)
        {
            foreach (var op in scene.Steps[step]) play.Apply(op);
            // The model reads the live volumes, so it must run after the operations and before the
            // world's step, when both see the same state.
            var expected = play.Reference.Step();
            // The inboxes share this list and append to it, so it must hold the entries of one
            // step.
            play.Received.Clear();
            play.World.Step(GameTime.FIXED_DELTA);
            // Compares the order as well as the content: the same entries in another sequence
            // fail.
            if (!expected.SequenceEqual(play.Received))
                throw new Xunit.Sdk.XunitException($"step {step}: expected [{string.Join(", ", expected)}] but the world delivered [{string.Join(", ", play.Received)}]");
        }
    }

    /// <summary>Writes every entry its node receives as "receiver&lt;-other:kind".</summary>
    private sealed class Inbox : Component
    {
        /// <summary>
        /// Filled in by Play right after the component is added, before any step can deliver to it.
        /// </summary>
        public List<string> Received = null!;
        protected internal override void OnTriggerEnter(Volume other) => Received.Add($"{Node.Name}<-{other.Node.Name}:trigger");
        protected internal override void OnCollisionEnter(Volume other) => Received.Add($"{Node.Name}<-{other.Node.Name}:collision");
    }

    /// <summary>A world built from a scene, with the operations that change it and the brute-force check beside it.</summary>
    private sealed class Play
    {
        public readonly World World = new(1);
        public readonly List<string> Received = new();
        public readonly Reference Reference;
        private readonly List<Node> m_bodies = new();
        private readonly List<Volume> m_volumes = new();
        private readonly int[] m_layers = new int[3];
        /// <summary>
        /// Counts the volume nodes made so far and does not go back when one is destroyed, so names
        /// in the lists stay unique.
        /// </summary>
        private int m_made;

        public Play(Scene scene)
        {
            Reference = new Reference(World);
            World.BeginBuild();
            // Index 0 is the layer numbered 0; the other two are defined here under names of their
            // own.
            for (int i = 0; i < 3; i++) m_layers[i] = i == 0 ? 0 : World.Layers.Define("L" + i);
            foreach (var b in scene.Bodies)
            {
                var n = World.CreateNode("B" + m_bodies.Count);
                n.LocalPosition = new Vector3(b[0] * GRID, 0, b[1] * GRID);
                n.AddComponent<RigidBody>();
                n.AddComponent<Inbox>().Received = Received;
                m_bodies.Add(n);
                // The volume sits on the body's own node, so AddVolume uses just the size and the
                // trigger flag of this spec.
                if (b[2] != 0) AddVolume(n, new VolumeSpec(-1, 0, 0, 2, 2, true, 0), onNode: true);
            }
            foreach (var v in scene.Volumes) AddVolume(ParentOf(v.Parent), v, onNode: false);
            World.EndBuild();
        }

        /// <summary>
        /// Wraps the index over the bodies there are: with two bodies, parent 2 means body 0. A
        /// negative index or a scene without bodies gives no parent.
        /// </summary>
        private Node? ParentOf(int parent) => parent >= 0 && m_bodies.Count > 0 ? m_bodies[parent % m_bodies.Count] : null;

        private void AddVolume(Node? at, VolumeSpec spec, bool onNode)
        {
            Node n;
            if (onNode) n = at!;
            else
            {
                n = World.CreateNode("V" + m_made++, at);
                n.LocalPosition = new Vector3(spec.X * GRID, 0, spec.Z * GRID);
                n.Layer = m_layers[spec.Layer];
                n.AddComponent<Inbox>().Received = Received;
            }
            var v = n.AddComponent<Volume>();
            v.Size = new Vector3(spec.Width * GRID, 1f, spec.Depth * GRID);
            v.IsTrigger = spec.Trigger;
            m_volumes.Add(v);
            // Created at once outside a build, or at the end of the build in this order.
            Reference.Registered(v);
        }

        public void Apply(Op op)
        {
            // Volumes that are gone or whose node waits to be destroyed are left out, so no
            // operation touches them; the wrapped index below then finds one of the rest.
            var live = m_volumes.FindAll(v => !v.IsRemoved && !v.Node.IsDestroyPending);
            if (live.Count == 0) return;
            var v = live[op.Target % live.Count];
            var node = v.Node;
            // False for a volume that sits on a body's node. Switching off, moving to another
            // parent and destroying are skipped for those, so the nodes in m_bodies stay usable
            // for the whole run.
            bool ownNode = !m_bodies.Contains(node);
            switch (op.Kind)
            {
                // Relative to the parent, so a volume under a body moves within it; for a volume
                // on a body's node this moves the body with all below it.
                case 0: node.LocalPosition = new Vector3(op.A * GRID, 0, op.B * GRID); break;
                case 1:
                    if (m_bodies.Count > 0) m_bodies[op.Target % m_bodies.Count].LocalPosition = new Vector3(op.A * GRID, 0, op.B * GRID);
                    break;
                case 2: v.Enabled = !v.Enabled; break;
                case 3: if (ownNode) node.SetActive(!node.ActiveSelf); break;
                case 4: node.Layer = m_layers[op.A % 3]; break;
                case 5: v.Size = new Vector3((op.A % 4 + 1) * GRID, 1f, (op.B % 5 + 1) * GRID); break;
                case 6:
                    if (m_bodies.Count > 0)
                    {
                        var body = m_bodies[op.Target % m_bodies.Count].GetComponent<RigidBody>()!;
                        body.Enabled = !body.Enabled;
                    }
                    break;
                // A % 4 - 1 gives -1 to 2, and -1 takes the node out from under its body.
                case 7: if (ownNode) node.SetParent(ParentOf(op.A % 4 - 1)); break;
                case 8: if (ownNode) World.Destroy(node); break;
                case 9:
                    {
                        var parent = ParentOf(op.Target % 4 - 1);
                        if (parent == null || parent.ActiveInHierarchy)
                            AddVolume(parent, new VolumeSpec(-1, op.A % 9, op.B, 1 + op.A % 3, 1 + op.B % 3, op.Target % 2 == 0, op.A % 3), onNode: false);
                    }
                    break;
                case 10:
                    {
                        int a = m_layers[op.A % 3], b = m_layers[op.B % 3];
                        // Turns the rule for this pair of layers around; a and b can be the same
                        // layer.
                        World.Layers.SetCollision(a, b, !World.Layers.Collide(a, b));
                    }
                    break;
                case 11: v.IsTrigger = !v.IsTrigger; break;
                // Shifts the box along z by 0, 1 or 2 cells while the node stays where it is.
                default: v.Center = new Vector3(0, 0, (op.A % 3) * GRID); break;
            }
        }
    }

    /// <summary>
    /// The rules tested pair by pair over every volume: the volumes kept in the order a stable
    /// insertion sort by lowest z leaves them in, step after step, new ones after the old.
    /// </summary>
    private sealed class Reference
    {
        private readonly World m_world;
        /// <summary>
        /// Lives on from step to step: volumes with equal lowest z keep the order they had, so the
        /// result depends on earlier steps too.
        /// </summary>
        private readonly List<Volume> m_order = new();
        private readonly List<Volume> m_new = new();
        private readonly Dictionary<Volume, int> m_ids = new();
        /// <summary>
        /// The pairs that overlapped in the last step, as ids with the smaller first. An entry is
        /// reported for a pair that is missing here.
        /// </summary>
        private HashSet<(int, int)> m_previous = new();

        public Reference(World world) { m_world = world; }

        public void Registered(Volume v)
        {
            // Numbers volumes from 0 in the order they are registered; the number stays with a
            // volume for good.
            m_ids[v] = m_ids.Count;
            m_new.Add(v);
        }

        public List<string> Step()
        {
            m_order.RemoveAll(v => v.IsRemoved);
            // New volumes join behind the sorted ones, so at an equal lowest z they come after the
            // old. One that was removed before its first step is not taken in.
            m_order.AddRange(m_new.Where(v => !v.IsRemoved));
            m_new.Clear();
            // Read once per step, as nothing moves during the sort.
            var min = m_order.ToDictionary(v => v, v => v.Bounds.min);
            for (int i = 1; i < m_order.Count; i++)
            {
                var v = m_order[i];
                int j = i - 1;
                // The strict comparison makes the sort stable: with lowest z of 1, 0.5 and 0.5,
                // the two at 0.5 move ahead of the first and keep their order.
                while (j >= 0 && min[m_order[j]].Z > min[v].Z) { m_order[j + 1] = m_order[j]; j--; }
                m_order[j + 1] = v;
            }

            var delivered = new List<string>();
            var current = new HashSet<(int, int)>();
            for (int i = 0; i < m_order.Count; i++)
                for (int j = i + 1; j < m_order.Count; j++)
                {
                    var a = m_order[i];
                    var b = m_order[j];
                    if (!Enters(a, b)) continue;
                    // The same key whichever of the two comes first in the order, which can change
                    // between steps: ids 7 and 3 give (3, 7).
                    var key = (Math.Min(m_ids[a], m_ids[b]), Math.Max(m_ids[a], m_ids[b]));
                    // Noted before the test for an old pair, so a lasting overlap stays known and
                    // is not reported again, while a pair that parts and meets anew is.
                    current.Add(key);
                    if (m_previous.Contains(key)) continue;
                    string kind = a.IsTrigger || b.IsTrigger ? "trigger" : "collision";
                    // The volume earlier in the order hears of the entry first.
                    DeliverTo(a, b, kind, delivered);
                    DeliverTo(b, a, kind, delivered);
                }
            m_previous = current;
            return delivered;
        }

        /// <summary>
        /// A body that is switched off counts as no body at all.
        /// </summary>
        private static RigidBody? BodyOf(Volume v) => v.AttachedBody is { Enabled: true } b ? b : null;

        private bool Enters(Volume a, Volume b)
        {
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) return false;
            var ba = BodyOf(a);
            var bb = BodyOf(b);
            // Two volumes without a working body do not enter each other, however much they
            // overlap.
            if (ba == null && bb == null) return false;
            // Parts of one body do not enter each other.
            if (ba != null && ba == bb) return false;
            if (!m_world.Layers.Collide(a.Node.Layer, b.Node.Layer)) return false;
            var (amin, amax) = a.Bounds;
            var (bmin, bmax) = b.Bounds;
            // Boxes that just touch count as overlapping: on z, 0 to 0.5 meets 0.5 to 1. On the
            // coarse grid this happens often.
            return amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y && amin.Z <= bmax.Z && bmin.Z <= amax.Z;
        }

        private static void DeliverTo(Volume self, Volume other, string kind, List<string> into)
        {
            into.Add($"{self.Node.Name}<-{other.Node.Name}:{kind}");
            var body = BodyOf(self);
            // The body's node hears of it as well, after the volume's own. When both are the same
            // node, the one entry above is enough.
            if (body != null && body.Node != self.Node) into.Add($"{body.Node.Name}<-{other.Node.Name}:{kind}");
        }
    }
}
