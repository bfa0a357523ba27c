/*
 * Covers what a gate is made from: the palette read from PanelParam.json, the sprites of GateArt
 * and the template GateTemplates builds. The palette tests mostly point a world's Files at a
 * temporary folder, call LoadPanelParam and compare the result with a fresh PanelParam and the
 * captured log. The art tests read texels back through Opaque and Signature, or straight from the
 * digits' atlas. The last test instantiates the template and calls Create on the copy before
 * looking at its panels, areas and digits.
 */
using Strut.Content.Art;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Art;

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so tests do not share the
/// temporary folder.
/// </summary>
public class GateContentTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-gates-");

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Null leaves the Params folder in place but empty, which is the missing-file case; any other
    /// text is written as it stands, valid or not.
    /// </summary>
    private World WorldWithContent(string? panelJson)
    {
        Directory.CreateDirectory(m_dir.Combine("Params"));
        if (panelJson != null) m_dir.Write(Path.Combine("Params", "PanelParam.json"), panelJson);
        var w = new World(1);
        // The second path is the content root, under which Params/PanelParam.json is looked up;
        // saves go to a subfolder of the same temporary folder. It must be set before
        // LoadPanelParam is called.
        w.Files = new Files(m_dir.Combine("save"), m_dir.Path);
        return w;
    }

    private static List<(LogLevel Level, string Text)> Capture(World w) => w.CaptureLines();

    [Fact]
    public void FileValuesOverrideAndMissingMembersKeepTheBuiltInOnes()
    {
        // One known member and one unknown: the first must replace its built-in colour, the second
        // must be passed over without a log line.
        var w = WorldWithContent("""{ "m_skirtGaugeColor": { "R": 0.1, "G": 0.2, "B": 0.3, "A": 0.4 }, "m_unknown": 3 }""");
        var log = Capture(w);
        var param = GateTemplates.LoadPanelParam(w, GateArt.Shared);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), param.SkirtGaugeColor);
        var built = new PanelParam();
        Assert.Equal(built.SkirtColor, param.SkirtColor);
        Assert.Equal(built.HeelsFrameOutsideColor, param.HeelsFrameOutsideColor);
        // Sprites come from the art handed in and not from the file, so they are set whatever the
        // file holds.
        Assert.Same(GateArt.Shared.HeelsName, param.HeelsNameSprite);
        Assert.Empty(log);
    }

    [Fact]
    public void AMissingFileIsAWarningAndTheBuiltInPaletteStays()
    {
        var w = WorldWithContent(null);
        var log = Capture(w);
        var param = GateTemplates.LoadPanelParam(w, GateArt.Shared);
        Assert.Equal(new PanelParam().ShirtsColor, param.ShirtsColor);
        Assert.Same(GateArt.Shared.ShirtsIcon, param.ShirtsIconSprite);
        // A missing file is only a warning, while an unreadable one is an error, as the next test
        // expects.
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("PanelParam"));
    }

    /// <summary>
    /// The cases are text that is not JSON, a root that is an array, a string where a colour
    /// belongs, and a colour followed by a member of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "m_shirtsColor": "pink" }""")]
    [InlineData("""{ "m_heelsColor": { "R": 1 }, "m_shirtsColor": 5 }""")]
    public void ABadFileIsAnErrorAndNoHalfReadValuesStay(string json)
    {
        var w = WorldWithContent(json);
        var log = Capture(w);
        var param = GateTemplates.LoadPanelParam(w, GateArt.Shared);
        var built = new PanelParam();
        Assert.Equal(built.ShirtsColor, param.ShirtsColor);
        // In the last case the heels colour comes before the bad member. It must still be the
        // built-in one, so loading is all or nothing.
        Assert.Equal(built.HeelsColor, param.HeelsColor);
        Assert.Same(GateArt.Shared.SkirtName, param.SkirtNameSprite);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("PanelParam"));
    }

    [Fact]
    public void TheShippedFileLoadsCleanlyAndMatchesTheBuiltInPalette()
    {
        // Files is left as the world sets it up, so this reads the game's own content and not the
        // temporary folder.
        var w = new World(1);
        var log = Capture(w);
        var param = GateTemplates.LoadPanelParam(w, GateArt.Shared);
        Assert.Empty(log);
        var built = new PanelParam();
        foreach (var (a, b) in new[]
        {
            (param.ShirtsColor, built.ShirtsColor), (param.SkirtGaugeColor, built.SkirtGaugeColor),
            (param.HeelsColor, built.HeelsColor), (param.HeelsFrameInsideColor, built.HeelsFrameInsideColor),
            (param.SkirtFrameOutsideColor, built.SkirtFrameOutsideColor), (param.ShirtsFrameInsideColor, built.ShirtsFrameInsideColor),
        })
        {
            // Each channel may differ by up to 0.001, so a colour rounded to three decimals in the
            // file still matches.
            Assert.InRange(a.R - b.R, -1e-3f, 1e-3f);
            Assert.InRange(a.G - b.G, -1e-3f, 1e-3f);
            Assert.InRange(a.B - b.B, -1e-3f, 1e-3f);
            Assert.InRange(a.A - b.A, -1e-3f, 1e-3f);
        }
    }

    [Fact]
    public void DigitListHoldsTenDigitsAndATransparentBlank()
    {
        var digits = GateArt.Shared.Digits;
        // Indices 0 to 9 are the digits themselves and index 10 is the blank.
        Assert.Equal(11, digits.Length);
        var seen = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            var s = digits.GetSprite(i)!;
            Assert.True(Opaque(s) > 20, $"digit {i} is empty");
            // Add returns false when the signature is already in the set, that is, when two digits
            // have the same sampled shape.
            Assert.True(seen.Add(Signature(s)), $"digit {i} looks like another digit");
        }
        Assert.Equal(0, Opaque(digits.GetSprite(10)!));
        Assert.InRange(digits.GetSprite(0)!.WorldSize.Y, GateArt.DIGIT_HEIGHT - 1e-4f, GateArt.DIGIT_HEIGHT + 1e-4f);
    }

    [Fact]
    public void EachDigitStandsInACellOfItsOwnThatShrinkingNeverMixes()
    {
        // A shrunk digit is filtered from blocks of 2, 4, 8... texels: each cell starts on a
        // power-of-two boundary, and the texels round a digit (half a block of the coarsest
        // level that still shows) hold nothing of another digit.
        const int REACH = 8;
        var digits = GateArt.Shared.Digits;
        var atlas = digits.GetSprite(0)!.Texture;
        // A power of two has a single bit set, so clearing its lowest bit leaves 0: 32 & 31 is 0,
        // while 48 & 47 is 32.
        Assert.Equal(0, GateArt.DIGIT_STRIDE & (GateArt.DIGIT_STRIDE - 1));
        for (int i = 0; i < digits.Length; i++)
        {
            var r = digits.GetSprite(i)!.Rect;
            // Integer division gives the cell a digit starts in: with a stride of 64, an X of 130
            // would be cell 2. Equality with i means that the digits stand in one row in list
            // order.
            int cell = (int)r.X / GateArt.DIGIT_STRIDE;
            Assert.Equal(i, cell);
            // Scans the digit's rectangle grown by REACH on every side and clipped to the atlas,
            // so digits at its border do not read outside it.
            for (int y = Math.Max(0, (int)r.Y - REACH); y < Math.Min(atlas.Height, (int)r.YMax + REACH); y++)
                for (int x = Math.Max(0, (int)r.X - REACH); x < Math.Min(atlas.Width, (int)r.XMax + REACH); x++)
                {
                    // The rectangle is half open: XMax and YMax are the first column and row
                    // outside it.
                    bool inside = x >= r.X && x < r.XMax && y >= r.Y && y < r.YMax;
                    if (!inside) Assert.True(atlas.GetPixel(x, y).A == 0f, $"digit {i}: texel ({x}, {y}) beside it is drawn");
                }
        }
    }

    [Fact]
    public void IconsAndNamesAreDrawnAndDistinct()
    {
        var art = GateArt.Shared;
        var sprites = new[] { art.ShirtsIcon, art.SkirtIcon, art.HeelsIcon, art.ShirtsName, art.SkirtName, art.HeelsName, art.Plate };
        foreach (var s in sprites) Assert.True(Opaque(s) > 100, s.Name + " is empty");
        Assert.NotEqual(Signature(art.ShirtsIcon), Signature(art.SkirtIcon));
        Assert.NotEqual(Signature(art.SkirtIcon), Signature(art.HeelsIcon));
        // The names are written with glyphs the font has, so none is drawn blank.
        foreach (var name in new[] { "Shirts", "Skirt", "Heels" })
            foreach (var c in name) Assert.True(PixelFont.HasGlyph(c), $"no glyph for '{c}'");
        // Six letters against five: the name sprites are as wide as their words and not padded to
        // one size.
        Assert.True(art.ShirtsName.WorldSize.X > art.SkirtName.WorldSize.X);
    }

    [Fact]
    public void TheTemplateIsKeptOutsideTheSceneAndBuildsAFullGate()
    {
        var w = new World(1);
        var template = GateTemplates.Build(w);
        // A template must not turn up among the scene's roots, or it would be stepped and drawn as
        // a gate of its own.
        Assert.True(template.Node.IsTemplate);
        Assert.Empty(w.Roots);

        var gate = w.Instantiate(template.Node).GetComponent<Gate>()!;
        // Asks for six heels panels; the copy has to be filled by Create before its panels and
        // icon can be read.
        gate.Create(CostumeParts.Heels, 6, 0);
        Assert.False(gate.Node.IsTemplate);
        Assert.Equal(6, gate.Panels!.Count);
        Assert.Same(GateArt.Shared.HeelsIcon, gate.m_panelIcon!.m_iconRenderer!.Sprite);
        Assert.True(gate.m_frontArea!.m_collider!.IsTrigger);
        Assert.True(gate.m_backArea!.m_collider!.IsTrigger);
        var (frontMin, frontMax) = gate.m_frontArea.m_collider.Bounds;
        var (backMin, _) = gate.m_backArea.m_collider.Bounds;
        // Bounds are compared whole: the front area ends before z = 0 and the back area begins
        // after it, so they cannot overlap and a runner moving towards +z meets the front one
        // first.
        Assert.True(frontMax.Z < 0f && backMin.Z > 0f, "the front area stands before the gate and the back area after it");
        Assert.True(frontMin.Y <= 0.1f && frontMax.Y >= 2f, "the areas span the girl's height");
        // Panels count from 0 but show numbers from 1, so Panels[5] shows 6. A single digit stands
        // in the last slot of m_spd.
        Assert.Same(GateArt.Shared.Digits.GetSprite(6), gate.Panels[5].m_number!.m_spd[^1].m_spriteRenderer!.Sprite);
    }

    /// <summary>
    /// Counts the texels in the sprite's own rectangle that are more than half opaque; the rest of
    /// a shared atlas is left out.
    /// </summary>
    private static int Opaque(Sprite s)
    {
        int n = 0;
        for (int y = (int)s.Rect.Y; y < (int)(s.Rect.Y + s.Rect.Height); y++)
            for (int x = (int)s.Rect.X; x < (int)(s.Rect.X + s.Rect.Width); x++)
                if (s.Texture.GetPixel(x, y).A > 0.5f) n++;
        return n;
    }

    /// <summary>
    /// Samples every third texel in both directions as lit or unlit. Different strings prove that
    /// two sprites differ; equal ones show only that the samples agree.
    /// </summary>
    private static string Signature(Sprite s)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = (int)s.Rect.Y; y < (int)(s.Rect.Y + s.Rect.Height); y += 3)
            for (int x = (int)s.Rect.X; x < (int)(s.Rect.X + s.Rect.Width); x += 3)
                sb.Append(s.Texture.GetPixel(x, y).A > 0.5f ? '#' : '.');
        return sb.ToString();
    }
}
