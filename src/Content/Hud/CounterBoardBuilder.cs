using System.Numerics;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Hud;

/// <summary>
/// The counter board over the girl's head: a plate with rolling digit drums that shows how many
/// pieces of money she carries, fading in while she carries some and out when she has none.
/// </summary>
public static class CounterBoardBuilder
{
    public const int DRUM_COUNT = 2;
    public const int SORT_ORDER = 4;
    public static readonly Vector2 CELL_SIZE = new(66f, 96f);
    /// <summary>Where the board sits relative to the girl's root (above her head).</summary>
    public static readonly Vector3 ANCHOR_OFFSET = new(0f, 3.1f, 0f);
    public const float NEIGHBOUR_ALPHA = 1f;
    public static readonly Color PLATE_COLOR = new(1f, 1f, 1f, 0.92f);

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
        var width = CELL_SIZE.X * drums + 40f;
        boardNode.AddComponent<RectTransform>().SizeDelta = new Vector2(width, CELL_SIZE.Y + 24f);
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
        // The drum window clips the strip, so only the digits rolling through it show.
        n.AddComponent<RectMask>();
        var strip = world.CreateNode("Strip", n);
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
        rt.Stretch();
        rt.AnchoredPosition = new Vector2(0f, y);
        var image = n.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, alpha);
        var display = n.AddComponent<SpriteListDisplay>();
        display.m_image = image;
        display.m_spriteList = GateArt.Shared.Digits;
        return display;
    }
}

/// <summary>Feeds the counter board the number of money pieces the girl carries and shows it only while she carries some.</summary>
public sealed class CarriedMoneyBoard : Component
{
    public const float SHOW_TIME = 0.25f;
    public const float HIDE_TIME = 0.5f;

    [Designer] internal Player? m_player;
    [Designer] internal CounterBoard? m_board;
    private int m_shown = -1;
    private bool m_visible;

    protected override void OnUpdate()
    {
        if (!m_player.IsAlive() || !m_board.IsAlive()) return;
        int count = m_player!.HaveMoneyList.Count;
        if (count == m_shown) return;
        if (m_shown < 0) m_board!.SetAgeNumImmediately(count);
        else m_board!.SetAge(count);
        m_shown = count;
        bool visible = count > 0;
        if (visible == m_visible) return;
        m_visible = visible;
        if (visible) m_board.Show(SHOW_TIME);
        else m_board.Hide(HIDE_TIME);
    }
}
