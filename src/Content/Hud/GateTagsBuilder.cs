using System.Numerics;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Hud;

/// <summary>The tags that stand in for the next gate group's signs while those are too small to read: a canvas and three plates.</summary>
public static class GateTagsBuilder
{
    /// <summary>Under the counter board over her head and the screens' own canvases.</summary>
    public const int SORT_ORDER = 3;
    /// <summary>Opaque, as the other HUD plates: the road and the signs behind must not show through.</summary>
    public static readonly Color PLATE_COLOR = Color.White;
    public static readonly Color NUMBER_COLOR = UiArt.Palette.Plum;

    public static GateTags Build(World world, Stage stage, Player player, Camera camera, Node? parent = null)
    {
        var root = world.CreateNode("GateTagsCanvas", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        canvas.Fit = CanvasFit.Expand;

        var tags = new GateTags.Tag[(int)CostumeParts.MAX];
        for (int i = 0; i < tags.Length; i++) tags[i] = BuildTag(world, root, "GateTag" + i);

        var gateTags = root.AddComponent<GateTags>();
        gateTags.m_stage = stage;
        gateTags.m_player = player;
        gateTags.m_camera = camera;
        gateTags.m_canvas = canvas;
        gateTags.m_tags = tags;
        gateTags.m_nameCapitalShare = GateArt.NameCapitalShare;
        gateTags.m_digitCapitalShare = GateArt.DigitCapitalShare;
        return gateTags;
    }

    private static GateTags.Tag BuildTag(World world, Node parent, string name)
    {
        var node = world.CreateNode(name, parent);
        var rect = node.AddComponent<RectTransform>();
        var plate = node.AddComponent<Image>();
        plate.Sprite = UiArt.Pill;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = UiArt.PILL_BORDER;
        // The pill's corners at a quarter of their texels: round on a plate a few capitals high.
        plate.SliceScale = 0.25f;
        plate.Color = PLATE_COLOR;
        plate.IsPlate = true;
        plate.RaycastTarget = false;
        return new GateTags.Tag { m_rect = rect, m_plate = plate, m_name = Picture(world, node, "Name"), m_number = Number(world, node) };
    }

    /// <summary>Her level of the part, in the HUD's pixel font and ink (sized by the tags each frame).</summary>
    private static Text Number(World world, Node parent)
    {
        var node = world.CreateNode("Number", parent);
        node.AddComponent<RectTransform>();
        var text = node.AddComponent<Text>();
        text.Color = NUMBER_COLOR;
        text.OutlineColor = Color.Clear;
        return text;
    }

    private static Image Picture(World world, Node parent, string name)
    {
        var node = world.CreateNode(name, parent);
        node.AddComponent<RectTransform>();
        var image = node.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
