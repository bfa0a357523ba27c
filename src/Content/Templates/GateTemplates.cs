using System.Numerics;
using System.Text.Json;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// The gate template the stage builder copies: a column template panel (background quad, gauge
/// quad, number), the icon plate, and the front and back trigger areas; plus the panel
/// parameters (colours from Resources/Params/PanelParam.json over the built-in palette, sprites
/// made in code) and the curve the gate shrinks along after the girl has passed.
/// </summary>
public static class GateTemplates
{
    public const string PANEL_PARAM_PATH = "Params/PanelParam";

    /// <summary>
    /// Width of a gate's trigger areas, which is also the spacing of the three gates of a group:
    /// a third of the 10-unit lane each, so a group spans the road and a girl running at either
    /// edge goes through that side's gate. The stage table's money lines lead to these centres.
    /// </summary>
    public const float GATE_WIDTH = 10f / 3f;
    /// <summary>Panel width across the course, a little less than the gate, leaving a gap between columns.</summary>
    public const float PANEL_WIDTH = 3.1f;
    /// <summary>Panel height (the body's local y scale); six panels make a 3-unit column.</summary>
    public const float PANEL_HEIGHT = 0.5f;
    /// <summary>Height of the bottom panel above the road.</summary>
    public const float PANEL_BASE_Y = 0.05f;
    /// <summary>Gap from the column top to the centre of the icon plate.</summary>
    public const float ICON_OFFSET_Y = 0.85f;
    /// <summary>Spacing of a number's digits: a digit's width and a little gap.</summary>
    public const float DIGIT_CELL_WIDTH = 0.35f;
    public const float AREA_HEIGHT = 3f;
    /// <summary>The icon plate's outer frame in scene units.</summary>
    public const float SIGN_WIDTH = 2f, SIGN_HEIGHT = 1.44f;
    /// <summary>Depth between the stacked sprites of the icon plate.</summary>
    public const float SPRITE_LAYER_GAP = 0.08f;
    /// <summary>The shade on the road under a gate's column: its width and a stretch either side of it.</summary>
    public static readonly Vector2 SHADOW_SIZE = new(PANEL_WIDTH + 0.5f, 1.6f);

    /// <summary>
    /// Scale of a passed gate over seconds: a small pop, then it shrinks to nothing by the last key,
    /// when the gate goes inactive.
    /// </summary>
    public static readonly Curve.Key[] PASSED_GATE_CURVE_KEYS =
    {
        new(0f, 1f, 0f, 1.6f),
        new(0.12f, 1.12f, 0f, 0f),
        new(0.5f, 0f, -4.2f, 0f),
    };

    public static Curve PassedGateCurve() => new(PASSED_GATE_CURVE_KEYS);

    /// <summary>
    /// Loads the panel parameters: the values on construction, overridden by what the JSON file
    /// names, then the icon and name sprites of the art. A missing or bad file is logged and the
    /// built-in values stay.
    /// </summary>
    public static PanelParam LoadPanelParam(World world, GateArt art)
    {
        var param = new PanelParam();
        if (world.Resources.ResolveTextFile(PANEL_PARAM_PATH) == null)
            world.Log.Warning($"PanelParam: \"{PANEL_PARAM_PATH}\" was not found; the built-in colours are used");
        else if (CourseParams.TryPopulate(world, param, PANEL_PARAM_PATH) is { } problem)
            world.Log.Error($"PanelParam: {problem}; the built-in colours are used");
        art.ApplyTo(param);
        return param;
    }

    /// <summary>Builds the gate template with the shared art and the panel parameters from the content folder.</summary>
    public static Gate Build(World world)
    {
        var art = GateArt.Shared;
        return Build(world, LoadPanelParam(world, art), art);
    }

    /// <summary>Builds the gate template (kept outside every scene) from given parameters and art.</summary>
    public static Gate Build(World world, PanelParam panelParam, GateArt art)
    {
        var root = world.CreateTemplate("Gate");
        var gate = root.AddComponent<Gate>();
        gate.m_width = GATE_WIDTH;
        gate.m_passedGateAnimationCurve = PassedGateCurve();

        var panelMaterial = new Material("Gate Panel", Color.White) { Unlit = true };
        gate.m_basePanel = BuildPanel(world, panelParam, art.Digits, panelMaterial);
        gate.m_panelIcon = BuildIcon(world, root, panelParam, art.Plate);
        BlobShadow.Add(world, root, new Vector3(0f, RoadTemplates.ROAD_TOP, 0f), SHADOW_SIZE);

        var front = world.CreateNode("FrontArea", root);
        var frontVolume = AddTrigger(front, new Vector3(0f, AREA_HEIGHT * 0.5f, -0.6f), new Vector3(gate.m_width, AREA_HEIGHT, 1f));
        gate.m_frontArea = front.AddComponent<GateFrontArea>();
        gate.m_frontArea.m_collider = frontVolume;

        var back = world.CreateNode("BackArea", root);
        var backVolume = AddTrigger(back, new Vector3(0f, AREA_HEIGHT * 0.5f, 0.9f), new Vector3(gate.m_width, AREA_HEIGHT, 0.6f));
        gate.m_backArea = back.AddComponent<GateBackArea>();
        gate.m_backArea.m_collider = backVolume;
        return gate;
    }

    private static Volume AddTrigger(Node node, Vector3 center, Vector3 size)
    {
        var v = node.AddComponent<Volume>();
        v.Center = center;
        v.Size = size;
        v.IsTrigger = true;
        return v;
    }

    // A template of its own, which every gate's copy shares: a gate copies its column from it, and
    // no gate carries a hidden copy of it about.
    private static Panel BuildPanel(World world, PanelParam param, SpriteList digits, Material material)
    {
        var node = world.CreateTemplate("BasePanel");
        node.LocalPosition = new Vector3(0f, PANEL_BASE_Y, 0f);
        var panel = node.AddComponent<Panel>();
        panel.m_panelParam = param;

        // The body's scale is the panel's size; the quads inside it work in body units (0..1 up).
        var body = world.CreateNode("Body", node);
        body.LocalScale = new Vector3(PANEL_WIDTH, PANEL_HEIGHT, 1f);
        panel.m_body = body;

        var bg = world.CreateNode("QuadBG", body);
        bg.LocalPosition = new Vector3(0f, 0.5f, 0f);
        bg.LocalScale = new Vector3(1f, 0.92f, 0.04f);
        panel.m_quadBG = bg;
        panel.m_quadBGRenderer = AddQuad(bg, material);

        // The gauge node's y scale is the fill; its mesh hangs above it so the fill grows upward.
        var gauge = world.CreateNode("QuadGauge", body);
        gauge.LocalPosition = new Vector3(0f, 0.04f, -0.035f);
        var gaugeMesh = world.CreateNode("GaugeMesh", gauge);
        gaugeMesh.LocalPosition = new Vector3(0f, 0.5f, 0f);
        gaugeMesh.LocalScale = new Vector3(0.95f, 0.92f, 0.03f);
        panel.m_quadGauge = gauge;
        panel.m_quadGaugeRenderer = AddQuad(gaugeMesh, material);

        panel.m_number = BuildNumber(world, node, digits);
        return panel;
    }

    private static MeshRenderer AddQuad(Node node, Material material)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.SharedMaterial = material;
        r.CastShadows = false;
        return r;
    }

    private static NumberUiSpriteRenderer BuildNumber(World world, Node panelNode, SpriteList digits)
    {
        var node = world.CreateNode("Number", panelNode);
        node.LocalPosition = new Vector3(0f, PANEL_HEIGHT * 0.5f, -0.09f);
        var number = node.AddComponent<NumberUiSpriteRenderer>();
        number.m_align = NumberUiSpriteRenderer.Alignment.Center;
        number.m_width = DIGIT_CELL_WIDTH;
        var container = world.CreateNode("Digits", node);
        number.m_Transform = container;
        number.m_spd = new SpriteListDisplaySpriteRenderer[2];
        for (int i = 0; i < number.m_spd.Length; i++)
        {
            var digitNode = world.CreateNode("Digit" + i, container);
            var sr = digitNode.AddComponent<SpriteRenderer>();
            var display = digitNode.AddComponent<SpriteListDisplaySpriteRenderer>();
            display.m_spriteRenderer = sr;
            display.m_spriteList = digits;
            display.m_index = NumberUiSpriteRenderer.BLANK_INDEX;
            number.m_spd[i] = display;
        }
        return number;
    }

    private static PanelIcon BuildIcon(World world, Node gateNode, PanelParam param, Sprite plate)
    {
        var node = world.CreateNode("PanelIcon", gateNode);
        var icon = node.AddComponent<PanelIcon>();
        icon.m_panelParam = param;
        icon.m_offsetY = ICON_OFFSET_Y;

        // The plate sprite is 1 x 0.75 units; the frames scale it to their size. The layers stand
        // SPRITE_LAYER_GAP apart towards the camera, so sorting by depth alone stacks them right
        // and the sprites of gates further away never draw over a nearer plate.
        icon.m_frameOutsideRenderer = AddSprite(world, node, "FrameOutside", plate, new Vector3(0f, 0f, -0.02f), new Vector3(SIGN_WIDTH, SIGN_HEIGHT / 0.75f, 1f));
        icon.m_frameInsideRenderer = AddSprite(world, node, "FrameInside", plate, new Vector3(0f, 0f, -0.02f - SPRITE_LAYER_GAP), new Vector3(1.8f, 1.24f / 0.75f, 1f));
        // The icon above, the name below it as large as the plate's width allows.
        icon.m_iconRenderer = AddSprite(world, node, "Icon", null, new Vector3(0f, 0.28f, -0.02f - 2f * SPRITE_LAYER_GAP), Vector3.One);
        icon.m_nameRenderer = AddSprite(world, node, "Name", null, new Vector3(0f, -0.32f, -0.02f - 2f * SPRITE_LAYER_GAP), Vector3.One);
        return icon;
    }

    private static SpriteRenderer AddSprite(World world, Node parent, string name, Sprite? sprite, Vector3 position, Vector3 scale)
    {
        var node = world.CreateNode(name, parent);
        node.LocalPosition = position;
        node.LocalScale = scale;
        var sr = node.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        return sr;
    }
}
