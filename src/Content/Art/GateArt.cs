using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Art;

/// <summary>
/// The gates' pictures, made in code: the digit list (0 to 9 and a blank), a white rounded plate
/// that the icon frames tint, and per costume part an icon and its written name.
/// </summary>
public sealed class GateArt
{
    /// <summary>Font pixels are drawn as blocks of this many texture pixels.</summary>
    private const int DIGIT_SCALE = 6;
    private const int DIGIT_OUTLINE = 3;
    /// <summary>
    /// Texture pixels from one digit's cell to the next: a power of two, so every mip level keeps
    /// the cells apart, with an empty gutter round each digit. Filtering a shrunk digit would
    /// otherwise take in its neighbour's outline (a thin tick beside every number).
    /// </summary>
    public const int DIGIT_STRIDE = 64;
    /// <summary>Height of a digit sprite in scene units: nearly the panel's own height, so the level reads from afar.</summary>
    public const float DIGIT_HEIGHT = 0.44f;
    private const int NAME_SCALE = 5;
    private const int NAME_OUTLINE = 3;
    /// <summary>Height of a part name sprite in scene units (set out proportionally, the widest name fills the plate).</summary>
    public const float NAME_HEIGHT = 0.42f;
    private const int ICON_SIZE = 96;
    /// <summary>Edge of an icon sprite in scene units.</summary>
    public const float ICON_SIZE_UNITS = 0.52f;
    /// <summary>Share of a sign sprite's height its capitals take (the rest is outline).</summary>
    public static float DigitCapitalShare => Share(DIGIT_SCALE, DIGIT_OUTLINE);
    public static float NameCapitalShare => Share(NAME_SCALE, NAME_OUTLINE);

    private static float Share(int scale, int outline) => PixelFont.GLYPH_HEIGHT * scale / (float)(PixelFont.GLYPH_HEIGHT * scale + 2 * outline);
    private const int PLATE_WIDTH = 160;
    private const int PLATE_HEIGHT = 120;

    private static readonly Color s_ink = Color.FromBytes(74, 40, 84);
    private static readonly Color s_white = Color.White;

    private static readonly Lazy<GateArt> s_shared = new(() => new GateArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// One set for the process: the pictures never change once painted, so worlds (and tests
    /// running side by side) can share them.
    /// </summary>
    public static GateArt Shared => s_shared.Value;

    public SpriteList Digits { get; }
    /// <summary>A white rounded rectangle, one unit wide and 0.75 high, tinted by the frames.</summary>
    public Sprite Plate { get; }
    public Sprite ShirtsIcon { get; }
    public Sprite SkirtIcon { get; }
    public Sprite HeelsIcon { get; }
    public Sprite ShirtsName { get; }
    public Sprite SkirtName { get; }
    public Sprite HeelsName { get; }

    public GateArt()
    {
        Digits = MakeDigits();
        Plate = MakePlate();
        ShirtsIcon = MakeIcon("Icon Shirts", DrawShirt);
        SkirtIcon = MakeIcon("Icon Skirt", DrawSkirt);
        HeelsIcon = MakeIcon("Icon Heels", DrawHeels);
        ShirtsName = MakeName("Shirts", Color.FromBytes(200, 40, 112));
        SkirtName = MakeName("Skirt", Color.FromBytes(36, 92, 196));
        HeelsName = MakeName("Heels", Color.FromBytes(196, 100, 12));
    }

    /// <summary>Puts the icons and names into a panel parameter asset (its colours stay as they are).</summary>
    public void ApplyTo(PanelParam param)
    {
        param.m_shirtsIconSprite = ShirtsIcon;
        param.m_shirtsNameSprite = ShirtsName;
        param.m_skirtIconSprite = SkirtIcon;
        param.m_skirtNameSprite = SkirtName;
        param.m_heelsIconSprite = HeelsIcon;
        param.m_heelsNameSprite = HeelsName;
    }

    /// <summary>One atlas of eleven cells: the digits 0 to 9, then an empty cell for the blank.</summary>
    private static SpriteList MakeDigits()
    {
        var (cw, ch) = PixelFont.TextureSize("0", DIGIT_SCALE, DIGIT_OUTLINE);
        int gutterX = (DIGIT_STRIDE - cw) / 2, gutterY = (DIGIT_STRIDE - ch) / 2;
        var atlas = new Texture("Digits", DIGIT_STRIDE * 11, DIGIT_STRIDE) { PointFilter = true, Repeat = false };
        var sprites = new Sprite?[11];
        float ppu = ch / DIGIT_HEIGHT;
        for (int i = 0; i <= 10; i++)
        {
            int x = i * DIGIT_STRIDE + gutterX;
            if (i < 10) PixelFont.Draw(atlas, ((char)('0' + i)).ToString(), x + DIGIT_OUTLINE, gutterY + DIGIT_OUTLINE, DIGIT_SCALE, s_white, s_ink, DIGIT_OUTLINE);
            string name = i < 10 ? "Digit " + i : "Digit Blank";
            sprites[i] = new Sprite(name, atlas, new PixelRect(x, gutterY, cw, ch), ppu);
        }
        atlas.MarkChanged();
        return new SpriteList(sprites);
    }

    private static Sprite MakePlate()
    {
        var t = new Texture("Plate", PLATE_WIDTH, PLATE_HEIGHT) { Repeat = false };
        float aspect = PLATE_WIDTH / (float)PLATE_HEIGHT;
        ShapePainter.Paint(t, ShapePainter.RoundedRect(0.01f, 0.01f, 0.99f, 0.99f, 0.22f, aspect), s_white);
        t.MarkChanged();
        return Sprite.Whole(t, PLATE_WIDTH);
    }

    private static Sprite MakeName(string text, Color fill)
    {
        var t = PixelFont.Render("Name " + text, text, NAME_SCALE, fill, s_white, NAME_OUTLINE, proportional: true);
        return Sprite.Whole(t, t.Height / NAME_HEIGHT);
    }

    private static Sprite MakeIcon(string name, Action<Texture> draw)
    {
        var t = new Texture(name, ICON_SIZE, ICON_SIZE) { Repeat = false };
        draw(t);
        t.MarkChanged();
        return Sprite.Whole(t, ICON_SIZE / ICON_SIZE_UNITS);
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private const float OUTLINE = 0.035f;

    private static void DrawShirt(Texture t)
    {
        var body = new[]
        {
            P(0.38f, 0.12f), P(0.5f, 0.22f), P(0.62f, 0.12f), P(0.8f, 0.17f), P(0.96f, 0.38f), P(0.82f, 0.49f),
            P(0.74f, 0.41f), P(0.74f, 0.9f), P(0.26f, 0.9f), P(0.26f, 0.41f), P(0.18f, 0.49f), P(0.04f, 0.38f), P(0.2f, 0.17f),
        };
        ShapePainter.Paint(t, ShapePainter.Polygon(body), Color.FromBytes(255, 122, 176));
        ShapePainter.Paint(t, ShapePainter.Line(P(0.36f, 0.62f), P(0.64f, 0.62f), 0.03f), Color.FromBytes(255, 214, 232));
        ShapePainter.Paint(t, ShapePainter.Circle(P(0.5f, 0.5f), 0.06f), Color.FromBytes(255, 240, 120));
        ShapePainter.Paint(t, ShapePainter.Outline(OUTLINE, body), s_ink);
    }

    private static void DrawSkirt(Texture t)
    {
        var skirt = new[] { P(0.3f, 0.24f), P(0.7f, 0.24f), P(0.92f, 0.86f), P(0.08f, 0.86f) };
        var band = new[] { P(0.28f, 0.12f), P(0.72f, 0.12f), P(0.72f, 0.26f), P(0.28f, 0.26f) };
        ShapePainter.Paint(t, ShapePainter.Polygon(skirt), Color.FromBytes(110, 170, 255));
        for (int i = 1; i < 4; i++)
        {
            float top = 0.3f + 0.1f * i, bottom = 0.08f + 0.21f * i;
            ShapePainter.Paint(t, ShapePainter.Line(P(top, 0.3f), P(bottom, 0.82f), 0.018f), Color.FromBytes(60, 110, 210));
        }
        ShapePainter.Paint(t, ShapePainter.Outline(OUTLINE, skirt), s_ink);
        ShapePainter.Paint(t, ShapePainter.Polygon(band), Color.FromBytes(255, 214, 110));
        ShapePainter.Paint(t, ShapePainter.Outline(OUTLINE, band), s_ink);
    }

    private static void DrawHeels(Texture t)
    {
        var shoe = new[]
        {
            P(0.06f, 0.8f), P(0.12f, 0.68f), P(0.4f, 0.63f), P(0.74f, 0.3f), P(0.9f, 0.26f), P(0.92f, 0.46f),
            P(0.88f, 0.92f), P(0.8f, 0.92f), P(0.79f, 0.58f), P(0.52f, 0.76f), P(0.3f, 0.86f), P(0.1f, 0.87f),
        };
        ShapePainter.Paint(t, ShapePainter.Polygon(shoe), Color.FromBytes(255, 170, 60));
        ShapePainter.Paint(t, ShapePainter.Line(P(0.2f, 0.72f), P(0.46f, 0.68f), 0.025f), Color.FromBytes(255, 226, 170));
        ShapePainter.Paint(t, ShapePainter.Outline(OUTLINE, shoe), s_ink);
    }
}
