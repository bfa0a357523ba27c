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

        // The girl.
        var girl = GirlBuilder.Build(world, null, Vector3.Zero);
        var player = girl.AddComponent<Player>();
        player.m_modelNode = girl;
        player.m_playerParam = playerParam;
        player.m_stageParam = stageParam;
        player.m_evolutionParam = evolutionParam;
        player.m_modelAnimController = PoseRig.AttachGirl(girl);
        GirlCostume.Attach(world, girl, player);

        // Presentation.
        var gameCamera = CameraRigBuilder.Build(world);
        var ui = world.CreateNode("UI");
        UiBuilder.BuildFade(world, ui);
        var title = UiBuilder.BuildTitle(world, ui);
        var result = UiBuilder.BuildResult(world, UiBuilder.BuildCelebrationParticles(world, gameCamera.m_camera!.Node), ui);
        Hud.CounterBoardBuilder.Build(world, player, girl, gameCamera.m_camera, ui);
        var label = UiBuilder.BuildStageLabel(world, gameParam.CurrentStage, ui);
        label.Source = () => GameParam.Instance?.CurrentStage ?? 1;

        var main = world.CreateNode("GameMain").AddComponent<GameMain>();
        main.m_titleUI = title;
        main.m_resultUI = result;
        main.m_gameCamera = gameCamera;
        main.m_stage = stage;
        main.m_player = player;
        main.m_evolutionParam = evolutionParam;
    }

    /// <summary>Where the start road begins, behind the girl's start mark.</summary>
    public const float START_ROAD_Z = -30f;
    private const float PARKED_GOAL_Z = 100000f;

    private static Node BuildGround(World world, Node parent)
    {
        var ground = world.CreateNode("Ground", parent);
        ground.LocalPosition = new Vector3(0f, -0.06f, -40f);
        var mesh = world.CreateNode("GroundMesh", ground);
        // The builder scales the ground node along z from its origin, so the mesh runs from 0 forward.
        mesh.LocalPosition = new Vector3(0f, -0.05f, 0.5f);
        mesh.LocalScale = new Vector3(1f, 0.1f, 1f);
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material("Grass", GRASS_COLOR);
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
            if (requested != null && requested.Value > max)
                m_session!.RequestExit(2, max > 0
                    ? $"--stage {requested.Value} is out of range: the stages are 1 to {max}"
                    : $"--stage {requested.Value} is out of range: the stage table has no stages");
        }
    }
}
