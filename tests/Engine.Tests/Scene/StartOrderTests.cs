/*
 * Logs the label of each component as it starts and compares the log with creation order. Row
 * builds nodes N0, N1 and so on, each with a Starts component, and switches some off before the
 * first step. The tests then wake those nodes from outside between frames, or from inside another
 * component's OnStart.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>Components that waited switched off start before their first tick, in creation order.</summary>
public class StartOrderTests
{
    private sealed class Starts : Component
    {
        public List<string> Log = null!;
        public string Label = "";
        public Node? Wake;
        protected internal override void OnStart()
        {
            Log.Add(Label);
            // Wakes another node while the start pass is still running, the case in which the
            // woken one's place in the order decides its frame.
            Wake?.SetActive(true);
        }
    }

    /// <summary>
    /// Each pair in wakes means that the start of node by switches on node wakes.
    /// </summary>
    private static (World w, List<string> log, Node[] nodes) Row(int count, int[] off, (int by, int wakes)[]? wakes = null)
    {
        var log = new List<string>();
        var nodes = new Node[count];
        var w = TestWorlds.WithScene(world =>
        {
            for (int i = 0; i < count; i++)
            {
                nodes[i] = world.CreateNode("N" + i);
                var s = nodes[i].AddComponent<Starts>();
                s.Log = log;
                s.Label = "s" + i;
            }
            // Linked only after the loop, since a node may wake one with a higher index.
            foreach (var (by, woken) in wakes ?? Array.Empty<(int, int)>()) nodes[by].GetComponent<Starts>()!.Wake = nodes[woken];
            foreach (int i in off) nodes[i].SetActive(false);
        });
        return (w, log, nodes);
    }

    [Fact]
    public void ComponentsSwitchedOnLaterStartInCreationOrderWithTheNewOnes()
    {
        var (w, log, nodes) = Row(4, new[] { 0, 2 });
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "s1", "s3" }, log);
        for (int f = 0; f < 5; f++) w.Step(GameTime.FIXED_DELTA);
        log.Clear();
        // Woken in reverse, 2 before 0, so the expected s0, s2 can come only from creation order
        // and not from the order of waking.
        nodes[2].SetActive(true);
        nodes[0].SetActive(true);
        var late = w.CreateNode("Late").AddComponent<Starts>();
        late.Log = log;
        late.Label = "late";
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "s0", "s2", "late" }, log);
    }

    [Fact]
    public void OneSwitchedOnByAnEarlierStartStartsInTheSamePassAndOneBehindItTheNextFrame()
    {
        // s1 wakes s3 (after it: the same pass), s2 wakes s0 (before it: the next frame).
        var (w, log, _) = Row(4, new[] { 0, 3 }, new[] { (1, 3), (2, 0) });
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "s1", "s2", "s3" }, log);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Equal(new[] { "s1", "s2", "s3", "s0" }, log);
    }
}
