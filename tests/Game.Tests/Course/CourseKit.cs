using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Game.Tests.Course;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

/// <summary>Small scenes for the course tests: a girl that carries money, templates, a stage.</summary>
internal static class CourseKit
{
    public const float DT = GameTime.FIXED_DELTA;

    public static World NewWorld(int seed = 1)
    {
        var w = new World(seed);
        w.Layers.Define(GameDefine.LAYER_PLAYER);
        w.Layers.Define(GameDefine.LAYER_MONEY);
        return w;
    }

    public static T ParamFrom<T>(string json) where T : new()
    {
        var p = new T();
        Json.Populate(p, json);
        return p;
    }

    /// <summary>Frames of 1/60 s until an accumulated float time first reaches (or, strictly, exceeds) a length.</summary>
    public static int FramesUntil(float length, bool strictly = false)
    {
        float t = 0f;
        int n = 0;
        while (strictly ? !(t > length) : t < length) { t += DT; n++; }
        return n;
    }

    /// <summary>
    /// A girl: a body (rigid body + trigger volume) with a money pivot ahead of her and a money root,
    /// past her Init state (one frame stepped). Her volume stays behind the first carried money so
    /// that nothing under her overlaps.
    /// </summary>
    public static Player NewGirl(World w, PlayerParam? playerParam = null, GameCamera? camera = null, StageParam? stageParam = null)
    {
        var girl = w.CreateNode("Girl");
        girl.AddComponent<RigidBody>();
        var body = girl.AddComponent<Volume>();
        body.IsTrigger = true;
        body.Center = new Vector3(0, 0.8f, 0);
        body.Size = new Vector3(0.8f, 1.6f, 0.5f);
        var player = girl.AddComponent<Player>();
        var pivot = w.CreateNode("MoneyPivot", girl);
        pivot.LocalPosition = new Vector3(0, 0.4f, 0.6f);
        var root = w.CreateNode("MoneyRoot", girl);
        player.m_moneyPivot = pivot;
        player.m_moneyRoot = root;
        if (playerParam != null) Fields.Set(player, "m_playerParam", playerParam);
        if (stageParam != null) Fields.Set(player, "m_stageParam", stageParam);
        player.Initialize(new GameInput(), camera!);
        // Her first frame runs the Init state, which empties the chain: let it pass so that she
        // stands waiting for the run as the main loop leaves her, and pickups stick.
        w.Step(DT);
        return player;
    }

    /// <summary>What a play's reset does to the costume: every part back to First, silently.</summary>
    public static void ResetCostume(Player p)
    {
        p.SetBodyMaterials(true);
        p.ClearEvoLevels();
        p.ClearCurrentCostumeNodes();
        p.SetActiveAllCostumeParts(false);
        p.m_beltNode?.SetActive(false);
        p.SetDressScaling(EvoType.First);
        p.SetDressPantsMaterial(EvoType.First);
        p.SetDressAnimatorLayerWeight(EvoType.First);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Shirts, 0);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 0);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Heels, 0);
    }

    public static MoneyParam PulseParam(string extra = "")
        => ParamFrom<MoneyParam>("{\"m_getAnimationCurve\":{\"keys\":[{\"time\":0,\"value\":1},{\"time\":0.1,\"value\":1.5},{\"time\":0.2,\"value\":1}]}" + extra + "}");

    /// <summary>A money template: a trigger volume smaller than the chain interval, a glitter effect.</summary>
    public static Money MoneyTemplate(World w, MoneyParam? param = null, StageParam? stageParam = null)
    {
        var t = w.CreateTemplate("Money");
        var money = t.AddComponent<Money>();
        var vol = t.AddComponent<Volume>();
        vol.Center = new Vector3(0, 0.3f, 0);
        vol.Size = new Vector3(0.8f, 0.6f, 0.5f);
        vol.IsTrigger = true;
        var glitter = w.CreateNode("Glitter", t).AddComponent<ParticleSystem>();
        money.m_myCollider = vol;
        money.m_normalEffect = glitter;
        if (param != null) money.m_moneyParam = param;
        if (stageParam != null) money.m_stageParam = stageParam;
        return money;
    }

    public static Thorns ThornsTemplate(World w)
    {
        var t = w.CreateTemplate("Thorns");
        var thorns = t.AddComponent<Thorns>();
        var body = t.AddComponent<RigidBody>();
        var vol = t.AddComponent<Volume>();
        vol.Center = new Vector3(0, 0.4f, 0);
        vol.Size = new Vector3(1.2f, 0.8f, 0.8f);
        vol.IsTrigger = true;
        thorns.m_myRigidbody = body;
        thorns.m_myCollider = vol;
        return thorns;
    }

    /// <summary>The shipped gate template: panels, icon plate and the trigger areas the gate sizes.</summary>
    public static Gate GateTemplate(World w) => GateTemplates.Build(w);

    public static Road NewRoad(World w, string name, Node parent, float z)
    {
        var n = w.CreateNode(name, parent);
        n.LocalPosition = new Vector3(0, 0, z);
        var road = n.AddComponent<Road>();
        Fields.Set(road, "m_road", w.CreateNode("Floor", n));
        Fields.Set(road, "m_leftCorner", w.CreateNode("KerbL", n));
        Fields.Set(road, "m_rightCorner", w.CreateNode("KerbR", n));
        return road;
    }

    /// <summary>A stage with its templates, roads and ground; no goal unless asked for.</summary>
    public static Stage NewStage(World w, StageParam? stageParam = null, PlayerParam? playerParam = null, MoneyParam? moneyParam = null)
    {
        stageParam ??= new StageParam();
        var node = w.CreateNode("Stage");
        var stage = node.AddComponent<Stage>();
        stage.m_stageParam = stageParam;
        if (playerParam != null) stage.m_playerParam = playerParam;
        stage.m_ground = w.CreateNode("Ground");
        stage.m_start = NewRoad(w, "StartRoad", node, -20f);
        stage.m_course = NewRoad(w, "CourseRoad", node, 0f);
        stage.m_baseGate = GateTemplate(w);
        stage.m_baseMoney = MoneyTemplate(w, moneyParam, stageParam);
        stage.m_baseThorns = ThornsTemplate(w);
        stage.m_treeGroupL = w.CreateTemplate("TreesL");
        stage.m_treeGroupR = w.CreateTemplate("TreesR");
        return stage;
    }

    public static StageDataTable.Data Row(StageObjectType type, float timing, float posX = 0.5f, int stageId = 1)
        => new() { StageId = stageId, ObjectType = (int)type, Timing = timing, PosX = posX };

    public static List<StageDataTable.Data> Rows(params StageDataTable.Data[] rows) => new(rows);

    /// <summary>The bones and hair the costume looks for, under the given node.</summary>
    public static Node GirlModel(World w, Node parent)
    {
        var hips = w.CreateNode("Hips", parent);
        hips.LocalPosition = new Vector3(0, 0.9f, 0);
        w.CreateNode("Spine", hips);
        var head = w.CreateNode("Head", hips.Find("Spine")!);
        var hair = w.CreateNode("Hair", head);
        hair.AddComponent<MeshRenderer>().SharedMaterial = new Material("Hair", Color.Black);
        foreach (var limb in new[] { "ArmL", "ArmR", "LegL", "LegR" }) w.CreateNode(limb, hips);
        return parent;
    }
}
