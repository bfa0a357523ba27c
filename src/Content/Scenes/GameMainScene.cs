using System.Numerics;
using Strut.Content.Characters;
using Strut.Content.Rig;
using Strut.Content.Sound;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Content.Scenes;

/// <summary>
/// The game scene "GameMain": the main loop and its collaborators, the two stage tables, the
/// stage progression, the save data, the sound player, the course builder with the templates it
/// copies, the girl in her costume on her start mark, the camera rig, the screens and the light.
/// </summary>
public static class GameMainScene
{
    /// <summary>The last stage until the stage parameter table has loaded (the shipped table's rows).</summary>
    public const int DEFAULT_STAGE_MAX = 5;
    /// <summary>Lane width used until the first stage build sets the course's own.</summary>
    public const float DEFAULT_LANE_WIDTH = 10f;

    public static readonly Color GRASS_COLOR = Color.FromBytes(170, 222, 160);

    public static void Build(World world)
    {
        world.Layers.Define(GameDefine.LAYER_PLAYER);
        world.Layers.Define(GameDefine.LAYER_MONEY);
        var session = GameContent.GetSession(world);

        var light = world.CreateNode("Directional Light");
        light.LocalRotation = MathEx.Euler(50f, -30f, 0f);
        var sun = light.AddComponent<DirectionalLight>();
        sun.Color = Color.FromBytes(255, 250, 240);
        sun.Ambient = Color.FromBytes(165, 160, 185);

        // Services of the scene.
        var tables = world.CreateNode("DataTable");
        tables.AddComponent<StageParamTable>();
        tables.AddComponent<StageDataTable>();
        var gameParam = world.CreateNode("GameParam").AddComponent<GameParam>();
        gameParam.StageMax = DEFAULT_STAGE_MAX;
        world.CreateNode("SaveDataManager").AddComponent<SaveDataManager>();
        var sound = world.CreateNode("SoundSE").AddComponent<SoundSE>();
        sound.SetSEList(GameSounds.CreateSEList());
        world.CreateNode("ContentDirector").AddComponent<ContentDirector>().m_session = session;

        // Parameter assets.
        var stageParam = CourseParams.LoadStage(world);
        stageParam.SetStageWidth(DEFAULT_LANE_WIDTH);
        var playerParam = CourseParams.LoadPlayer(world);
        var evolutionParam = CourseParams.LoadEvolution(world);
        var moneyParam = CourseParams.LoadMoney(world);

        // Course: the builder and the pieces it stretches and copies.
        var stageNode = world.CreateNode("Stage");
        var stage = stageNode.AddComponent<Stage>();
        stage.m_stageParam = stageParam;
        stage.m_playerParam = playerParam;
        stage.m_ground = BuildGround(world, stageNode);
        stage.m_start = RoadTemplates.Create(world, stageNode, "StartRoad", new Vector3(0f, 0f, START_ROAD_Z));
        stage.m_course = RoadTemplates.Create(world, stageNode, "CourseRoad", Vector3.Zero);
        stage.m_goal = GoalTemplates.Create(world, stageNode);
        // Out of reach until the first build places it, so its arrival area cannot meet the girl at her start.
        stage.m_goal.Node.LocalPosition = new Vector3(0f, 0f, PARKED_GOAL_Z);
        stage.m_baseGate = GateTemplates.Build(world);
        stage.m_baseMoney = MoneyTemplates.Build(world, moneyParam, stageParam);
        stage.m_baseThorns = ThornsTemplates.Build(world);
        stage.m_treeGroupL = TreesTemplates.BuildLeft(world);
        stage.m_treeGroupR = TreesTemplates.BuildRight(world);

        // Presentation.
        var gameCamera = CameraRigBuilder.Build(world);
        // At the root: the fade survives scene loads, and a survivor keeps its whole root alive.
        // Normally the boot scene's fade is up already and this one removes itself.
        UiBuilder.BuildFade(world);
        UiBuilder.BuildPause(world);
        var ui = world.CreateNode("UI");
        var title = UiBuilder.BuildTitle(world, ui);
        var result = UiBuilder.BuildResult(world, UiBuilder.BuildCelebrationParticles(world, gameCamera.m_camera!.Node), ui);
        var label = UiBuilder.BuildStageLabel(world, gameParam.CurrentStage, ui);
        label.Source = () => GameParam.Instance?.CurrentStage ?? 1;

        var main = world.CreateNode("GameMain").AddComponent<GameMain>();
        // After the main loop: it hears a state change in the frame it happens.
        world.CreateNode("Music").AddComponent<MusicDirector>().m_main = main;

        // The girl ticks after the main loop, so input it samples moves her in the same frame.
        var girl = GirlBuilder.Build(world, null, Vector3.Zero);
        var player = girl.AddComponent<Player>();
        player.m_modelNode = girl;
        player.m_playerParam = playerParam;
        player.m_stageParam = stageParam;
        player.m_evolutionParam = evolutionParam;
        player.m_modelAnimController = PoseRig.AttachGirl(girl);
        GirlCostume.Attach(world, girl, player);

        Hud.CounterBoardBuilder.Build(world, player, girl, gameCamera.m_camera, ui);
        Hud.GateTagsBuilder.Build(world, stage, player, gameCamera.m_camera, ui);

        main.m_titleUI = title;
        main.m_resultUI = result;
        main.m_gameCamera = gameCamera;
        main.m_stage = stage;
        main.m_player = player;
        main.m_evolutionParam = evolutionParam;
        main.m_successParticle = BuildSuccessEffect(world, stage.m_goal);
        if (stage.m_goal.MaleController?.m_myTransform is { } male) CameraRigBuilder.FramePair(gameCamera, girl, male);
        UiBuilder.BuildProgressBar(world, label, main, stage, player);
    }

    /// <summary>High over the meeting place: in the overlook camera's sky, above the clear picture.</summary>
    public static readonly Vector3 SUCCESS_EFFECT_OFFSET = GoalTemplates.OVERLOOK_CENTRE + new Vector3(0f, 2.8f, 0f);

    /// <summary>The main loop's success effect: fireworks over the meeting place, riding with the goal.</summary>
    private static ParticleSystem BuildSuccessEffect(World world, Goal goal)
    {
        var node = world.CreateNode("SuccessFireworks", goal.Node);
        node.LocalPosition = SUCCESS_EFFECT_OFFSET;
        var ps = node.AddComponent<ParticleSystem>();
        Effects.ParticleLooks.SuccessFireworks(ps);
        node.SetActive(false);
        return ps;
    }

    /// <summary>Where the start road begins, behind the girl's start mark.</summary>
    public const float START_ROAD_Z = -30f;
    private const float PARKED_GOAL_Z = 100000f;

    /// <summary>The grass's top (the stretched piece; the fixed one under the start lies a little lower).</summary>
    public const float GRASS_TOP = -0.06f;
    /// <summary>Where the stretched ground begins; with the builder's scale of (goal z + 20) it ends <see cref="GROUND_LENGTH_FACTOR"/> times that on from here.</summary>
    public const float GROUND_SPAN_START_Z = 70f;
    /// <summary>Where the fixed ground under the start begins, well behind the camera at the start mark.</summary>
    public const float GROUND_BACK_START_Z = -100f;
    /// <summary>
    /// How far the grass reaches to either side of the course: past the far clip at the edge of the
    /// widest view (a 60 degree view in a 32:9 window sees about 2.05 far clips to each side), so
    /// no sky shows beside it towards the horizon in a landscape window.
    /// </summary>
    public const float GROUND_REACH = CameraRigBuilder.FAR_CLIP * 2.2f;
    private const float GROUND_WIDTH_FACTOR = 2f * GROUND_REACH / Stage.GROUND_WIDTH;
    /// <summary>The stretched grass runs this many times the builder's length, so the views of the goal see it go on beyond.</summary>
    private const float GROUND_LENGTH_FACTOR = 3f;

    /// <summary>
    /// The grass in two pieces: a fixed piece under the start and the first stretch of road, and
    /// the ground node the builder stretches along z with the course. That node stands ahead of the
    /// start, so its far end lies well past the goal floor whatever the course's length (the goal's
    /// stairs and plaza run about 21 units on from the goal; the overlook and the failure view look
    /// further still).
    /// </summary>
    private static Node BuildGround(World world, Node parent)
    {
        var grass = new Material("Grass", GRASS_COLOR);
        var back = world.CreateNode("GroundStart", parent);
        float backLength = GROUND_SPAN_START_Z - GROUND_BACK_START_Z + 1f;
        back.LocalPosition = new Vector3(0f, -0.115f, GROUND_BACK_START_Z + backLength * 0.5f);
        back.LocalScale = new Vector3(Stage.GROUND_WIDTH * GROUND_WIDTH_FACTOR, 0.1f, backLength);
        back.AddComponent<MeshRenderer>().SharedMaterial = grass;

        var ground = world.CreateNode("Ground", parent);
        ground.LocalPosition = new Vector3(0f, -0.06f, GROUND_SPAN_START_Z);
        var mesh = world.CreateNode("GroundMesh", ground);
        // The builder scales the ground node along z from its origin, so the mesh runs from 0 forward.
        mesh.LocalPosition = new Vector3(0f, -0.05f, 0.5f * GROUND_LENGTH_FACTOR);
        mesh.LocalScale = new Vector3(GROUND_WIDTH_FACTOR, 0.1f, GROUND_LENGTH_FACTOR);
        mesh.AddComponent<MeshRenderer>().SharedMaterial = grass;
        return ground;
    }

    /// <summary>
    /// Ties the launch options to the stage progression: applies --stage once, and once the stage
    /// parameter table has loaded takes the last stage from it and asks for exit 2 when --stage
    /// lies beyond it.
    /// </summary>
    internal sealed class ContentDirector : Component
    {
        internal GameContent.Session? m_session;
        private bool m_stageMaxTaken;

        protected override void OnStart()
        {
            if (m_session?.KeepStage is int keep)
            {
                m_session.KeepStage = null;
                GameParam.Instance?.ForceStage(keep);
                return;
            }
            var requested = m_session?.Options.Stage;
            if (requested == null || m_session!.StageApplied) return;
            m_session.StageApplied = true;
            GameParam.Instance?.ForceStage(requested.Value);
        }

        protected override void OnUpdate()
        {
            if (m_stageMaxTaken) return;
            var table = StageParamTable.Instance;
            if (table == null || !table.IsLoadComplete) return;
            m_stageMaxTaken = true;
            int max = table.GetMaxStage();
            var gameParam = GameParam.Instance;
            if (gameParam != null) gameParam.StageMax = max;
            var requested = m_session?.Options.Stage;
            if (requested == null || requested.Value <= max) return;
            string range = max > 0 ? $"the stages are 1 to {max}" : "the stage table has no stages";
            // A replay's stage was never given on the command line: name the file, not an option.
            if (m_session!.Options.ReplayPath is { } replay)
                m_session.RequestExit(1, $"--replay: \"{replay}\" holds stage {requested.Value}, which is out of range: {range}");
            else
                m_session.RequestExit(2, $"--stage {requested.Value} is out of range: {range}");
            // The process ends after this frame: building a stage that is not there would only add a second line.
            var main = World.FindFirst<GameMain>();
            if (main != null) main.Enabled = false;
        }
    }
}
