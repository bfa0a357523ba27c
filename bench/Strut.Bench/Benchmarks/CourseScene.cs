using System.Collections;
using System.Numerics;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// A stand-in for a built course: pickups (a root with a trigger volume and two drawn children)
/// that spin every frame, static scenery, a few frame tasks, and one runner body that moves down
/// the course and enters the pickups' volumes.
/// </summary>
public static class CourseScene
{
    public const float RUN_SPEED = 10f;

    public static World Build(int nodes, int volumes, float length, int seed = 1)
    {
        var world = new World(seed);
        world.Scenes.Register("Course", w => Populate(w, nodes, volumes, length));
        world.Scenes.LoadScene("Course");
        world.Step(GameTime.FIXED_DELTA);
        return world;
    }

    private static void Populate(World w, int nodes, int volumes, float length)
    {
        var material = new Material("Pickup", new Color(0.3f, 0.8f, 0.4f));
        var scenery = new Material("Scenery", new Color(0.4f, 0.7f, 0.5f));
        int made = 0;

        var runner = w.CreateNode("Runner");
        runner.AddComponent<RigidBody>();
        var body = runner.AddComponent<Volume>();
        body.Size = new Vector3(0.8f, 1.8f, 0.8f);
        body.Center = new Vector3(0, 0.9f, 0);
        runner.AddComponent<Runner>();
        made++;

        for (int i = 0; i < volumes; i++)
        {
            float z = (i + 0.5f) * length / volumes;
            var root = w.CreateNode("Pickup");
            root.LocalPosition = new Vector3((i % 3 - 1) * 1.5f, 0.5f, z);
            var v = root.AddComponent<Volume>();
            v.IsTrigger = true;
            root.AddComponent<Spinner>().Phase = i * 0.1f;
            made++;
            for (int k = 0; k < 2 && made < nodes; k++)
            {
                var part = w.CreateNode("Part", root);
                part.LocalPosition = new Vector3(0, k * 0.3f, 0);
                part.LocalScale = new Vector3(0.6f, 0.1f, 0.3f);
                part.AddComponent<MeshRenderer>().SharedMaterial = material;
                made++;
            }
            if (i % 10 == 0) root.AddComponent<Pulser>();
        }
        for (int i = 0; made < nodes; i++, made++)
        {
            var tree = w.CreateNode("Tree");
            tree.LocalPosition = new Vector3(i % 2 == 0 ? -6f : 6f, 0, i * length / Math.Max(1, nodes - made));
            var r = tree.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cone;
            r.SharedMaterial = scenery;
        }
    }

    /// <summary>Moves down the course at a steady speed, wrapping at the end.</summary>
    public sealed class Runner : Component
    {
        public int Entries;

        protected internal override void OnUpdate()
        {
            var p = Node.LocalPosition;
            p.Z += RUN_SPEED * Time.DeltaTime;
            p.X = MathF.Sin(p.Z * 0.2f) * 1.5f;
            if (p.Z > 1000f) p.Z = 0f;
            Node.LocalPosition = p;
        }

        protected internal override void OnTriggerEnter(Volume other) => Entries++;
    }

    /// <summary>Turns its node every frame, as pickups do.</summary>
    public sealed class Spinner : Component
    {
        [Designer] public float Phase;

        protected internal override void OnUpdate() => Node.LocalRotation = MathEx.Euler(0, (Time.Elapsed + Phase) * 90f, 0);
    }

    /// <summary>A frame task that waits in seconds and then animates for some frames, forever.</summary>
    public sealed class Pulser : Component
    {
        protected internal override void OnStart() => StartTask(Pulse());

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                for (int i = 0; i < 10; i++)
                {
                    Node.LocalScale = Vector3.One * (1f + i * 0.02f);
                    yield return null;
                }
                Node.LocalScale = Vector3.One;
            }
        }
    }
}
