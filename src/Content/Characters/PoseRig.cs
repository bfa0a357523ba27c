using Strut.Engine;

namespace Strut.Content.Characters;

/// <summary>
/// The animation set-up of both characters: their animator controllers (states by the names
/// the animation controller plays, with clip lengths), their pose sets, and the call that puts
/// the animator, the pose driver and the animation controller on a model node.
/// </summary>
public static class PoseRig
{
    /// <summary>The girl's layer that changes her gait while she wears the gown.</summary>
    public const string OVERRIDE_LAYER = "Override Layer";

    /// <summary>The girl's animator: her default state is the sad idle she starts every play in.</summary>
    public static readonly AnimatorController GirlController = BuildGirlController();
    public static readonly AnimatorController MaleController = BuildMaleController();
    public static readonly PoseSet GirlPoses = BuildGirlPoses();
    public static readonly PoseSet MalePoses = BuildMalePoses();

    private static AnimatorController BuildGirlController()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer");
        c.AddState("FeelBlueIdle", 3.2f, true);
        c.AddState("FeelBlueMove", 1.1f, true);
        c.AddState("NormalIdle", 2.4f, true);
        c.AddState("NormalMove", 0.6f, true);
        c.AddState("Turn", 1.2f, false);
        c.AddState("Cry", 1.6f, true);
        c.AddState("Happy", 0.8f, true);
        c.AddSyncedLayer(OVERRIDE_LAYER, 0, 0f);
        return c;
    }

    private static AnimatorController BuildMaleController()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer");
        c.AddState("Idle", 2.6f, true);
        c.AddState("Move", 0.75f, true);
        c.AddState("Turn", 1.5f, false);
        c.AddState("Happy", 0.7f, true);
        return c;
    }

    private static PoseSet BuildGirlPoses() => new PoseSet()
        .Add("FeelBlueIdle", PoseLibrary.GirlFeelBlueIdle)
        .Add("FeelBlueMove", PoseLibrary.GirlFeelBlueMove)
        .Add("NormalIdle", PoseLibrary.GirlNormalIdle)
        .Add("NormalMove", PoseLibrary.GirlNormalMove)
        .Add("Turn", PoseLibrary.GirlTurn)
        .Add("Cry", PoseLibrary.GirlCry)
        .Add("Happy", PoseLibrary.GirlHappy)
        .AddLayered(OVERRIDE_LAYER, "NormalMove", PoseLibrary.GirlGownNormalMove)
        .AddLayered(OVERRIDE_LAYER, "NormalIdle", PoseLibrary.GirlGownNormalIdle)
        .AddLayered(OVERRIDE_LAYER, "FeelBlueMove", PoseLibrary.GirlGownFeelBlueMove);

    private static PoseSet BuildMalePoses() => new PoseSet()
        .Add("Idle", PoseLibrary.MaleIdle)
        .Add("Move", PoseLibrary.MaleMove)
        .Add("Turn", PoseLibrary.MaleTurn)
        .Add("Happy", PoseLibrary.MaleHappy);

    /// <summary>
    /// Puts an animator, a pose driver and an animation controller on a model node whose subtree
    /// holds the pivots "Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR". Works on scene
    /// and template nodes. Returns the controller (the girl's <c>m_modelAnimController</c>).
    /// </summary>
    public static AnimController Attach(Node model, AnimatorController controller, PoseSet poses)
    {
        // One build, so the components are created together once their fields are set.
        var world = model.World;
        world.BeginBuild();
        try { return AttachParts(model, controller, poses); }
        finally { world.EndBuild(); }
    }

    private static AnimController AttachParts(Node model, AnimatorController controller, PoseSet poses)
    {
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var driver = model.AddComponent<PoseDriver>();
        driver.m_animator = animator;
        driver.m_poseSet = poses;
        var anim = model.AddComponent<AnimController>();
        anim.m_animCompanion = animator;
        return anim;
    }

    public static AnimController AttachGirl(Node model) => Attach(model, GirlController, GirlPoses);

    public static AnimController AttachMale(Node model) => Attach(model, MaleController, MalePoses);
}
