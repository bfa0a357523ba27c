using System.Numerics;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Hud;

/// <summary>
/// The counter board over the girl's head: a plate with rolling digit drums that shows how many
/// pieces of money she carries, fading in while she carries some and out when she has none.
/// It reads like an odometer: solid digits smaller than their cell, so a clear gap runs between
/// the digits on a strip, and each drum's window is clipped to one cell.
/// </summary>
public static class CounterBoardBuilder
{
    public const int DRUM_COUNT = 2;
    public const int SORT_ORDER = 4;
    /// <summary>One drum's window in the board's own units; the strip moves one cell height per digit.</summary>
    public static readonly Vector2 CELL_SIZE = new(12.8f, 20f);
    /// <summary>A digit's size inside its cell: the rest of the cell height is the gap between digits on the strip.</summary>
    public static readonly Vector2 DIGIT_SIZE = new(10f, 14f);
    /// <summary>Height of the clipped window each drum shows (the digit and a thin margin).</summary>
    public const float WINDOW_HEIGHT = 15.2f;
    /// <summary>
    /// The board is drawn at this scale of its own units. The drums roll a fixed distance per frame
    /// in their own units, so small cells drawn large settle quickly: a cell of 20 rolls one digit
    /// in two frames, and while she spends a money every four or five frames the board shows a
    /// whole number in at least three frames of four.
    /// </summary>
    public const float BOARD_SCALE = 5f;
    /// <summary>The plate's margin round the drums, in the board's units.</summary>
    public static readonly Vector2 PLATE_MARGIN = new(11.2f, 4f);
    public static readonly Color DIGIT_COLOR = UiArt.Palette.Plum;
    /// <summary>Texels per font pixel of the digit art: one to one at 1080 x 1920.</summary>
    private const int DIGIT_ART_SCALE = 10;
    private const int DIGIT_ART_PAD = 4;
    private static readonly Lazy<SpriteList> s_digits = new(MakeDigits);

    /// <summary>The board's digits 0 to 9: solid, filtered smoothly so a rolling digit keeps its shape between pixels.</summary>
    public static SpriteList Digits => s_digits.Value;
    /// <summary>Where the board sits relative to the girl's root (above her head).</summary>
    public static readonly Vector3 ANCHOR_OFFSET = new(0f, 3.1f, 0f);
    public const float NEIGHBOUR_ALPHA = 1f;
    /// <summary>Opaque: the chain hanging behind her must not show through the number.</summary>
    public static readonly Color PLATE_COLOR = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Builds the board on a canvas of its own (under parent, or at the scene root) following
    /// target seen by camera, with its feeder reading the player's carried money.
    /// </summary>
    public static CounterBoard Build(World world, Player player, Node target, Camera camera, Node? parent = null)
    {
        var board = BuildBoard(world, target, camera, parent);
        var feed = board.Node.AddComponent<CarriedMoneyBoard>();
        feed.m_player = player;
        feed.m_board = board;
        return board;
    }

    /// <summary>The board alone: a canvas, the plate and the drums (ones first in the drum array).</summary>
    public static CounterBoard BuildBoard(World world, Node target, Camera camera, Node? parent = null, int drums = DRUM_COUNT)
    {
        var root = world.CreateNode("CounterBoardCanvas", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        canvas.Fit = CanvasFit.Expand;

        var anchor = world.CreateNode("CounterAnchor", target);
        anchor.LocalPosition = ANCHOR_OFFSET;

        var boardNode = world.CreateNode("CounterBoard", root);
        var width = CELL_SIZE.X * drums + PLATE_MARGIN.X;
        boardNode.AddComponent<RectTransform>().SizeDelta = new Vector2(width, CELL_SIZE.Y + PLATE_MARGIN.Y);
        boardNode.LocalScale = new Vector3(BOARD_SCALE, BOARD_SCALE, 1f);
        var plate = boardNode.AddComponent<Image>();
        plate.Sprite = UiArt.Pill;
        plate.Color = PLATE_COLOR;
        plate.RaycastTarget = false;
        var group = boardNode.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var counters = new DrumCounter?[drums];
        for (int p = 0; p < drums; p++)
        {
            // The ones drum stands on the right; higher places run to the left.
            float x = (drums - 1) * 0.5f * CELL_SIZE.X - p * CELL_SIZE.X;
            counters[p] = BuildDrum(world, boardNode, "Drum" + p, new Vector2(x, 0f));
        }

        var board = boardNode.AddComponent<CounterBoard>();
        board.m_group = group;
        board.m_drumCounters = counters;
        board.m_targetTransform = anchor;
        board.m_camera = camera;
        return board;
    }

    private static DrumCounter BuildDrum(World world, Node parent, string name, Vector2 position)
    {
        var n = world.CreateNode(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.SizeDelta = CELL_SIZE;
        rt.AnchoredPosition = position;
        // The window clips the strip to little more than one digit, so only a digit rolling through it shows.
        var window = world.CreateNode("Window", n);
        var wrt = window.AddComponent<RectTransform>();
        wrt.Place(new Vector2(0.5f, 0.5f), new Vector2(CELL_SIZE.X, WINDOW_HEIGHT), Vector2.Zero);
        wrt.Pivot = new Vector2(0.5f, 0.5f);
        window.AddComponent<RectMask>();
        var strip = world.CreateNode("Strip", window);
        strip.AddComponent<RectTransform>().Stretch();

        var displays = new SpriteListDisplay?[3];
        // The strip rolls up when counting up, so the next digit waits below and the previous one above.
        displays[0] = Digit(world, strip, "Below", CELL_SIZE.Y, NEIGHBOUR_ALPHA);
        displays[1] = Digit(world, strip, "Current", 0f, 1f);
        displays[2] = Digit(world, strip, "Above", -CELL_SIZE.Y, NEIGHBOUR_ALPHA);

        var drum = n.AddComponent<DrumCounter>();
        drum.m_spriteListDisplays = displays;
        drum.m_slider = strip;
        return drum;
    }

    private static SpriteListDisplay Digit(World world, Node strip, string name, float y, float alpha)
    {
        var n = world.CreateNode(name, strip);
        var rt = n.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), DIGIT_SIZE, new Vector2(0f, y));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = n.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, alpha);
        var display = n.AddComponent<SpriteListDisplay>();
        display.m_image = image;
        display.m_spriteList = Digits;
        return display;
    }

    private static SpriteList MakeDigits()
    {
        var (gw, gh) = PixelFont.TextureSize("0", DIGIT_ART_SCALE, 0);
        int cw = gw + 2 * DIGIT_ART_PAD, ch = gh + 2 * DIGIT_ART_PAD;
        // Bilinear: a digit shown between pixel rows while it rolls stays whole instead of dropping rows.
        var atlas = new Texture("CounterDigits", cw * 10, ch) { PointFilter = false, Repeat = false };
        // Empty texels carry the digit colour, so the smooth filter does not darken the edges.
        atlas.Fill(DIGIT_COLOR.WithAlpha(0f));
        var sprites = new Sprite?[10];
        for (int i = 0; i < 10; i++)
        {
            PixelFont.Draw(atlas, ((char)('0' + i)).ToString(), i * cw + DIGIT_ART_PAD, DIGIT_ART_PAD, DIGIT_ART_SCALE, DIGIT_COLOR, Color.Clear, 0);
            sprites[i] = new Sprite("Counter Digit " + i, atlas, new PixelRect(i * cw + DIGIT_ART_PAD, DIGIT_ART_PAD, gw, gh));
        }
        atlas.MarkChanged();
        return new SpriteList(sprites);
    }
}
