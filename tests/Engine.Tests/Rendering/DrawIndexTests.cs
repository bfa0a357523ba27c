using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Rendering;

/// <summary>The draw index: what a drawer gets for a span of z, as renderers are made, moved and removed.</summary>
// One of these weighs the whole process's heap: beside other tests' worlds it reads their garbage too.
[Collection(Strut.Engine.Tests.Scene.CollectionPauseTests.SERIAL)]
public class DrawIndexTests
{
    private static MeshRenderer Mesh(World w, string name, float z, Node? parent = null)
    {
        var n = w.CreateNode(name, parent);
        n.LocalPosition = new Vector3(0, 0, z);
        return n.AddComponent<MeshRenderer>();
    }

    private static List<Component> Meshes(World w, float lo, float hi)
    {
        var into = new List<Component>();
        w.Draws.CollectMeshes(lo, hi, into);
        return into;
    }

    [Fact]
    public void ASpanGetsTheRenderersNearItInCreationOrderAndNoneFarAway()
    {
        var w = new World(1);
        var a = Mesh(w, "A", 1000f);
        var b = Mesh(w, "B", 5f);
        var c = Mesh(w, "C", 30f);
        var d = Mesh(w, "D", 12f);
        Assert.Equal(new Component[] { b, c, d }, Meshes(w, 0f, 40f));
        Assert.Equal(new Component[] { a }, Meshes(w, 990f, 1010f));
        Assert.Empty(Meshes(w, 200f, 300f));
    }

    [Fact]
    public void ARendererFollowsItsNodeAndItsParentsAndLeavesWhenDestroyed()
    {
        var w = new World(1);
        var parent = w.CreateNode("Parent");
        var child = Mesh(w, "Child", 0f, parent);
        var alone = Mesh(w, "Alone", 0f);
        Assert.Equal(2, Meshes(w, -10f, 10f).Count);

        parent.LocalPosition = new Vector3(0, 0, 500f);
        alone.Node.LocalPosition = new Vector3(0, 0, -300f);
        Assert.Empty(Meshes(w, -10f, 10f));
        Assert.Equal(new Component[] { child }, Meshes(w, 490f, 510f));
        Assert.Equal(new Component[] { alone }, Meshes(w, -310f, -290f));

        w.Destroy(parent);
        w.Step(1 / 60f);
        Assert.Empty(Meshes(w, 490f, 510f));
        Assert.Equal(1, w.Draws.Count);
    }

    [Theory]
    [InlineData(40f, 1)] // a long road tile reaches 20 m each way from its node
    [InlineData(1f, 0)]  // a small one is only found near where it lies
    public void ALargeRendererIsFoundFromAsFarAsItReaches(float scaleZ, int foundNearZ18)
    {
        var w = new World(1);
        var r = Mesh(w, "Tile", 0f);
        r.Node.LocalScale = new Vector3(1f, 1f, scaleZ);
        Assert.Equal(foundNearZ18, Meshes(w, 18f, 19f).Count);
        Assert.Single(Meshes(w, -1f, 1f));
    }

    /// <summary>A group of shapes baked from a row of boxes every 2 m along z from its node, as far as length.</summary>
    private static MeshPartsRenderer Group(World w, float z, float length)
    {
        var layout = w.CreateTemplate("Layout");
        for (float at = 0f; at <= length; at += 2f)
        {
            var n = w.CreateNode("Box", layout);
            n.LocalPosition = new Vector3(0, 0, at);
            n.AddComponent<MeshRenderer>();
        }
        var node = w.CreateNode("Group");
        node.LocalPosition = new Vector3(0, 0, z);
        var r = node.AddComponent<MeshPartsRenderer>();
        r.Parts = MeshPartList.Bake(layout);
        return r;
    }

    [Theory]
    [InlineData(29f, 29.5f, true)]   // its far end, 29 m past its node
    [InlineData(-1f, -0.2f, true)]   // its first box reaches behind its node
    [InlineData(-60f, -40f, false)]
    [InlineData(60f, 90f, false)]
    public void ABakedGroupIsFoundWhereverItsShapesReachNotOnlyNearItsNode(float lo, float hi, bool found)
    {
        var w = new World(1);
        var group = Group(w, 0f, 28f);
        Assert.Equal(found ? new Component[] { group } : Array.Empty<Component>(), Meshes(w, lo, hi));
    }

    [Fact]
    public void ABakedGroupFollowsItsNodeAndLeavesWithIt()
    {
        var w = new World(1);
        var group = Group(w, 0f, 28f);
        var after = Mesh(w, "After", 1029f);
        group.Node.LocalPosition = new Vector3(0, 0, 1000f);
        Assert.Empty(Meshes(w, -1f, 29f));
        Assert.Equal(new Component[] { group, after }, Meshes(w, 1029f, 1029.5f));
        w.Destroy(group.Node);
        w.Step(1 / 60f);
        Assert.Equal(new Component[] { after }, Meshes(w, 1029f, 1029.5f));
        Assert.Equal(1, w.Draws.Count);
    }

    [Fact]
    public void ABakedGroupLongerThanItsReachIsAlwaysLookedAt()
    {
        var w = new World(1);
        var group = Group(w, 0f, 4f * DrawIndex.PARTS_REACH);
        Assert.Equal(new Component[] { group }, Meshes(w, 5000f, 5001f));
    }

    [Fact]
    public void SpritesAndParticleSystemsAreFiledAlongTheCourseToo()
    {
        var w = new World(1);
        var s = w.CreateNode("Sprite");
        s.LocalPosition = new Vector3(0, 0, 400f);
        var sprite = s.AddComponent<SpriteRenderer>();
        var p = w.CreateNode("Sparkles");
        p.LocalPosition = new Vector3(0, 0, 800f);
        var particles = p.AddComponent<ParticleSystem>();
        var into = new List<Component>();
        w.Draws.CollectSprites(390f, 410f, into);
        Assert.Equal(new Component[] { sprite }, into);
        w.Draws.CollectSprites(0f, 100f, into);
        Assert.Empty(into);
        w.Draws.CollectParticles(780f, 790f, into);
        Assert.Equal(new Component[] { particles }, into);
        w.Draws.CollectParticles(0f, 100f, into);
        Assert.Empty(into);
    }

    [Fact]
    public void AWorldNobodyDrawsDoesNotKeepWhatItRemoved()
    {
        var w = new World(1);
        long before = 0;
        for (int round = 0; round < 40; round++)
        {
            var root = w.CreateNode("Course");
            for (int i = 0; i < 500; i++) Mesh(w, "M", i, root);
            w.Step(1 / 60f);
            w.Destroy(root);
            w.Step(1 / 60f);
            if (round == 5) { GC.Collect(); before = GC.GetTotalMemory(true); }
        }
        GC.Collect();
        Assert.Equal(0, w.Draws.Count);
        Assert.True(GC.GetTotalMemory(true) < before + 2_000_000, "removed renderers are still held");
    }

    /// <summary>
    /// A course set up with a crowded stretch, then eighty things riding up to it and coming to
    /// rest there (dropped money, a passed gate's panels): they go onto the movers' list and then
    /// into the crowded bucket, and no list grows in play for it.
    /// </summary>
    [Theory]
    [InlineData(200, 80)]  // room in the stretch for all of them
    [InlineData(300, 800)] // more than its room: the rest stay on the movers' list
    public void ThingsThatRideAlongAndSettleInACrowdedStretchGrowNoListInPlay(int crowd, int riding)
    {
        // The first world runs the same play to have every path compiled before the one measured.
        Play(new World(1), crowd, riding, out _);
        Play(new World(1), crowd, riding, out long allocated);
        Assert.Equal(0, allocated);

        static void Play(World w, int crowd, int riding, out long allocated)
        {
            var into = new List<Component>(1024);
            var riders = new List<Node>();
            for (int i = 0; i < crowd; i++) Mesh(w, "Crowd", 4f);
            for (int i = 0; i < riding; i++) riders.Add(Mesh(w, "Rider", 15f).Node);
            w.Draws.CollectMeshes(0f, 8f, into); // the set-up's refresh
            w.Step(1 / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 80; f++)
            {
                // Ten frames on the way from the next stretch, then still: each rider moves two
                // frames running, then rests.
                if (f < 10)
                    for (int i = 0; i < riders.Count; i++) riders[i].LocalPosition = new Vector3(0, 0, 15f - (f + 1) * 1.1f);
                w.Draws.CollectMeshes(0f, 8f, into);
                w.Step(1 / 60f);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            w.Draws.CollectMeshes(0f, 8f, into);
            Assert.Equal(crowd + riding, into.Count);
        }
    }

    /// <summary>
    /// A course made in a world already drawn: each copy a parent with two meshes and a sprite, set
    /// in place after it is made, every third one moved again later in the build. Filed copy by
    /// copy (as a builder does) or all at the next draw.
    /// </summary>
    private static World DrawnCourse(bool fileAsMade, out List<Node> copies)
    {
        var w = new World(1);
        Meshes(w, 0f, 1f); // something draws this world
        copies = new List<Node>();
        for (int i = 0; i < 60; i++)
        {
            var root = w.CreateNode("Copy");
            Mesh(w, "Body", 0f, root);
            Mesh(w, "Top", 1.5f, root).Node.LocalScale = new Vector3(1f, 2f, 1f);
            w.CreateNode("Sign", root).AddComponent<SpriteRenderer>();
            root.LocalPosition = new Vector3(i % 3, 0f, 7.5f * i);
            copies.Add(root);
            if (fileAsMade) w.Draws.FileNew();
        }
        for (int i = 0; i < copies.Count; i += 3) copies[i].LocalPosition += new Vector3(0f, 0f, 100f);
        return w;
    }

    [Theory]
    [InlineData(-5f, 5f)]
    [InlineData(0f, 60f)]
    [InlineData(95f, 130f)]
    [InlineData(300f, 560f)]
    [InlineData(1000f, 2000f)]
    public void ACourseFiledCopyByCopyAsItIsMadeIsFoundAsOneFiledAtTheNextDraw(float lo, float hi)
    {
        var asMade = DrawnCourse(fileAsMade: true, out _);
        var atDraw = DrawnCourse(fileAsMade: false, out _);
        var sprites = new List<Component>();
        var spritesAtDraw = new List<Component>();
        asMade.Draws.CollectSprites(lo, hi, sprites);
        atDraw.Draws.CollectSprites(lo, hi, spritesAtDraw);
        Assert.Equal(Names(Meshes(atDraw, lo, hi)), Names(Meshes(asMade, lo, hi)));
        Assert.Equal(Names(spritesAtDraw), Names(sprites));

        static List<string> Names(List<Component> cs) => cs.Select(c => $"{c.m_order}:{c.Node.Position.Z}").ToList();
    }

    [Fact]
    public void FilingAsMadeLeavesOnlyWhatMovedSinceForTheDraw()
    {
        var w = DrawnCourse(fileAsMade: true, out var copies);
        // Each third copy moved after it was filed: its two meshes and its sign wait.
        Assert.Equal(3 * 20, w.Draws.Waiting);
        w.Draws.FileNew();
        Assert.Equal(0, w.Draws.Waiting);
        // The first copy is found where it went, no longer where it was made.
        Assert.Equal(2, Meshes(w, 99f, 101f).Count(c => c.Node.Parent == copies[0]));
        Assert.DoesNotContain(Meshes(w, -1f, 1f), c => c.Node.Parent == copies[0]);
    }

    [Fact]
    public void AWorldNothingHasDrawnYetIsNotFiledAsItIsMade()
    {
        var w = new World(1);
        for (int i = 0; i < 10; i++) Mesh(w, "M", 10f * i);
        w.Draws.FileNew();
        Assert.Equal(10, w.Draws.Waiting);
        Assert.Equal(2, Meshes(w, 0f, 10f).Count);
        Assert.Equal(0, w.Draws.Waiting);
    }

    [Fact]
    public void ARendererMadeWhereTheLastOneWasRemovedIsFoundThere()
    {
        var w = new World(1);
        var a = Mesh(w, "A", 3f);
        Assert.Single(Meshes(w, 0f, 6f));
        w.Destroy(a.Node);
        w.Step(1 / 60f);
        // Its bucket emptied and went spare; the next one made there needs a bucket of its own.
        var b = Mesh(w, "B", 3f);
        var c = Mesh(w, "C", 900f);
        Assert.Equal(new Component[] { b }, Meshes(w, 0f, 6f));
        Assert.Equal(new Component[] { c }, Meshes(w, 895f, 905f));
    }
}
