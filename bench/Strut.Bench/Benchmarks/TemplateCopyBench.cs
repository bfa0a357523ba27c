/*
 * Times and weighs repeated instantiate-and-destroy of one node tree in a live world. Run loads an
 * empty scene, builds the template once, warms up with 200 copies, then reports the median time
 * and the allocated bytes per copy.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>Copying one template of 20 nodes (renderers, a volume, components with references inside it).</summary>
public sealed class TemplateCopyBench : IBenchmark
{
    public const int TREE_NODES = 20;
    public const int COPIES_PER_ROUND = 500;

    public string Name => "template";

    public void Run(BenchReport report)
    {
        var world = new World(1);
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadScene("Empty");
        world.Step(GameTime.FIXED_DELTA);
        var template = BuildTemplate(world);
        var parent = world.CreateNode("Course");

        // Carries over from warm-up to measurement; 200 is a multiple of 50, so measuring starts
        // with the count at zero.
        int sinceFlush = 0;
        void CopyOnce()
        {
            var copy = world.Instantiate(template, parent);
            world.Destroy(copy);
            // Destroyed copies are flushed by a step every 50 calls, so they don't pile up; these
            // steps fall inside the measured calls, and their time and allocations count too.
            if (++sinceFlush == 50) { world.Step(GameTime.FIXED_DELTA); sinceFlush = 0; }
        }
        for (int i = 0; i < 200; i++) CopyOnce();
        Measure.SettleGc();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double ms = Measure.MedianMsPerCall(CopyOnce, COPIES_PER_ROUND);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A stage copies a few hundred of these while it loads; 50 us each keeps that within a frame.
        report.Add($"template copy ({TREE_NODES}-node tree)", ms * 1000.0, "us", Goal.Below(50));
        // The divisor, 500 * 5 = 2,500 copies, must match the calls MedianMsPerCall makes.
        report.Add($"template copy ({TREE_NODES}-node tree): allocated", bytes / (double)(COPIES_PER_ROUND * 5), "bytes/copy");
    }

    private static Node BuildTemplate(World world)
    {
        var root = world.CreateTemplate("Gate");
        root.AddComponent<Volume>().IsTrigger = true;
        var holder = root.AddComponent<Holder>();
        // Counts the root, so the loop adds 19 nodes: columns at 1, 7, 13 and 19, and 15 panels.
        int made = 1;
        Node? column = null;
        while (made < TREE_NODES)
        {
            // Matches on the first pass, so column is set before any panel needs it.
            if (made % 6 == 1) { column = world.CreateNode("Column", root); made++; continue; }
            var panel = world.CreateNode("Panel", column);
            panel.LocalPosition = new Vector3(0, made * 0.5f, 0);
            panel.AddComponent<MeshRenderer>().SharedMaterial = new Material("Panel", Color.White);
            holder.Panels.Add(panel);
            made++;
        }
        // Needs at least one panel, hence TREE_NODES of 3 or more.
        holder.First = holder.Panels[0];
        return root;
    }

    /// <summary>Holds references into its own tree, which copies must re-point.</summary>
    public sealed class Holder : Component
    {
        [Designer] public List<Node> Panels = new();
        [Designer] public Node? First;
        [Designer] public float Speed = 1f;
    }
}
