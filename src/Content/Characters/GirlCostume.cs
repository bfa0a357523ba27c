using System.Numerics;
using Strut.Content.Effects;
using Strut.Engine;

namespace Strut.Content.Characters;

/// <summary>
/// Dresses the girl's model: one costume node per grade for shirts, skirt and heels, the top
/// underwear, the belt, the gown's flare that scales up at the top skirt grade, a body renderer
/// whose pants slot follows the skirt, the hair material, the change particles and the dirt and
/// sparkle effects; then wires them into the girl's <see cref="Player"/>. Also hangs the carried
/// money's root and pivot ahead of her. Pieces hang under the model's named pivots.
/// </summary>
public static class GirlCostume
{
    // The model's proportions the pieces are cut for (spine pivot at the waist, limbs hang along -y).
    public const float TORSO_HEIGHT = 0.55f;
    public const float TORSO_WIDTH = 0.42f;
    public const float TORSO_DEPTH = 0.24f;
    public const float LEG_LENGTH = 0.85f;
    /// <summary>The gown's cone at the top grade, from the hips pivot: tip and hem heights, hem width and depth.</summary>
    public const float GOWN_TIP = 0.3f, GOWN_HEM = -0.915f, GOWN_HEM_WIDTH = 1f, GOWN_HEM_DEPTH = 0.8f;
    /// <summary>Where the first carried money follows from: ahead of her, clear of her own volume.</summary>
    public static readonly Vector3 MONEY_PIVOT = new(0f, 0.5f, 0.6f);

    private static readonly Color s_skin = Color.FromBytes(250, 214, 190);
    private static readonly Color s_rag = Color.FromBytes(170, 150, 120);
    private static readonly Color s_ragDark = Color.FromBytes(132, 114, 92);
    private static readonly Color s_tee = Color.FromBytes(150, 200, 240);
    private static readonly Color s_blouse = Color.FromBytes(255, 150, 196);
    private static readonly Color s_sequin = Color.FromBytes(255, 236, 250);
    private static readonly Color s_underwear = Color.FromBytes(250, 250, 250);
    private static readonly Color s_belt = Color.FromBytes(240, 200, 90);
    private static readonly Color s_denim = Color.FromBytes(110, 126, 160);
    private static readonly Color s_pleat = Color.FromBytes(250, 180, 120);
    private static readonly Color s_gown = Color.FromBytes(200, 160, 250);
    private static readonly Color s_flats = Color.FromBytes(120, 190, 190);
    private static readonly Color s_heels = Color.FromBytes(230, 60, 110);
    private static readonly Color s_pants = Color.FromBytes(236, 236, 240);
    private static readonly Color s_pantsDress = Color.FromBytes(200, 160, 250);
    private static readonly Color s_hair = Color.FromBytes(120, 78, 56);
    private static readonly Color s_hairDress = Color.FromBytes(255, 214, 120);

    /// <summary>Keeps a partner node's active flag with this node's (the right shoe follows the left).</summary>
    public sealed class ActivePartner : Component
    {
        [Designer] public Node? Partner;

        protected override void OnEnabled() => Partner?.SetActive(true);
        protected override void OnDisabled() { if (Partner.IsAlive()) Partner!.SetActive(false); }
    }

    public static void Attach(World world, Node girlModel, Player player)
    {
        var hips = Pivot(girlModel, "Hips");
        var spine = Pivot(girlModel, "Spine");
        var legL = Pivot(girlModel, "LegL");
        var legR = Pivot(girlModel, "LegR");

        // Shirts: rag top, T-shirt, sequin blouse.
        var rag = Piece(world, spine, "Shirts_RagTop", new Vector3(0, TORSO_HEIGHT * 0.6f, 0), new Vector3(TORSO_WIDTH + 0.03f, TORSO_HEIGHT * 0.6f, TORSO_DEPTH + 0.03f), s_rag);
        Piece(world, rag, "Patch", new Vector3(0.12f, -0.1f, 0.5f), new Vector3(0.35f, 0.3f, 0.1f), s_ragDark);
        Piece(world, rag, "Tear", new Vector3(-0.2f, -0.45f, 0f), new Vector3(0.4f, 0.2f, 1.02f), s_ragDark);
        var tee = Piece(world, spine, "Shirts_TShirt", new Vector3(0, TORSO_HEIGHT * 0.5f, 0), new Vector3(TORSO_WIDTH + 0.04f, TORSO_HEIGHT + 0.02f, TORSO_DEPTH + 0.04f), s_tee);
        Piece(world, tee, "Collar", new Vector3(0, 0.48f, 0.2f), new Vector3(0.4f, 0.06f, 0.7f), s_underwear);
        var blouse = Piece(world, spine, "Shirts_SequinBlouse", new Vector3(0, TORSO_HEIGHT * 0.5f, 0), new Vector3(TORSO_WIDTH + 0.05f, TORSO_HEIGHT + 0.03f, TORSO_DEPTH + 0.05f), s_blouse);
        var sequin = new Material("Sequin", s_sequin) { Unlit = true };
        for (int i = 0; i < 9; i++)
        {
            var s = world.CreateNode("Sequin" + i, blouse);
            s.LocalPosition = new Vector3(-0.3f + 0.3f * (i % 3), 0.3f - 0.3f * (i / 3), 0.51f);
            s.LocalScale = new Vector3(0.12f, 0.1f, 0.02f);
            s.AddComponent<MeshRenderer>().SharedMaterial = sequin;
        }
        var underwear = Piece(world, spine, "TopUnderwear", new Vector3(0, TORSO_HEIGHT * 0.7f, 0), new Vector3(TORSO_WIDTH + 0.02f, 0.14f, TORSO_DEPTH + 0.02f), s_underwear);
        var belt = Piece(world, hips, "Belt", new Vector3(0, 0.02f, 0), new Vector3(TORSO_WIDTH + 0.07f, 0.06f, TORSO_DEPTH + 0.07f), s_belt);

        // Skirt: torn shorts, pleated skirt, flowing gown whose flare scales up.
        var shorts = Piece(world, hips, "Skirt_TornShorts", new Vector3(0, -0.12f, 0), new Vector3(TORSO_WIDTH + 0.04f, 0.26f, TORSO_DEPTH + 0.04f), s_denim);
        Piece(world, shorts, "Fray", new Vector3(0.25f, -0.55f, 0f), new Vector3(0.3f, 0.15f, 1.02f), s_skin);
        var pleated = world.CreateNode("Skirt_Pleated", hips);
        var pleatMat = new Material("Pleat", s_pleat);
        for (int i = 0; i < 8; i++)
        {
            var pleat = world.CreateNode("Pleat" + i, pleated);
            pleat.LocalRotation = MathEx.Euler(0f, i * 45f, 0f);
            var panel = world.CreateNode("Panel", pleat);
            panel.LocalPosition = new Vector3(0f, -0.17f, 0.2f);
            panel.LocalRotation = MathEx.Euler(-14f, 0f, 0f);
            panel.LocalScale = new Vector3(0.17f, 0.34f, 0.03f);
            panel.AddComponent<MeshRenderer>().SharedMaterial = pleatMat;
        }
        var gown = world.CreateNode("Skirt_Gown", hips);
        var flare = world.CreateNode("GownFlare", gown);
        // Cut small: the flare only shows at the top grade, scaled up by the dress scaling size.
        // Its tip rises inside the blouse, so at the pants' hem it is already wider than her legs
        // (a tip at the waist left them showing between hips and skirt).
        var flareCone = world.CreateNode("Cone", flare);
        float k = 1f / player.m_dressScalingSize;
        flareCone.LocalPosition = new Vector3(0f, (GOWN_TIP + GOWN_HEM) * 0.5f * k, 0f);
        flareCone.LocalScale = new Vector3(GOWN_HEM_WIDTH, GOWN_TIP - GOWN_HEM, GOWN_HEM_DEPTH) * k;
        var coneRenderer = flareCone.AddComponent<MeshRenderer>();
        coneRenderer.Shape = PrimitiveShape.Cone;
        coneRenderer.SharedMaterial = new Material("Gown", s_gown);

        // Heels: bare feet, flats, high heels; the right foot follows the left one's flag.
        var bare = Shoes(world, legL, legR, "Heels_BareFeet", s_skin, heel: false);
        var flats = Shoes(world, legL, legR, "Heels_Flats", s_flats, heel: false);
        var high = Shoes(world, legL, legR, "Heels_HighHeels", s_heels, heel: true);

        // The body's pants slot follows the skirt (plain pants, or the gown's colour at the top grade).
        var pantsNode = world.CreateNode("Pants", hips);
        pantsNode.LocalPosition = new Vector3(0f, -0.08f, 0f);
        pantsNode.LocalScale = new Vector3(TORSO_WIDTH + 0.01f, 0.18f, TORSO_DEPTH + 0.01f);
        var body = pantsNode.AddComponent<SkinnedMeshRenderer>();
        var pants = new Material("Pants", s_pants);
        body.SharedMaterials = new[] { pants };

        // Effects.
        var smoke = Effect(world, hips, "CostumeChangeSmoke", new Vector3(0, 0.2f, 0), ParticleLooks.CostumeSmoke);
        var stars = Effect(world, hips, "CostumeChangeStars", new Vector3(0, 0.4f, 0), ParticleLooks.CostumeStars);
        var shine = Effect(world, hips, "CostumeChangeShine", new Vector3(0, 0.4f, 0), ParticleLooks.CostumeShine);
        var dirty = Effect(world, hips, "DirtyEffect", new Vector3(0, 0.1f, 0), ParticleLooks.Dirt);
        var sparkle = Effect(world, hips, "SparkleEffect", new Vector3(0, 0.5f, 0), ParticleLooks.Sparkle);

        // Carried money hangs under the model and runs ahead of her.
        var moneyRoot = world.CreateNode("MoneyRoot", girlModel);
        var moneyPivot = world.CreateNode("MoneyPivot", girlModel);
        moneyPivot.LocalPosition = MONEY_PIVOT;

        player.m_shirtsNodes = new Node?[] { rag, tee, blouse };
        player.m_skirtNodes = new Node?[] { shorts, pleated, gown };
        player.m_heelsNodes = new Node?[] { bare, flats, high };
        player.m_topUnderwearNode = underwear;
        player.m_beltNode = belt;
        player.m_dressScalingTransforms = new[] { flare };
        player.m_bodySkinnedMeshRenderer = body;
        player.m_bodyPantsMaterialsIndex = 0;
        player.m_bodyPantsMaterial = pants;
        player.m_bodyPantsDressMaterial = new Material("PantsDress", s_pantsDress);
        player.m_bodyMaterial = new Material("Body", s_skin);
        player.m_bodyDirtyMaterial = new Material("BodyDirty", Color.Lerp(s_skin, s_ragDark, 0.5f));
        player.m_hairMaterial = HairMaterial(world, girlModel);
        player.m_defaultHairColor = s_hair;
        player.m_dressHairColor = s_hairDress;
        player.m_costumeChangeSmokeParticle = smoke;
        player.m_costumeChangeParticles = new ParticleSystem?[] { null, stars, shine };
        player.m_dirtyParticle = dirty;
        player.m_sparkleParticle = sparkle;
        player.m_moneyRoot = moneyRoot;
        player.m_moneyPivot = moneyPivot;
        player.m_hairMaterial.Color = s_hair;
    }

    private static Node Pivot(Node model, string name)
        => model.FindDeep(name) ?? throw new InvalidOperationException($"the girl's model has no pivot \"{name}\"");

    private static Node Piece(World world, Node parent, string name, Vector3 pos, Vector3 scale, Color color)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = pos;
        n.LocalScale = scale;
        n.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return n;
    }

    private static Node Shoes(World world, Node legL, Node legR, string name, Color color, bool heel)
    {
        var left = Shoe(world, legL, name, color, heel);
        var right = Shoe(world, legR, name, color, heel);
        left.AddComponent<ActivePartner>().Partner = right;
        return left;
    }

    private static Node Shoe(World world, Node leg, string name, Color color, bool heel)
    {
        var shoe = world.CreateNode(name, leg);
        shoe.LocalPosition = new Vector3(0f, -LEG_LENGTH + (heel ? 0.1f : 0.03f), 0.05f);
        var material = new Material(name, color);
        var foot = world.CreateNode("Foot", shoe);
        foot.LocalScale = new Vector3(0.13f, 0.07f, 0.26f);
        if (heel) foot.LocalRotation = MathEx.Euler(-20f, 0f, 0f);
        foot.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (heel)
        {
            var spike = world.CreateNode("Heel", shoe);
            spike.LocalPosition = new Vector3(0f, -0.06f, -0.1f);
            spike.LocalScale = new Vector3(0.03f, 0.12f, 0.03f);
            spike.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return shoe;
    }

    private static ParticleSystem Effect(World world, Node parent, string name, Vector3 pos, Action<ParticleSystem> look)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = pos;
        var ps = n.AddComponent<ParticleSystem>();
        look(ps);
        return ps;
    }

    // The hair keeps the model's own material when it has one; its colour is what the clear step changes.
    private static Material HairMaterial(World world, Node model)
    {
        var hair = model.FindDeep("Hair");
        var renderer = hair?.GetComponentInChildren<MeshRenderer>();
        if (renderer?.SharedMaterial != null) return renderer.SharedMaterial;
        var material = new Material("Hair", s_hair);
        if (hair != null)
        {
            var cap = world.CreateNode("HairCap", hair);
            cap.LocalScale = new Vector3(0.36f, 0.3f, 0.36f);
            var r = cap.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.SharedMaterial = material;
        }
        return material;
    }
}
