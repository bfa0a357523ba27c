/*
 * Checks how animation states turn into pivot rotations on the girl's and the male's figures. Most
 * tests build a figure in its own world, step it once, ask the controller for states and read the
 * driver's pose after further steps; others sample the pose functions directly at a chosen phase.
 * Smoothness is measured as the largest angle change between two consecutive frames, so those
 * readings are taken after exactly one step each.
 */
using System.Numerics;
using Strut.Content.Characters;
using Strut.Engine;
using static AnimController;

namespace Strut.Game.Tests.Content.Characters;

public class PoseTests
{
    private const float DT = TestWorlds.DT;

    /// <summary>A bare figure with the pivots, as the girl's builder makes them.</summary>
    private static Node Figure(World world, string name)
    {
        var root = world.CreateNode(name);
        var hips = world.CreateNode("Hips", root);
        // The rest height of the hips. PivotsFollowThePose expects the pose's vertical offset on
        // top of this 0.9, so the two numbers have to change together.
        hips.LocalPosition = new Vector3(0, 0.9f, 0);
        world.CreateNode("LegL", hips);
        world.CreateNode("LegR", hips);
        var spine = world.CreateNode("Spine", hips);
        world.CreateNode("ArmL", spine);
        world.CreateNode("ArmR", spine);
        var head = world.CreateNode("Head", spine);
        world.CreateNode("Hair", head);
        return root;
    }

    private static (World w, AnimController anim, PoseDriver driver) Girl()
    {
        AnimController? anim = null;
        // The controller comes out of the scene callback through the captured variable. The
        // null-forgiving reads below rely on WithScene having run that callback before it returns.
        var w = TestWorlds.WithScene(world => anim = PoseRig.AttachGirl(Figure(world, "Girl")));
        w.Steps(1);
        return (w, anim!, anim!.Node.GetComponent<PoseDriver>()!);
    }

    /// <summary>
    /// A transition of 0 asks for a hard cut; anything above it is the length of the cross-fade.
    /// </summary>
    private static void Request(AnimController c, AnimState s, float transition = 0.1f)
        => c.SetAnimation(s, false, false, transition, null, 0f, false, false);

    /// <summary>Plays a script of requests (frame, state) and returns the largest per-frame change of any pose channel.</summary>
    private static float LargestStep(World w, AnimController anim, PoseDriver driver, (int frame, AnimState state)[] script, int frames, float transition)
    {
        float max = 0f;
        // The pose before the first step is the baseline, so a jump on frame 0 counts as well.
        var last = driver.CurrentPose;
        for (int f = 0; f < frames; f++)
        {
            // Requests go in before the step of their frame, so the change they cause is measured
            // from that same frame on.
            foreach (var (frame, state) in script) if (frame == f) Request(anim, state, transition);
            w.Steps(1);
            max = MathF.Max(max, Pose.MaxAngleDelta(last, driver.CurrentPose));
            last = driver.CurrentPose;
        }
        return max;
    }

    [Fact]
    public void TheMaleIsBuiltWithHisPivotsAnimatorAndControllers()
    {
        MaleController? male = null;
        var w = TestWorlds.WithScene(world => male = MaleBuilder.Build(world, world.CreateNode("Goal")));
        w.Steps(1);
        Assert.Same(male!.Node, male.m_myTransform);
        var driver = male.Node.GetComponent<PoseDriver>()!;
        // A pivot missing from the builder's hierarchy shows up here by its name.
        foreach (var name in Pose.PIVOT_NAMES) Assert.NotNull(driver.GetPivot(name));
        Assert.NotNull(male.Node.FindDeep("Hair"));
        var anim = male.m_animController!;
        // The controller has to drive the animator on the male's own node, the one whose first
        // state is checked next.
        Assert.Same(male.Node.GetComponent<Animator>(), anim.Animator);
        Assert.True(anim.Animator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData("girl")]
    [InlineData("male")]
    public void EveryStateTheGameAsksForHasAnAnimatorStateAndAPose(string who)
    {
        var states = who == "girl"
            ? new[] { AnimState.FeelBlueIdle, AnimState.FeelBlueMove, AnimState.NormalIdle, AnimState.NormalMove, AnimState.Turn, AnimState.Cry, AnimState.Happy }
            : new[] { AnimState.Idle, AnimState.Move, AnimState.Turn, AnimState.Happy };
        var controller = who == "girl" ? PoseRig.GirlController : PoseRig.MaleController;
        var poses = who == "girl" ? PoseRig.GirlPoses : PoseRig.MalePoses;
        foreach (var s in states)
        {
            // The enum member's name is the key for both lookups: it is hashed to find the
            // animator state and used as it stands to find the pose. Renaming a member without
            // renaming both entries fails here.
            string name = s.ToString();
            Assert.NotNull(controller.Layers[0].FindState(Animator.StringToHash(name)));
            Assert.True(poses.HasState(name), name);
        }
        // The girl's override layer must sit at index 1, the index
        // TheGownLayerEasesInAndChangesTheGait reads its shown weight from. The male has no such
        // layer, which IndexOf reports as -1.
        Assert.Equal(who == "girl" ? 1 : -1, IndexOf(controller, PoseRig.OVERRIDE_LAYER));
    }

    private static int IndexOf(AnimatorController c, string layer)
    {
        for (int i = 0; i < c.Layers.Count; i++) if (c.Layers[i].Name == layer) return i;
        return -1;
    }

    public static TheoryData<string, string> LoopingStates()
    {
        // The rows are read from the controllers themselves, so a new looping state on the base
        // layer is tested without touching this list.
        var data = new TheoryData<string, string>();
        foreach (var (who, c) in new[] { ("girl", PoseRig.GirlController), ("male", PoseRig.MaleController) })
            foreach (var s in c.Layers[0].States) if (s.Loop) data.Add(who, s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopingStates))]
    public void LoopingPosesWrapWithoutAJump(string who, string state)
    {
        var set = who == "girl" ? PoseRig.GirlPoses : PoseRig.MalePoses;
        var sampler = set.Find(Animator.StringToHash(state))!;
        var a = new Pose();
        var b = new Pose();
        // The phase is taken just before the loop's end and then at its start, with the second
        // argument held at 10 in both calls, so only the wrap can make the two poses differ.
        sampler(0.9999f, 10f, ref a);
        sampler(0f, 10f, ref b);
        Assert.True(Pose.MaxAngleDelta(a, b) < 0.5f, $"{who} {state}");
        Assert.True(Vector3.Distance(a.HipsOffset, b.HipsOffset) < 0.002f);
    }

    [Fact]
    public void CrossFadesBlendPosesWhereACutWouldJump()
    {
        // Cry follows Happy after only three frames, which puts two requests close together. At 60
        // steps a second a 0.1 s fade takes six frames, so the second would arrive in the middle
        // of the first.
        var script = new[] { (10, AnimState.NormalMove), (50, AnimState.Happy), (53, AnimState.Cry), (90, AnimState.NormalIdle) };

        var (w, anim, driver) = Girl();
        float faded = LargestStep(w, anim, driver, script, 140, 0.1f);
        // A second, separate world plays the same script, leaving the transition length as the
        // only difference between the two measurements.
        var (w2, anim2, driver2) = Girl();
        float cut = LargestStep(w2, anim2, driver2, script, 140, 0f);

        // The cut has to jump by more than 90 degrees first. Without that, the bound on the faded
        // run would also pass for a script with nothing to smooth.
        Assert.True(cut > 90f, $"cut {cut}");
        Assert.True(faded < 32f, $"faded {faded}");
    }

    [Fact]
    public void PivotsFollowThePose()
    {
        var (w, anim, driver) = Girl();
        // No transition, so nothing of the idle pose is still blended in when the legs are
        // compared.
        Request(anim, AnimState.NormalMove, 0f);
        w.Steps(9); // a quarter stride in: the legs are apart
        var legL = driver.GetPivot("LegL")!;
        var expected = MathEx.Euler(driver.CurrentPose.LegL);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped before it is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, legL.LocalRotation)) > 0.9999f);
        // Guards the check above: with the leg near zero, a pivot that was never moved would match
        // too.
        Assert.True(MathF.Abs(driver.CurrentPose.LegL.X) > 20f);
        var hips = driver.GetPivot("Hips")!;
        Assert.Equal(0.9f + driver.CurrentPose.HipsOffset.Y, hips.LocalPosition.Y, 5);
    }

    [Fact]
    public void TheGownLayerEasesInAndChangesTheGait()
    {
        var (w, anim, driver) = Girl();
        Request(anim, AnimState.NormalMove);
        // Lets the fade into the walk pass, so that the steps measured below come from the layer
        // change alone.
        w.Steps(30);
        var samplerBase = PoseRig.GirlPoses.Find(Animator.StringToHash("NormalMove"))!;

        // The weight asked for goes to 1 at once, while the weight the driver shows climbs over
        // the following frames: at most 0.2 after one step, exactly 1 after sixty more.
        anim.SetLayerWeight(PoseRig.OVERRIDE_LAYER, 1f);
        w.Steps(1);
        float shown = driver.GetShownLayerWeight(1);
        Assert.InRange(shown, 0.01f, 0.2f); // easing, not a jump
        var last = driver.CurrentPose;
        float max = 0f;
        for (int f = 0; f < 60; f++)
        {
            w.Steps(1);
            max = MathF.Max(max, Pose.MaxAngleDelta(last, driver.CurrentPose));
            last = driver.CurrentPose;
        }
        Assert.Equal(1f, driver.GetShownLayerWeight(1));
        Assert.True(max < 12f, $"step {max}");

        // Fully in the gown: the pose is the gown's catwalk at the same playback time.
        var info = anim.Animator!.GetCurrentAnimatorStateInfo(0);
        // Normalized time counts whole loops too, and the samplers take a phase from 0 to 1: 2.25
        // becomes 0.25.
        float phase = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
        var gown = new Pose();
        PoseLibrary.GirlGownNormalMove(phase, info.Time, ref gown);
        var plain = new Pose();
        samplerBase(phase, info.Time, ref plain);
        Assert.True(Pose.MaxAngleDelta(gown, driver.CurrentPose) < 0.01f);
        // The plain walk must be clearly different at this phase, or the match with the gown's
        // pose would prove nothing about the layer.
        Assert.True(Pose.MaxAngleDelta(plain, driver.CurrentPose) > 3f);
    }

    [Fact]
    public void AMaleCopiedFromATemplateAnimates()
    {
        Node? template = null;
        MaleController? copy = null;
        var w = TestWorlds.WithScene(world =>
        {
            template = world.CreateTemplate("GoalTemplate");
            MaleBuilder.Build(world, template);
            var goal = world.Instantiate(template);
            copy = goal.GetComponentInChildren<MaleController>();
        });
        w.Steps(1);
        Assert.NotNull(copy);
        Assert.NotSame(template!.GetComponentInChildren<MaleController>(), copy);
        // References inside the copy must lead to the copy's own nodes. One still pointing at the
        // template would animate the wrong figure, which the pivot check at the end catches as
        // well.
        Assert.Same(copy!.Node, copy.m_myTransform);
        copy.SetAnimation(AnimState.Happy, null);
        w.Steps(30);
        var driver = copy.Node.GetComponent<PoseDriver>()!;
        Assert.True(driver.CurrentPose.ArmR.Z > 100f); // arms up
        Assert.Same(copy.Node.FindDeep("ArmR"), driver.GetPivot("ArmR"));
    }
}
