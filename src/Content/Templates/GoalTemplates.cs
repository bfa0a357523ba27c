using System.Numerics;
using Strut.Content.Art;
using Strut.Content.Characters;
using Strut.Content.Scenes;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// The goal: a flight of stairs under a finish arch, a raised plaza where the male waits, the
/// arrival box at the foot of the stairs, the markers of the two endings, an overlook dolly path
/// that circles the meeting place, and confetti. Local +z runs on along the course; the stage
/// builder puts the goal's node at the goal distance and stretches stairs and plaza to the lane.
/// <para>
/// The endings' walks on this layout: the girl comes up the stairs to <c>GirlStartPoint</c>; on
/// success she walks on to the left of the meeting place while the male comes forward to its
/// right, she turns round and both face the course (and the overlook camera); on failure he runs
/// off to the back right corner of the plaza.
/// </para>
/// </summary>
public static class GoalTemplates
{
    /// <summary>Height of the plaza's top; the markers stand on it.</summary>
    public const float PLAZA_TOP = 0.9f;
    public const int STEP_COUNT = 5;
    /// <summary>Depth of the stairs (at z scale 1) and of the plaza per unit of z scale.</summary>
    public const float STAIRS_DEPTH = 5f;
    public const float PLAZA_DEPTH_PER_SCALE = 4f;
    public const float PLAZA_LOOP_LENGTH = 2f;
    public const float ARCH_HEIGHT = 6.8f;

    public static readonly Vector3 GIRL_START = new(0f, PLAZA_TOP, 5.5f);
    public static readonly Vector3 GIRL_SUCCESS_START = new(-0.8f, PLAZA_TOP, 10f);
    public static readonly Vector3 GIRL_SUCCESS_END = new(-0.8f, PLAZA_TOP, 11f);
    public static readonly Vector3 MALE_START = new(0f, PLAZA_TOP, 12f);
    public static readonly Vector3 MALE_SUCCESS_START = new(0.8f, PLAZA_TOP, 10f);
    public static readonly Vector3 MALE_SUCCESS_END = new(0.8f, PLAZA_TOP, 11f);
    public static readonly Vector3 MALE_FAILED_END = new(3f, PLAZA_TOP, 19f);
    /// <summary>The point the overlook camera circles and looks at: the pair's chests.</summary>
    public static readonly Vector3 OVERLOOK_CENTRE = new(0f, PLAZA_TOP + 1.1f, 10f);
    public const float OVERLOOK_RADIUS = 7f;
    public const int OVERLOOK_WAYPOINTS = 7;

    /// <summary>How far before the goal the finish straight's hedge and pennants begin (the trees stop 30 before the last row).</summary>
    public const float APPROACH_LENGTH = 32f;
    /// <summary>The hedge's middle and the poles standing in it, outward from the lane's edge: past the kerb, short of the first trees' crowns.</summary>
    public const float HEDGE_OUT = 1.05f, HEDGE_WIDTH = 0.8f, HEDGE_HEIGHT = 0.5f;
    public const float POLE_OUT = 1.05f, POLE_HEIGHT = 2.6f, POLE_INTERVAL = 6f;
    private static readonly Color HEDGE = Color.FromBytes(104, 180, 132);
    private static readonly Color[] FLOWERS = { Color.FromBytes(255, 150, 196), Color.FromBytes(255, 232, 120), Color.FromBytes(255, 250, 250) };
    private static readonly Color[] PENNANTS = { Color.FromBytes(255, 120, 170), Color.FromBytes(255, 228, 110), Color.FromBytes(88, 204, 150), Color.FromBytes(190, 170, 240) };
    private static readonly Color STONE = new(0.95f, 0.90f, 0.96f);
    /// <summary>Every other step, so the flight reads as stairs from straight behind her.</summary>
    private static readonly Color STONE_ALT = new(0.84f, 0.78f, 0.93f);
    private static readonly Color WALL = new(1.00f, 0.74f, 0.80f);
    private static readonly Color PILLAR = new(0.99f, 0.98f, 1.00f);
    private static readonly Color CONFETTI_PINK = new(1.00f, 0.55f, 0.75f);
    private static readonly Color CONFETTI_YELLOW = new(1.00f, 0.90f, 0.40f);
    private static readonly Color CONFETTI_BLUE = new(0.50f, 0.75f, 1.00f);
    private static readonly Color CONFETTI_MINT = new(0.55f, 0.95f, 0.80f);
    private static readonly Color CONFETTI_LILAC = new(0.78f, 0.62f, 1.00f);

    /// <summary>The goal template (outside every scene).</summary>
    public static Goal Build(World world)
    {
        var root = world.CreateTemplate("Goal");
        return BuildGoal(world, root);
    }

    /// <summary>The goal in the scene under parent (the stage's node, so its local z is the goal distance).</summary>
    public static Goal Create(World world, Node parent)
        => world.Instantiate(Build(world).Node, parent).GetComponent<Goal>()!;

    private static Goal BuildGoal(World world, Node root)
    {
        var goal = root.AddComponent<Goal>();

        var stairsNode = world.CreateNode("Stairs", root);
        goal.m_stairs = BuildStairs(world, stairsNode);
        var plazaNode = world.CreateNode("Plaza", root);
        plazaNode.LocalPosition = new Vector3(0f, 0f, STAIRS_DEPTH);
        goal.m_road = BuildPlaza(world, plazaNode);

        var areaNode = world.CreateNode("ArrivalArea", root);
        areaNode.LocalPosition = new Vector3(0f, 1.5f, 0.5f);
        var box = areaNode.AddComponent<Volume>();
        box.IsTrigger = true;
        // Wider than any lane, so she arrives wherever she runs in.
        box.Size = new Vector3(40f, 3f, 1f);
        var area = areaNode.AddComponent<GoalArrivalArea>();
        area.m_collider = box;
        goal.m_arrivalArea = area;

        var facingCourse = MathEx.Euler(0f, 180f, 0f);
        goal.m_girlStartPoint = Marker(world, root, "GirlStartPoint", GIRL_START, Quaternion.Identity);
        goal.m_girlSuccessStartPoint = Marker(world, root, "GirlSuccessStartPoint", GIRL_SUCCESS_START, Quaternion.Identity);
        goal.m_girlSuccessEndPoint = Marker(world, root, "GirlSuccessEndPoint", GIRL_SUCCESS_END, Quaternion.Identity);
        goal.m_maleStartPoint = Marker(world, root, "MaleStartPoint", MALE_START, facingCourse);
        goal.m_maleSuccessStartPoint = Marker(world, root, "MaleSuccessStartPoint", MALE_SUCCESS_START, facingCourse);
        goal.m_maleSuccessEndPoint = Marker(world, root, "MaleSuccessEndPoint", MALE_SUCCESS_END, facingCourse);
        goal.m_maleFailedEndPoint = Marker(world, root, "MaleFailedEndPoint", MALE_FAILED_END, Quaternion.Identity);

        var maleRoot = Marker(world, root, "MaleRoot", MALE_START, facingCourse);
        goal.m_maleController = MaleBuilder.Build(world, maleRoot).GetComponentInChildren<MaleController>();

        goal.m_overlookDollyPath = BuildOverlookPath(world, root);
        goal.m_goalParticles = new[]
        {
            Confetti(world, root, "ConfettiL", new Vector3(-4.2f, PLAZA_TOP, 10f), CONFETTI_PINK, CONFETTI_YELLOW),
            Confetti(world, root, "ConfettiR", new Vector3(4.2f, PLAZA_TOP, 10f), CONFETTI_BLUE, CONFETTI_MINT),
            Confetti(world, root, "ConfettiBack", new Vector3(0f, PLAZA_TOP, 16f), CONFETTI_LILAC, CONFETTI_YELLOW),
        };
        return goal;
    }

    /// <summary>
    /// Shallow steps up to the plaza (her walk from the arrival to her start point is a straight
    /// line, so a gentle flight keeps her feet near the treads), a checked finish line at their
    /// foot and the arch at their top.
    /// </summary>
    private static Road BuildStairs(World world, Node root)
    {
        var stone = new Material("GoalStone", STONE);
        var stoneAlt = new Material("GoalStoneAlt", STONE_ALT);
        var wall = new Material("GoalWall", WALL);
        var pillar = new Material("GoalPillar", PILLAR);
        var checker = new Material("FinishChecker", Color.White) { MainTexture = RoadTexture.CreateChecker(), Unlit = true };

        var road = root.AddComponent<Road>();
        road.m_baseWidth = RoadTemplates.BASE_WIDTH;
        var steps = world.CreateNode("Steps", root);
        road.m_road = steps;
        float depth = STAIRS_DEPTH / STEP_COUNT;
        for (int i = 0; i < STEP_COUNT; i++)
        {
            float top = PLAZA_TOP * (i + 1) / STEP_COUNT;
            var step = RoadTemplates.AddBox(world, steps, "Step" + i, new Vector3(0f, top * 0.5f, (i + 0.5f) * depth),
                new Vector3(RoadTemplates.BASE_WIDTH, top, depth), i % 2 == 0 ? stone : stoneAlt);
            if (i == 0) road.m_meshRenderer = step;
        }
        var line = RoadTemplates.AddBox(world, steps, "FinishLine", new Vector3(0f, RoadTemplates.ROAD_TOP + 0.01f, -0.5f),
            new Vector3(RoadTemplates.BASE_WIDTH, 0.02f, 1f), checker);
        RoadTemplates.AddTiling(line, TillingMaterial.TillingParam.Horizontal, 1f);
        var banner = RoadTemplates.AddBox(world, steps, "ArchBanner", new Vector3(0f, ARCH_HEIGHT - 0.4f, STAIRS_DEPTH),
            new Vector3(RoadTemplates.BASE_WIDTH + 0.6f, 0.8f, 0.25f), checker);
        // One repeat is two squares each way: the banner shows two rows of square checks.
        road.m_tillingMaterial = RoadTemplates.AddTiling(banner, TillingMaterial.TillingParam.Horizontal, 0.8f);

        road.m_leftCorner = StairsSide(world, root, "SideL", -1f, wall, pillar);
        road.m_rightCorner = StairsSide(world, root, "SideR", 1f, wall, pillar);
        return road;
    }

    private static Node StairsSide(World world, Node root, string name, float side, Material wall, Material pillar)
    {
        var n = world.CreateNode(name, root);
        n.LocalPosition = new Vector3(side * 0.5f * RoadTemplates.BASE_WIDTH, 0f, 0f);
        RoadTemplates.AddBox(world, n, "Wall", new Vector3(side * 0.3f, (PLAZA_TOP + 0.3f) * 0.5f, STAIRS_DEPTH * 0.5f),
            new Vector3(0.6f, PLAZA_TOP + 0.3f, STAIRS_DEPTH), wall);
        Approach(world, n, side);
        // The stairs are never stretched along z, so the arch's pillars can ride on their sides.
        RoadTemplates.AddBox(world, n, "Pillar", new Vector3(side * 0.3f, ARCH_HEIGHT * 0.5f, STAIRS_DEPTH),
            new Vector3(0.5f, ARCH_HEIGHT, 0.5f), pillar);
        return n;
    }

    /// <summary>The raised plaza: tiled top, low walls along both sides.</summary>
    private static Road BuildPlaza(World world, Node root)
    {
        var tiles = new Material("GoalPlaza", Color.White) { MainTexture = RoadTexture.CreatePlaza() };
        var wall = new Material("GoalWall", WALL);

        var road = root.AddComponent<Road>();
        road.m_baseWidth = RoadTemplates.BASE_WIDTH;
        var floor = world.CreateNode("Floor", root);
        var mesh = RoadTemplates.AddBox(world, floor, "FloorMesh", new Vector3(0f, PLAZA_TOP * 0.5f, PLAZA_DEPTH_PER_SCALE * 0.5f),
            new Vector3(RoadTemplates.BASE_WIDTH, PLAZA_TOP, PLAZA_DEPTH_PER_SCALE), tiles);
        road.m_road = floor;
        road.m_meshRenderer = mesh;
        road.m_tillingMaterial = RoadTemplates.AddTiling(mesh, TillingMaterial.TillingParam.Both, PLAZA_LOOP_LENGTH);
        road.m_leftCorner = PlazaWall(world, root, "WallL", -1f, wall);
        road.m_rightCorner = PlazaWall(world, root, "WallR", 1f, wall);
        return road;
    }

    private static Node PlazaWall(World world, Node root, string name, float side, Material wall)
    {
        var n = world.CreateNode(name, root);
        n.LocalPosition = new Vector3(side * 0.5f * RoadTemplates.BASE_WIDTH, 0f, 0f);
        RoadTemplates.AddBox(world, n, "WallMesh", new Vector3(side * 0.3f, (PLAZA_TOP + 0.3f) * 0.5f, PLAZA_DEPTH_PER_SCALE * 0.5f),
            new Vector3(0.6f, PLAZA_TOP + 0.3f, PLAZA_DEPTH_PER_SCALE), wall);
        return n;
    }

    /// <summary>
    /// The finish straight's dressing on one side, riding on the stairs' side (which stands at the
    /// lane's edge at every lane width and is never stretched along z): a flowering hedge from
    /// <see cref="APPROACH_LENGTH"/> before the goal to the plaza's far end, and pennant poles
    /// along the approach. It stands between the kerb and the line of trees, where no tree grows,
    /// so it fills the stretch the trees leave bare before the goal without ever meeting one.
    /// </summary>
    private static void Approach(World world, Node sideNode, float side)
    {
        var n = world.CreateNode("Approach", sideNode);
        float start = -APPROACH_LENGTH, end = STAIRS_DEPTH + PLAZA_DEPTH_PER_SCALE * 4f;
        float ground = GameMainScene.GRASS_TOP;
        var hedge = new Material("ApproachHedge", HEDGE);
        RoadTemplates.AddBox(world, n, "Hedge", new Vector3(side * HEDGE_OUT, ground + HEDGE_HEIGHT * 0.5f, (start + end) * 0.5f),
            new Vector3(HEDGE_WIDTH, HEDGE_HEIGHT, end - start), hedge);
        BlobShadow.Add(world, n, new Vector3(side * HEDGE_OUT, ground, (start + end) * 0.5f), new Vector2(HEDGE_WIDTH + 0.9f, end - start + 1f));

        var flowers = new Material[FLOWERS.Length];
        for (int i = 0; i < flowers.Length; i++) flowers[i] = new Material("ApproachFlower" + i, FLOWERS[i]);
        int k = 0;
        for (float z = start + 0.6f; z < end; z += 1.3f, k++)
        {
            // Two rows, staggered, so the top reads as blossom rather than a string of beads.
            float across = (k % 2 == 0 ? -0.2f : 0.2f) * side;
            var flower = RoadTemplates.AddBox(world, n, "Flower" + k, new Vector3(side * HEDGE_OUT + across, ground + HEDGE_HEIGHT + 0.03f, z),
                new Vector3(0.24f, 0.2f, 0.24f), flowers[k % flowers.Length]);
            flower.Shape = PrimitiveShape.Sphere;
        }

        var pole = new Material("ApproachPole", PILLAR);
        var pennants = new Material[PENNANTS.Length];
        for (int i = 0; i < pennants.Length; i++) pennants[i] = new Material("ApproachPennant" + i, PENNANTS[i]);
        k = 0;
        for (float z = start + 2f; z < -1f; z += POLE_INTERVAL, k++)
        {
            var post = RoadTemplates.AddBox(world, n, "Pole" + k, new Vector3(side * POLE_OUT, ground + POLE_HEIGHT * 0.5f, z),
                new Vector3(0.09f, POLE_HEIGHT, 0.09f), pole);
            post.Shape = PrimitiveShape.Cylinder;
            // The pennant flies towards the lane, so it shows against the sky from behind her.
            RoadTemplates.AddBox(world, n, "Pennant" + k, new Vector3(side * (POLE_OUT - 0.35f), ground + POLE_HEIGHT - 0.3f, z),
                new Vector3(0.7f, 0.45f, 0.04f), pennants[k % pennants.Length]);
            BlobShadow.Add(world, n, new Vector3(side * POLE_OUT, ground, z), new Vector2(0.5f, 0.5f));
        }
    }

    private static Node Marker(World world, Node root, string name, Vector3 position, Quaternion rotation)
    {
        var n = world.CreateNode(name, root);
        n.LocalPosition = position;
        n.LocalRotation = rotation;
        return n;
    }

    /// <summary>
    /// Waypoints on a rising arc round the meeting place, starting in front of the pair (on the
    /// course side, where they face after the turn) and sweeping round to their left and behind.
    /// </summary>
    private static DollyPath BuildOverlookPath(World world, Node root)
    {
        var n = Marker(world, root, "OverlookDollyPath", OVERLOOK_CENTRE, Quaternion.Identity);
        var path = n.AddComponent<DollyPath>();
        var waypoints = new Vector3[OVERLOOK_WAYPOINTS];
        for (int k = 0; k < waypoints.Length; k++)
        {
            float angle = (180f + 40f * k) * MathEx.DEG_TO_RAD;
            float height = 2f + 0.6f * k;
            waypoints[k] = new Vector3(OVERLOOK_RADIUS * MathF.Sin(angle), height, OVERLOOK_RADIUS * MathF.Cos(angle));
        }
        path.Waypoints = waypoints;
        return path;
    }

    /// <summary>A fountain of paper bits shot up from the plaza, fluttering down while the result shows.</summary>
    private static ParticleSystem Confetti(World world, Node root, string name, Vector3 position, Color a, Color b)
    {
        var n = Marker(world, root, name, position, Quaternion.Identity);
        var ps = n.AddComponent<ParticleSystem>();
        ps.IsCelebration = true;
        ps.Duration = 2f;
        ps.Looping = true;
        ps.MaxParticles = 300;
        ps.EmissionRate = 45f;
        ps.Bursts = new[] { new ParticleBurst(0f, 70) };
        ps.StartLifetime = new ParticleRange(2.5f, 3.5f);
        ps.StartSpeed = new ParticleRange(5f, 8f);
        ps.StartSize = new ParticleRange(0.12f, 0.22f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.RotationSpeed = new ParticleRange(-360f, 360f);
        ps.StartColor = a;
        ps.StartColorB = b;
        ps.RandomStartColor = true;
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.GravityModifier = 0.35f;
        ps.Drag = 0.8f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.3f;
        ps.ShapeAngle = 30f;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }
}
